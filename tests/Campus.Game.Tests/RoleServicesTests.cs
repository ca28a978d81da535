/*
 * Tests Role and Student against a loaded save: carried props, arrival, idleness, changes of need
 * and graduation. The Role tests build bare scene objects and need no map. The Student tests go
 * through Restored, which loads a one-student map and ties a new Student to that record by its
 * uid. They then check both the live object and the record in the current map data, since a change
 * has to reach both.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class RoleServicesTests : GameDataManagerTestBase
{
    /// <summary>
    /// Not 0, because 0 is what RegisterPointUid holds when a role has no point of its own.
    /// </summary>
    const uint Bed = 0x01110010;

    /// <summary>
    /// Puts the props under a child named model, beside a bone that must not count as a prop. Role
    /// is added last, when the children it looks up already exist.
    /// </summary>
    static Role RoleWithProps(params string[] props)
    {
        var obj = new SceneObject("role");
        var model = new SceneObject("model", obj.transform);
        foreach (var p in props) new SceneObject(p, model.transform);
        new SceneObject("Bip001", model.transform);
        return obj.AddComponent<Role>();
    }

    static bool Shown(Role r, string prop) => r.InHandObjectDic[prop].activeSelf;

    [Theory]
    [InlineData("", true, true)]               // nothing asked: the props stay as they are
    [InlineData("Dj_000", false, false)]
    [InlineData("Dj_002", false, true)]
    [InlineData("Dj_001,Dj_002", true, true)]
    [InlineData("Dj_009", false, false)]       // a prop the character does not carry shows nothing
    public void SetObjectShow_shows_the_named_carried_props(string props, bool first, bool second)
    {
        var r = RoleWithProps("Dj_001", "Dj_002");
        Assert.Equal(["Dj_001", "Dj_002"], r.InHandObjectDic.Keys);   // "Bip001" is no prop
        r.SetObjectShow(props);
        Assert.Equal(first, Shown(r, "Dj_001"));
        Assert.Equal(second, Shown(r, "Dj_002"));
        // With several props shown the first one is reported: "Dj_001,Dj_002" reads back as
        // "Dj_001". With none shown the answer is an empty string.
        Assert.Equal(first ? "Dj_001" : second ? "Dj_002" : "", r.GetObjectShow());
    }

    [Theory]
    [InlineData(0.39f, true)]    // within radius / 2 + reach distance = 0.4
    [InlineData(0.40f, true)]
    [InlineData(0.45f, false)]
    public void IsReachDestination_uses_the_ground_distance_to_the_agent_destination(float dx, bool reached)
    {
        var obj = new SceneObject("walker");
        var ai = obj.AddComponent<CustomAI>();
        ai.radius = 0.4f;
        ai.endReachedDistance = 0.2f;
        var role = obj.AddComponent<Role>();
        obj.transform.position = new Vector3(dx, 3f, 0f);   // height does not count
        ai.destination = Vector3.Zero;
        Assert.Equal(reached, role.IsReachDestination());
        // A role without a CustomAI answers false instead of failing.
        Assert.False(new SceneObject("no agent").AddComponent<Role>().IsReachDestination());
    }

    [Fact]
    public void IsIdle_needs_an_own_point_and_no_room()
    {
        var r = new SceneObject("r").AddComponent<Role>();
        Assert.False(r.IsIdle());
        r.RegisterPointUid = Bed;
        Assert.True(r.IsIdle());
        r.IsInRoom = true;
        Assert.False(r.IsIdle());
        // Init takes the point away again, so the role must be given a new one before it can be
        // idle.
        r.Init();
        Assert.Equal(0u, r.RegisterPointUid);
    }

    static MapData MapWithStudent()
    {
        var map = new MapData { id = 1, isUnLocked = 1, graduationNum = 2 };
        map.students.Add(new StudentData { registerUid = Bed, property = [100, 100, 100, 100, 100], sex = 1 });
        return map;
    }

    /// <summary>
    /// Copies uid, sex and properties from the saved record into a new Student. The uid must match
    /// the record's, as the tests expect later changes to land in students[0].
    /// </summary>
    Student Restored()
    {
        LoadMaps(MapWithStudent());
        var data = Gdm.GetMapData().students[0];
        var s = new SceneObject("XueSheng").AddComponent<Student>();
        s.RegisterPointUid = data.registerUid;
        s.IsRegistered = true;
        s.Sex = data.sex;
        s.property.SetProperty(data.property);
        return s;
    }

    /// <summary>
    /// Needs are held between 0 and 200: 190 + 20 = 210 is cut to 200, and 10 - 30 = -20 is raised
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(StudentPropertyName.Clean, 190f, 20f, 200f)]
    [InlineData(StudentPropertyName.Mood, 10f, -30f, 0f)]
    [InlineData(StudentPropertyName.Health, 50f, 25f, 75f)]
    [InlineData(StudentPropertyName.Study, 195f, 10f, 200f)]
    public void PropertyAddByItem_keeps_needs_in_range_and_saves(StudentPropertyName need, float start, float add, float expected)
    {
        var s = Restored();
        s.property.Clean = s.property.Mood = s.property.Health = s.property.Study = start;
        s.PropertyAddByItem(need, add);
        Assert.Equal(expected, s.property.GetPropertyValue(need));
        // The enum's number is also the index of the need in the saved property list.
        Assert.Equal(expected, Gdm.GetMapData().students[0].property[(int)need]);
    }

    [Fact]
    public void Restored_student_copies_back_to_the_same_record()
    {
        var s = Restored();
        s.property.Satiety = 42f;
        var copy = s.GetStudentData();
        Assert.Equal(Bed, copy.registerUid);
        // Satiety sits at index 1, so only the second value differs from the loaded 100s.
        Assert.Equal([100f, 42f, 100f, 100f, 100f], copy.property);
        Assert.Equal(1, copy.sex);
        Assert.True(s.IsRegistered);
    }

    [Fact]
    public void Graduation_pays_removes_the_record_and_counts_once()
    {
        var s = Restored();
        double money = Gdm.GetMoney();
        int infoChanges = 0;
        // The event is static, so the subscription is released at the end of the test and cannot
        // count changes made by later ones.
        using var _ = new Releaser(EventManager.OnStudentInfoChange.Subscribe(() => infoChanges++));
        s.biYe();
        s.biYe();   // no longer registered: nothing more
        Assert.Equal(money + Config.STUDENT_BIYE_MONEY, Gdm.GetMoney());
        Assert.Empty(Gdm.GetMapData().students);
        // The map starts with graduationNum = 2; two calls give 3, not 4.
        Assert.Equal(3, Gdm.GetMapData().graduationNum);
        Assert.Equal(0u, s.RegisterPointUid);
        Assert.Equal(1, infoChanges);
    }

    /// <summary>
    /// Lets a using declaration release an event subscription.
    /// </summary>
    sealed class Releaser(IRelease r) : IDisposable
    {
        public void Dispose() => r.Release();
    }
}
