using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;

/// <summary>
/// An offline manager: one per bought manager kind. It stands at its kind's spot of the map (the map's
/// node "OfflineMgr/{kind}"), idles 4 to 6 s, walks to a random point near the spot, idles again.
/// </summary>
public class OfflineMgr : Role
{
    public enum AniStatus { Idle = 0, Walk = 1, Work = 2 }

    public const string SpotsNode = "OfflineMgr";
    public const float IdelTimeRangeL = 4f, IdelTimeRangeH = 6f;
    /// <summary>Draws of a walk goal before the manager gives up and stands on.</summary>
    public const int MaxGoalDraws = 10;

    public ShopTimerType TimerType;
    float _idelTime;
    AniStatus _aniStatus;
    float _timer;
    /// <summary>How far its walks go from its spot.</summary>
    public float _radius = 3f;
    Vector3 _center;
    Vector3 _tarPos;

    public OfflineMgr() { RoleId = RoleID.OfflineMgr; }

    public AniStatus Status => _aniStatus;
    public Vector3 Center => _center;
    public float IdelTime => _idelTime;

    /// <summary>The spot of a manager kind on the loaded map; null when the map has none for it.</summary>
    public static Transform? SpotOf(ShopTimerType type)
        => SceneObject.Find(Campus.Game.World.MapLoader.RootName)?.transform.Find(SpotsNode + "/" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Stands at its kind's spot and starts idling half a second later.</summary>
    public override void Init()
    {
        base.Init();
        var spot = SpotOf(TimerType);
        if (spot != null)
        {
            if (AI != null) AI.Teleport(spot.position, clearPath: true);
            else transform.position = spot.position;
            transform.rotation = spot.rotation;
        }
        _center = _tarPos = transform.position;
        _aniStatus = AniStatus.Idle;
        _timer = 0f;
        SetRandomIdelTime();
        StartRoutine(InitAni());
    }

    public void SetRandomIdelTime() => _idelTime = RandomSource.Range(IdelTimeRangeL, IdelTimeRangeH);

    IEnumerator InitAni()
    {
        yield return new WaitForSeconds(0.5f);
        PlayIdelAni();
    }

    public void PlayIdelAni()
    {
        _aniStatus = AniStatus.Idle;
        m_FSM.ChangeToState(StateName.Idle);
    }

    public void WalkToRandom()
    {
        SetRandomIdelTime();
        _timer = 0f;
        var goal = DrawGoal();
        if (goal == null)
        {
            // No goal far enough away (a spot with no room to walk): stand for another round.
            _aniStatus = AniStatus.Idle;
            return;
        }
        _aniStatus = AniStatus.Walk;
        m_FSM.ChangeToState(StateName.Walk);
        _tarPos = goal.Value;
        if (AI == null) return;
        AI.ClearPath();
        AI.destination = _tarPos;
        AI.SearchPath();
    }

    /// <summary>A walkable point near the spot but beyond the arrival distance; null after the allowed draws.</summary>
    Vector3? DrawGoal()
    {
        for (int i = 0; i < MaxGoalDraws; i++)
        {
            float a = RandomSource.Range(0f, MathF.PI * 2f);
            float r = _radius * MathF.Sqrt(RandomSource.Range(0f, 1f));
            var p = PathFinder.GetNearest(_center + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
            if (Global.GetDistanceOnYPlane(transform.position, p) > GetMinPointDistance()) return p;
        }
        return null;
    }

    protected override void Update()
    {
        base.Update();
        if (Global.GetDistanceOnYPlane(transform.position, _tarPos) <= GetMinPointDistance())
        {
            if (_aniStatus == AniStatus.Walk) PlayIdelAni();
            else if (_aniStatus == AniStatus.Idle && _timer >= _idelTime) WalkToRandom();
            else if (_aniStatus == AniStatus.Work) return;
        }
        if (_aniStatus == AniStatus.Idle) _timer += Time.deltaTime;
    }
}
