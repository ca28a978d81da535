/*
 * Runs a role's way off the campus as a chain of steps. The constructor builds one meta event per
 * step, OnEnter picks the first, RoleActionCondition completes the two standing steps, and
 * MoveNextTarget enters the step that follows the current one. IsGraduation and GraduationIdx must
 * be set before OnEnter, which reads them to choose the start and the place in the formation.
 * Graduates share two counters on the GameManager and one fireworks object on the PathManager, so
 * a step of one graduate can depend on what the others have done.
 */
using System.Numerics;
using Campus.Engine;
using RE.MetaEvents;

namespace RE;

/// <summary>
/// A student leaving the school. A graduate first walks to its place in the graduation formation, waits
/// for the others, poses for the photo under the fireworks, and then walks off the campus like any leaver.
/// </summary>
public class RE_Leave : RoleEvent
{
    public enum MetaEventName
    {
        BiYe = 0,
        Idle = 1,
        PaiZhao = 2,
        OutSchool = 3,
    }

    public const string GraduationHat = "Dj_050_HEAD_LIMAO";
    const int FormationAction = 37, PhotoAction = 114;
    const float PhotoTime = 5f;

    public bool IsGraduation { get; set; }
    /// <summary>The place in the formation, from 0.</summary>
    public int GraduationIdx { get; set; }

    readonly GotoTarget _biYe;
    readonly DoAction _idle, _paiZhao;

    public RE_Leave(Role role) : base(role)
    {
        // The three graduation steps start without a target; OnEnter supplies the graduation
        // point, and only for a graduate.
        _biYe = new GotoTarget(role, null);
        _idle = new DoAction(role, null, FormationAction, "");
        _paiZhao = new DoAction(role, null, PhotoAction, "");
        _metaEvents[(int)MetaEventName.BiYe] = _biYe;
        _metaEvents[(int)MetaEventName.Idle] = _idle;
        _metaEvents[(int)MetaEventName.PaiZhao] = _paiZhao;
        var exit = Spawner.GetInstance()?.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student);
        _metaEvents[(int)MetaEventName.OutSchool] = new GotoTarget(role, exit);
    }

    /// <summary>The place of a graduate relative to the graduation point: rows of the width fill from the
    /// centre outwards (0, 2, -2, 4, -4 ...), each next row 2 behind.</summary>
    public static Vector3 FormationOffset(int idx, int rowWidth)
    {
        // With a width of 7, index 9 gives c = 2 and r = 1, so x = -2 and z = -2. Odd columns go
        // to the positive side and even ones to the negative. The width must not be 0, as both
        // operations divide by it.
        int c = idx % rowWidth, r = idx / rowWidth;
        float x = c == 0 ? 0 : c % 2 == 1 ? c + 1 : -c;
        return new Vector3(x, 0, -2 * r);
    }

    public static int RowWidth(MapID map) => map == MapID.QingBei ? 7 : 10;

    public override void OnEnter()
    {
        base.OnEnter();
        role.TargetUid = 0;
        if (!IsGraduation)
        {
            EnterEvent((int)MetaEventName.OutSchool, true);
            return;
        }
        role.SetObjectShow(GraduationHat);
        var spot = PathManager.GetInstance()?.Graduation;
        _biYe.SetTarget(spot);
        _idle.SetAction(spot, FormationAction, "");
        _paiZhao.SetAction(spot, PhotoAction, "");
        var offset = FormationOffset(GraduationIdx, RowWidth(Global.curMapID));
        Log.Info(GraduationIdx + "的位置: " + offset);
        _biYe.setOffset(offset);
        EnterEvent((int)MetaEventName.BiYe, true);
    }

    public override void RoleActionCondition()
    {
        var gm = GameManager.GetInstance();
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.Idle:
                // The test for more than 0 keeps two zeroed counters from passing as a full
                // formation. An hour past 11 ends the wait even when someone is still missing.
                bool allThere = gm != null && gm.GraduatingStudent > 0 && gm.GraduateWaitingStudent == gm.GraduatingStudent;
                if (allThere || TimeManager.GetInstance().GetCurrentHour() > 11)
                {
                    _idle.SetStepCompleted();
                    var fireworks = PathManager.GetInstance()?.LiHua;
                    // The first graduate to get here lights the fireworks; the others find them
                    // already active.
                    if (fireworks != null && !fireworks.activeSelf) fireworks.SetActive(true);
                }
                break;
            case MetaEventName.PaiZhao:
                _isCanBreak = false;
                checkTimer += CHECK_INTERVAL;
                // The timer grows by one CHECK_INTERVAL per call and must exceed PhotoTime, not
                // just reach it.
                if (checkTimer > PhotoTime)
                {
                    checkTimer = 0f;
                    _paiZhao.SetStepCompleted();
                }
                break;
        }
    }

    public override int GetEndName() => (int)MetaEventName.OutSchool;

    public override void MoveNextTarget()
    {
        var gm = GameManager.GetInstance();
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.BiYe:
                // Counted on arrival, before Idle is entered, because the Idle check compares this
                // count with the number of graduates.
                if (gm != null) gm.GraduateWaitingStudent += 1;
                EnterEvent((int)MetaEventName.Idle, false);
                break;
            case MetaEventName.Idle: EnterEvent((int)MetaEventName.PaiZhao, false); break;
            case MetaEventName.PaiZhao:
                var fireworks = PathManager.GetInstance()?.LiHua;
                // The active fireworks act as a marker: the first graduate done with the photo
                // puts them out and zeroes both counters, and those after it skip this while they
                // stay out.
                if (fireworks != null && fireworks.activeSelf)
                {
                    fireworks.SetActive(false);
                    if (gm != null) { gm.GraduatingStudent = 0; gm.GraduateWaitingStudent = 0; }
                }
                EnterEvent((int)MetaEventName.OutSchool, false);
                break;
            case MetaEventName.OutSchool:
                gm?.RemoveRole(role);
                OnExit();
                break;
        }
    }
}
