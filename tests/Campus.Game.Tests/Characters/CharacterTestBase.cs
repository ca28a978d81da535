using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.Navigation;
using Objects;

namespace Campus.Game.Tests.Characters;

/// <summary>
/// A small test campus on a fixed clock: open ground 40 x 30 with the school gate at the west end and
/// one walled room (x 20..32, z 8..22) whose door is in the west wall at z 15. In the room a desk with
/// one use point and a queue line of three places in front of it.
/// </summary>
public abstract class CharacterTestBase : CampusTestBase
{
    protected readonly GameManager Gm;
    protected readonly PathManager Paths;
    protected readonly GridGraph Grid;
    protected readonly Room TestRoom;
    protected readonly Item Desk;
    protected readonly Camera Cam;
    protected static readonly Vector3 Outside = new(6, 0, 15);
    protected static readonly Vector3 DoorOut = new(18.8f, 0, 15), DoorIn = new(21.2f, 0, 15);
    protected static readonly Vector3 RoomQueueHead = new(22.5f, 0, 16.5f);
    protected static readonly Vector3 DeskWalk = new(27, 0, 15), DeskAct = new(27.6f, 0, 15);

    protected CharacterTestBase()
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        Grid = new GridGraph(GridGraph.DefaultName, 0, 0, 40, 30, 0.25f);
        Grid.AddFloor(0, 0, 40, 30);
        Grid.AddWall(new Vector3(20, 0, 8), new Vector3(32, 0, 8));
        Grid.AddWall(new Vector3(32, 0, 8), new Vector3(32, 0, 22));
        Grid.AddWall(new Vector3(32, 0, 22), new Vector3(20, 0, 22));
        Grid.AddWall(new Vector3(20, 0, 22), new Vector3(20, 0, 8));
        Grid.AddDoor(19.7f, 14.2f, 20.3f, 15.8f);
        PathFinder.AddGraph(Grid);

        var env = new SceneObject(Campus.Game.World.MapLoader.RootName);
        env.SetActive(false);
        var bObj = new SceneObject("Dormitory_0", env.transform);
        var building = bObj.AddComponent<Building>();
        building.id = BuildingID.Dormitory;
        building.index = 0;
        var rObj = new SceneObject("TestRoom", bObj.transform);
        TestRoom = rObj.AddComponent<Room>();
        TestRoom.id = RoomID.BedRoom;
        TestRoom.index = 0;
        TestRoom.inPoints.Add(Spot(rObj, "In0", DoorOut));
        TestRoom.outPoints.Add(Spot(rObj, "Out0", DoorIn));
        TestRoom.queuePoints.Add(Spot(rObj, "Q0", RoomQueueHead));
        TestRoom.queuePoints.Add(Spot(rObj, "Q1", RoomQueueHead + new Vector3(0, 0, 4)));
        building.rooms.Add(TestRoom);

        var iObj = new SceneObject("Desk", rObj.transform);
        iObj.transform.position = new Vector3(28.2f, 0, 15);
        Desk = iObj.AddComponent<Item>();
        Desk.id = ItemID.ZhuoZi;
        Desk.index = 0;
        var act = Spot(iObj, "Act", DeskAct);
        act.forward = Vector3.UnitX;
        Desk.points.Add(new Item.ItemPoint { roleId = RoleID.XueSheng, walkPoint = Spot(iObj, "Walk", DeskWalk), actPoint = act });
        var tillAct = Spot(iObj, "TillAct", new Vector3(28.9f, 0, 15));
        tillAct.forward = -Vector3.UnitX;
        Desk.points.Add(new Item.ItemPoint { roleId = RoleID.ShouYinYuan, walkPoint = Spot(iObj, "TillWalk", new Vector3(29.6f, 0, 15)), actPoint = tillAct });
        Desk.queuePoints.Add(Spot(iObj, "Q0", new Vector3(25, 0, 14)));
        Desk.queuePoints.Add(Spot(iObj, "Q1", new Vector3(25, 0, 19)));
        TestRoom.items.Add(Desk);

        var gmObj = new SceneObject("GameManager");
        gmObj.SetActive(false);
        Gm = gmObj.AddComponent<GameManager>();
        Gm.root = env;
        gmObj.SetActive(true);
        env.SetActive(true);
        Desk.Lv = 1;

        Cam = Gm.MainCamera!;
        LookAt(new Vector3(20, 0, 15));

        var pmObj = new SceneObject("PathManager");
        Paths = pmObj.AddComponent<PathManager>();
        Paths.Gate = Spot(pmObj, "Gate", new Vector3(2, 0, 15));
        Assert.True(Host.RunUntil(() => Paths.IsCalculated, 600), "door paths not ready");
    }

    static Transform Spot(SceneObject parent, string name, Vector3 world)
    {
        var o = new SceneObject(name, parent.transform);
        o.transform.position = world;
        return o.transform;
    }

    /// <summary>Puts the camera over a point, with the whole test campus in view.</summary>
    protected void LookAt(Vector3 p)
    {
        Cam.orthographicSize = 25f;
        Cam.transform.eulerAngles = new Vector3(45, 0, 0);
        Cam.transform.position = p - Cam.transform.forward * 100f;
    }

    protected uint RoomUid => TestRoom.Uid;
    protected uint DeskPointUid => Desk.points[0].uid;
    /// <summary>The staff point on the other side of the desk.</summary>
    protected uint TillPointUid => Desk.points[1].uid;

    /// <summary>A character of the kind with a figure, a path agent and avoidance, on the map's roll.</summary>
    protected T MakeRole<T>(Vector3 at, RoleID kind = RoleID.XueSheng) where T : Role, new()
    {
        var o = new SceneObject(kind.ToString());
        o.transform.position = at;
        HumanFigure.Build(o, HumanLook.Default, RoleAnimations.Controller);
        var ai = o.AddComponent<CustomAI>();
        ai.maxSpeed = 4f;
        ai.radius = 0.3f;
        ai.endReachedDistance = 0.2f;
        o.AddComponent<RVOController>();
        var r = o.AddComponent<T>();
        r.RoleId = kind;
        Gm.AddRole(kind, r);
        return r;
    }

    protected Role MakeRole(Vector3 at, RoleID kind = RoleID.XueSheng) => MakeRole<Role>(at, kind);
}

/// <summary>
/// A visit for the tests: into the room, queue and use the desk for its use time, out again, then done.
/// It writes down every step machine and step number it passes through, with the flags of that moment.
/// </summary>
public sealed class VisitRoutine : RoleEvent
{
    public enum Name { EnterRoom = 0, UseItem = 1, OutRoom = 2, QueueInRoom = 3 }

    readonly uint _roomUid;
    readonly uint _pointUid;
    readonly bool _queueInRoom;
    public readonly List<string> Trace = new();
    public int Checks;
    public float UseStartedAt = -1, UseEndedAt = -1;

    public VisitRoutine(Role role, uint roomUid, uint pointUid, bool queueInRoom = false) : base(role)
    {
        _roomUid = roomUid;
        _pointUid = pointUid;
        _queueInRoom = queueInRoom;
        _metaEvents[(int)Name.EnterRoom] = new EnterRoom(role);
        _metaEvents[(int)Name.UseItem] = new UseItem(role, true);
        _metaEvents[(int)Name.OutRoom] = new OutRoom(role);
        _metaEvents[(int)Name.QueueInRoom] = new QueueInRoom(role);
    }

    public Name Current => (Name)CurMEName;

    public override void OnEnter()
    {
        base.OnEnter();
        role.TargetUid = _roomUid;
        EnterEvent((int)Name.EnterRoom, false);
    }

    public override void OnUpdate(float dt)
    {
        base.OnUpdate(dt);
        var me = CurrentMetaEvent;
        if (me == null) return;
        string line = $"{Current}.{me.StepNumber}{(me.IsActing ? " acting" : "")}{(role.IsInRoom ? " in" : "")}{(role.IsInPosition ? " placed" : "")}";
        if (Trace.Count == 0 || Trace[^1] != line) Trace.Add(line);
    }

    public override int GetEndName() => (int)Name.OutRoom;

    /// <summary>A timed use: the desk's use time, then the use step is done.</summary>
    public override void RoleActionCondition()
    {
        Checks++;
        if (Current != Name.UseItem) return;
        if (UseStartedAt < 0) UseStartedAt = Time.time;
        checkTimer += CHECK_INTERVAL;
        if (GameConfigManager.instance.GetItemCheckTime(role.TargetUid) < checkTimer)
        {
            checkTimer = 0f;
            UseEndedAt = Time.time;
            CurrentMetaEvent!.SetStepCompleted();
        }
    }

    public override void MoveNextTarget()
    {
        switch (Current)
        {
            case Name.EnterRoom:
                if (_queueInRoom) EnterEvent((int)Name.QueueInRoom, false);
                else EnterEvent(_pointUid, (int)Name.UseItem);
                break;
            case Name.QueueInRoom:
                EnterEvent((int)Name.OutRoom, false);
                break;
            case Name.UseItem:
                EnterEvent((int)Name.OutRoom, false);
                break;
            case Name.OutRoom:
                OnExit();
                break;
        }
    }
}

/// <summary>A routine that only stands; the hand-over target of the wind-down tests.</summary>
public sealed class StandRoutine : RoleEvent
{
    public int Entered;

    public StandRoutine(Role role) : base(role) { _metaEvents[0] = new DoNothing(role); }

    public override void OnEnter()
    {
        base.OnEnter();
        Entered++;
        EnterEvent(0, true);
    }

    public override int GetEndName() => 0;
    public override void RoleActionCondition() { }
    public override void MoveNextTarget() { }
}
