/*
 * Follows students out of the school on map 1, either through the graduation formation or straight
 * off. Start saves the wanted hour and restarts the map from it, and Graduates makes students and
 * sends them off with biYe. The tests then watch two counters on the game manager:
 * GraduatingStudent for those expected and GraduateWaitingStudent for those in place. The photo
 * starts when the two agree, or after eleven with whoever is there, and its end sets both to zero.
 */
using System.Numerics;
using Campus.Engine;
using RE;

namespace Campus.Game.Tests.Characters;

/// <summary>Leaving the school on map 1: the graduation formation, its photo and fireworks, and the plain walk out.</summary>
public class GraduationTests : ShellTestBase
{
    GameManager _gm = null!;

    GameManager Start(int hour)
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        data.GetData().maps.First(m => m.id == 1).offLineHour = hour;
        Assert.True(data.SaveGame());
        // The hour reaches the new map only through the save, so the reset must follow SaveGame
        // and come before StartMap.
        GameDataManager.ResetForTests();
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 900), "the spawner did not finish its restore");
        return _gm;
    }

    /// <summary>
    /// Makes n students, gives them two steps of the game loop, then registers and graduates them
    /// in list order, which is also the order of their formation places.
    /// </summary>
    List<Student> Graduates(int n)
    {
        var list = new List<Student>();
        for (int i = 0; i < n; i++)
        {
            var s = Spawner.GetInstance()!.CreateStudent(null, -1)!;
            list.Add(s);
        }
        Host.Step(2);
        foreach (var s in list) { s.IsRegistered = true; s.biYe(); }
        return list;
    }

    /// <summary>
    /// Places are 2 apart: odd positions in a row go to +x, even ones to -x. Index 23 at width 10
    /// is position 3 of the third row, so x is (3 + 1) / 2 * 2 = 4 and z is -2 * 2 = -4.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, 0)]
    [InlineData(1, 7, 2, 0)]
    [InlineData(2, 7, -2, 0)]
    [InlineData(6, 7, -6, 0)]
    [InlineData(7, 7, 0, -2)]     // the second row, behind the first
    [InlineData(9, 10, 10, 0)]
    [InlineData(23, 10, 4, -4)]
    public void Formation_places_fill_rows_from_the_centre_outwards(int idx, int width, float x, float z)
        => Assert.Equal(new Vector3(x, 0, z), RE_Leave.FormationOffset(idx, width));

    [Fact]
    public void Graduates_line_up_take_the_photo_under_fireworks_when_all_have_arrived_and_leave()
    {
        // Six o'clock is well before eleven, so the hour cannot start the photo and only the third
        // arrival can.
        Start(6);
        var paths = PathManager.GetInstance()!;
        var students = Graduates(3);
        Assert.Equal(3, _gm.GraduatingStudent);
        Assert.True(Host.RunUntil(() => students.All(s => ReferenceEquals(s.Leave, s.m_CurrentRE)), 60 * 5), "the graduates did not switch to leaving");
        Assert.Equal([0, 1, 2], students.Select(s => s.Leave.GraduationIdx));

        Assert.True(Host.RunUntil(() => _gm.GraduateWaitingStudent >= 2, 60 * 60), "the graduates did not reach the formation");
        Assert.False(paths.LiHua!.activeSelf);     // the photo waits for the third
        Assert.True(Host.RunUntil(() => paths.LiHua.activeSelf, 60 * 60), "no fireworks");
        Assert.Equal(3, _gm.GraduateWaitingStudent);
        for (int i = 0; i < 3; i++)
        {
            var want = paths.Graduation!.position + RE_Leave.FormationOffset(i, 7);
            // The tolerance of 1 is half the distance between places, so a graduate standing in a
            // neighbour's place fails.
            Assert.True(Global.GetDistanceOnYPlane(students[i].transform.position, want) < 1f, "graduate " + i + " is not at its place");
            Assert.True(students[i].InHandObjectDic.TryGetValue(RE_Leave.GraduationHat, out var hat) && hat.activeSelf, "no graduation hat");
        }
        // OutSchool is the step after the photo. Once all three are in it, the fireworks are off
        // and both counters are back at zero for the next graduation.
        Assert.True(Host.RunUntil(() => students.All(s => s.Leave.CurMEName == (int)RE_Leave.MetaEventName.OutSchool), 60 * 20), "the photo did not end");
        Assert.False(paths.LiHua.activeSelf);
        Assert.Equal(0, _gm.GraduatingStudent);
        Assert.Equal(0, _gm.GraduateWaitingStudent);
        Assert.True(Host.RunUntil(() => (_gm.RoleDic.GetValueOrDefault(RoleID.XueSheng) ?? new()).Count == 0, 60 * 60), "the graduates did not leave");
    }

    [Fact]
    public void After_eleven_the_photo_starts_with_whoever_has_arrived_and_a_drop_out_walks_straight_off()
    {
        Start(12);
        var paths = PathManager.GetInstance()!;
        var students = Graduates(1);
        // With two expected and one able to arrive, the counters can never agree, so the photo
        // below can only come from the hour.
        _gm.GraduatingStudent = 2;     // the second graduate never comes
        Assert.True(Host.RunUntil(() => paths.LiHua!.activeSelf, 60 * 60), "no photo at midday");
        Assert.Equal(1, _gm.GraduateWaitingStudent);

        var leaver = Spawner.GetInstance()!.CreateStudent(null, -1)!;
        Host.Step(2);
        leaver.IsRegistered = true;
        leaver.tuiXue();
        Assert.True(Host.RunUntil(() => ReferenceEquals(leaver.Leave, leaver.m_CurrentRE), 60 * 5), "the drop-out did not switch to leaving");
        // The drop-out is in the walk-out step as soon as the leaving routine takes over, without
        // passing through the formation.
        Assert.Equal((int)RE_Leave.MetaEventName.OutSchool, leaver.Leave.CurMEName);
        Assert.False(leaver.Leave.IsGraduation);
        // Looks for this one student, since the graduate may still be on the map.
        Assert.True(Host.RunUntil(() => !(_gm.RoleDic.GetValueOrDefault(RoleID.XueSheng) ?? new()).Contains(leaver), 60 * 60), "the drop-out did not leave");
    }
}
