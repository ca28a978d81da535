/*
 * Prints the state of the student simulation at intervals, for reading in the test output: the
 * clock, the money, the registration desk and the students on the map. Its single assertion is
 * that the spawner finishes its initialisation.
 */
using Campus.Engine;
using Xunit.Abstractions;

namespace Campus.Game.Tests.Characters;

public class StudentDiagTests(ITestOutputHelper output) : ShellTestBase
{
    [Fact]
    public void Diag()
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var gm = StartMap();
        output.WriteLine("points " + Spawner.GetInstance()!.spawnerPoints.Count + " at " + Spawner.GetInstance()!.transform.position + " name " + Spawner.GetInstance()!.name + " ld " + Global.IsLoadDone);
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 600));
        for (int t = 0; t < 12; t++)
        {
            // Twelve rounds of 600 steps make 7,200 in all, with one report after each round.
            Host.Step(60 * 10);
            var tm = TimeManager.GetInstance();
            output.WriteLine($"--- {tm.GetCurrentHour()}:{tm.minute} money {GameDataManager.instance.GetMoney()}");
            var desk = gm.GetItemsByItemId(ItemID.DengJiChu)[0];
            output.WriteLine("desk " + string.Join(",", desk.points.Select(p => p.roleId + ":" + p.isUsing + ":" + p.uid.ToString("x"))) + " lv " + desk.Lv);
            // Before the first student there may be no entry for the role, and the empty list then
            // skips the loop.
            foreach (var r in gm.RoleDic.GetValueOrDefault(RoleID.XueSheng) ?? new())
            {
                var s = (Student)r;
                // Null when the student runs another kind of routine; step, st and done then print
                // empty, and cur above names the actual type.
                var re = s.m_CurrentRE as RE.RE_StudentRoutine;
                output.WriteLine($"   tuid={s.TargetUid:x} wish={s.WishTargetUid:x} cur={s.m_CurrentRE?.GetType().Name} same={ReferenceEquals(s.m_CurrentRE, s.Routine)} troom={s.Routine.TargetRoom?.name} enabled={s.enabled} active={s.sceneObject.activeInHierarchy} spawners={SceneObject.FindObjectsOfType<Spawner>().Count()}");
                output.WriteLine($"{s.name} reg={s.IsRegistered} room={s.TargetRoomId} inRoom={s.IsInRoom} inSchool={s.IsInSchool} step={re?._curMENameEnum} st={re?.CurrentMetaEvent?.StepNumber} done={re?.isCompleted} pos={s.transform.position}");
            }
        }
        // The lock is held while the list is read; only the last three entries above Info level or
        // otherwise not Info are printed.
        lock (Logged) foreach (var (l, m) in Logged.Where(x => x.level != LogLevel.Info).TakeLast(3)) output.WriteLine(l + " " + m);
    }
}
