/*
 * Runs a room visit as a chain of steps kept in _metaEvents. OnEnter clears the state, and
 * BeginVisit loads the script rows, picks the room and starts the first step. MoveNextTarget then
 * chooses each following step from the one that has just ended. While an item is in use,
 * RoleActionCondition decides when the use is over, and endUseItem follows the row's successTarget
 * or the point stored in role.WishTargetUid. _useItemEventIdx ties these together by naming the
 * row in play. OnExit gives back the room's occupancy, so a visit that has taken a room must end
 * through it.
 */
using System.Numerics;
using Campus.Engine;
using Objects;
using RE.MetaEvents;

namespace RE;

/// <summary>
/// One visit of one room by a student, read from the room's script: into school, into the room, along a
/// chain of item uses, and out again. Each use ends with the gains of the row and, for paying rows, the
/// room's earn. The student chooses the room id; the visit chooses the room, the items and their order.
/// </summary>
public class RE_StudentRoutine : RoleEvent
{
    /// <summary>
    /// The numbers are also script values: a successTarget or failedTarget below 1000 is passed to
    /// EnterEvent as one of these, so a failedTarget of 3 means queueing and 5 means leaving the
    /// room. Renumbering a member changes what the scripts do.
    /// </summary>
    public enum MetaEventName
    {
        Idle = 0,
        EnterSchool = 1,
        EnterRoom = 2,
        QueueInRoom = 3,
        UseItem = 4,
        OutRoom = 5,
        OutSchool = 6,
    }

    /// <summary>Game hours a student waits for a target, and for a worker.</summary>
    const float TargetWaitHours = 2f, WorkerWaitHours = 0.5f;

    /// <summary>
    /// Non-null marks a visit whose occupancy OnExit still has to give back; OnExit sets it to null
    /// so that a second call does not lower the count again.
    /// </summary>
    protected Room? _targetRoom;
    protected EventConfig? _eventConfig;
    /// <summary>
    /// Rebuilt from the script by BeginVisit for each visit, because the useCount of a row is
    /// counted down while the visit runs.
    /// </summary>
    protected readonly List<ItemEventDomain> _useItemDomains = new();
    /// <summary>
    /// Row being used, or the row whose fallback step is running: AfterQueue reads it to know which
    /// item the student is queueing for.
    /// </summary>
    protected int _useItemEventIdx;
    /// <summary>
    /// Kept apart from _metaEvents so that BeginVisit can centre the stroll on the chosen room.
    /// </summary>
    readonly IdleWalk _idle;
    // Items already tried in one choice, so a chain of fallback items always ends.
    readonly HashSet<int> _tried = new();
    /// <summary>
    /// Set when the visit starts with the student already in a room. No EnterRoom step ends in that
    /// case, and that is where the start action otherwise runs.
    /// </summary>
    bool _runStartAction;
    /// <summary>
    /// Makes EndOutRoomAction go on to OutSchool even if the student has a registered bed.
    /// </summary>
    bool _goingHome;

    public MetaEventName _curMENameEnum
    {
        get => (MetaEventName)CurMEName;
        set => CurMEName = (int)value;
    }

    public RE_StudentRoutine(Role role) : base(role)
    {
        _idle = new IdleWalk(role);
        _metaEvents[(int)MetaEventName.Idle] = _idle;
        _metaEvents[(int)MetaEventName.EnterSchool] = new EnterSchool(role);
        _metaEvents[(int)MetaEventName.EnterRoom] = new EnterRoom(role);
        _metaEvents[(int)MetaEventName.QueueInRoom] = new QueueInRoom(role);
        _metaEvents[(int)MetaEventName.UseItem] = new UseItem(role, true);
        _metaEvents[(int)MetaEventName.OutRoom] = new OutRoom(role);
        // Without a Spawner the exit is null, and GotoTarget is built with that null.
        var exit = Spawner.GetInstance()?.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student);
        _metaEvents[(int)MetaEventName.OutSchool] = new GotoTarget(role, exit);
    }

    /// <summary>The room of this visit.</summary>
    public Room? TargetRoom => _targetRoom;

    /// <summary>The rows of this visit, with their counts as used so far.</summary>
    public IReadOnlyList<ItemEventDomain> UseItemDomains => _useItemDomains;

    /// <summary>
    /// Null when the script has no rows or the index is out of range; the use check, the head
    /// display and the gains then do nothing.
    /// </summary>
    protected ItemEventDomain? CurrentRow => _useItemEventIdx >= 0 && _useItemEventIdx < _useItemDomains.Count ? _useItemDomains[_useItemEventIdx] : null;

    /// <summary>
    /// Null for a role that is not a Student: the steps still run, but gains and head displays are
    /// skipped.
    /// </summary>
    Student? AsStudent => role as Student;

    public override void OnEnter()
    {
        // The reset has to come first, as it clears _targetRoom and _runStartAction, which
        // BeginVisit sets.
        ResetVisit();
        BeginVisit();
    }

    /// <summary>The routine's own entry and a visit with nothing chosen yet.</summary>
    protected void ResetVisit()
    {
        base.OnEnter();
        _goingHome = false;
        _runStartAction = false;
        _useItemEventIdx = 0;
        _isShowObjUI = false;
        _targetRoom = null;
    }

    /// <summary>The room kind has no script: the routine ends.</summary>
    protected virtual void NoEventTable()
    {
        Log.Error("没有找到关于此房间的事件表:" + role.TargetRoomId);
        OnExit();
    }

    /// <summary>No room of the kind to go to: the routine ends.</summary>
    protected virtual void NoRoomToGo()
    {
        Log.Error("没有找到可以去的房间:" + role.TargetRoomId);
        OnExit();
    }

    /// <summary>Reads the room kind's script, picks the room and heads for it.</summary>
    void BeginVisit()
    {
        var cfg = GameConfigManager.instance;
        if (!cfg.EventConfig.TryGetValue(role.TargetRoomId, out var row))
        {
            // _targetRoom is still null here and in NoRoomToGo below, so ending the routine leaves
            // the room counts untouched.
            NoEventTable();
            return;
        }
        _eventConfig = row;
        _useItemDomains.Clear();
        foreach (var e in row.events) _useItemDomains.Add(new ItemEventDomain(e));
        // GetRoom chooses by _eventConfig.roomGetType, so the row must be stored before this call.
        // This visit is not yet counted in any RoleNum at this point.
        var room = GetRoom();
        if (room == null)
        {
            NoRoomToGo();
            return;
        }
        _targetRoom = room;
        // Must be set before the first step is chosen: randomMultipleItemTarget passes it on to
        // ask whether a fallback item of this room is taken.
        role.TargetUid = room.Uid;
        var focus = room.FocusTransform ?? room.transform;
        _idle.SetRandomPosition(focus.position, 5f);
        // The first step depends on where the student stands: off campus it enters the school, in
        // a room it strolls or picks an item at once, and elsewhere on campus it walks to the
        // room.
        if (!role.IsInSchool) EnterEvent((int)MetaEventName.EnterSchool, true);
        else if (role.IsInRoom)
        {
            // The start action is given just after the entry: run it on the next update.
            _runStartAction = true;
            if (row.isHaveIdle) EnterEvent((int)MetaEventName.Idle, true);
            else randomMultipleItemTarget();
        }
        else EnterEvent((int)MetaEventName.EnterRoom, true);
        // The student counts from the moment it sets out, not from its arrival. OnExit takes the
        // count back and hides the item effects when it reaches zero.
        room.RoleNum += 1;
        room.ShowItemsEffect();
    }

    public override void OnUpdate(float dt)
    {
        if (_runStartAction && !isCompleted)
        {
            _runStartAction = false;
            RunStartAction();
        }
        base.OnUpdate(dt);
    }

    void RunStartAction()
    {
        // The field is emptied before the call, so the action runs once and may store a new
        // startAction without losing it.
        var a = startAction;
        startAction = null;
        a?.Invoke();
    }

    /// <summary>The room instance of the visit: the bed's room, the least occupied one in the own dormitory, or on the map.</summary>
    protected virtual Room? GetRoom()
    {
        var gm = GameManager.GetInstance();
        if (gm == null || _eventConfig == null) return null;
        // Register and InSushe both start from the student's bed point: the first takes that bed's
        // room, the second a room of the wanted kind in the same building. Every other value
        // searches the whole map.
        return (RoleEventRoomGetType)_eventConfig.roomGetType switch
        {
            RoleEventRoomGetType.Register => gm.GetRoom(role.RegisterPointUid),
            RoleEventRoomGetType.InSushe => gm.GetMinRoleRoomInBuilding(role.TargetRoomId, role.RegisterPointUid),
            _ => gm.GetMinRoleRoom(role.TargetRoomId),
        };
    }

    /// <summary>
    /// Ends with OutRoom rather than OutSchool, because EndOutRoomAction then decides whether the
    /// student stays on campus or walks off it.
    /// </summary>
    public override int GetEndName() => (int)MetaEventName.OutRoom;

    public override void OnExit()
    {
        if (_targetRoom != null)
        {
            // Undoes the increment of BeginVisit, clamped at zero: 4 becomes 3, and the last
            // student takes 1 to 0 and turns the item effects off.
            _targetRoom.RoleNum = Math.Max(0, _targetRoom.RoleNum - 1);
            if (_targetRoom.WillEnterRoleNum > 0) _targetRoom.WillEnterRoleNum -= 1;
            if (_targetRoom.RoleNum == 0) _targetRoom.HideItemsEffect();
            _targetRoom = null;
        }
        // A wish left over would send the next visit's first finished use to a point chosen during
        // this one, since endUseItem looks at the wish first.
        role.WishTargetUid = 0;
        base.OnExit();
    }

    // ---- leaving school ----

    /// <summary>Takes a student without a bed out of its room and off the campus, where it leaves the map.</summary>
    public void GoHome()
    {
        _goingHome = true;
        if (isCompleted)
        {
            // A routine that has already ended is started again through the base entry only;
            // BeginVisit is left out, so no room is chosen or counted for the walk home.
            base.OnEnter();
            _goingHome = true;
        }
        // A pending end and both stored actions are dropped before the new step, so the walk home
        // starts without them.
        isCompleting = false;
        _endAction = null;
        startAction = null;
        _isCanBreak = true;
        // From inside a room the path is OutRoom, EndOutRoomAction, OutSchool, and then
        // EndOutSchoolAction, which removes the role from the map.
        EnterEvent(role.IsInRoom ? (int)MetaEventName.OutRoom : (int)MetaEventName.OutSchool, false);
    }

    /// <summary>The visit has turned into the walk home.</summary>
    public bool IsGoingHome => _goingHome;

    // ---- choosing the next step ----

    public override void MoveNextTarget()
    {
        switch (_curMENameEnum)
        {
            case MetaEventName.Idle: EndIdleAction(); break;
            case MetaEventName.EnterSchool: EnterEvent((int)MetaEventName.EnterRoom, false); break;
            case MetaEventName.EnterRoom:
                if (_eventConfig is { isHaveIdle: true }) EnterEvent((int)MetaEventName.Idle, false);
                else randomMultipleItemTarget();
                // Runs after the step inside the room has been chosen; for a student that began in
                // the room, OnUpdate does this instead.
                RunStartAction();
                break;
            case MetaEventName.QueueInRoom: AfterQueue(); break;
            case MetaEventName.UseItem: EndUseItemAction(); break;
            case MetaEventName.OutRoom: EndOutRoomAction(); break;
            case MetaEventName.OutSchool: EndOutSchoolAction(); break;
        }
    }

    void AfterQueue()
    {
        // Four outcomes, in this order: a failed queue leaves the room, a free point is taken, an
        // open room means queueing again, and a closed room means leaving.
        var queue = CurrentMetaEvent;
        if (queue is { IsFailed: true })
        {
            // The exact type test keeps the bubble away from classes derived from Student.
            if (role.GetType() == typeof(Student)) AsStudent!.ShowDialogBubble(DialogBubbleType.QueueTooLong);
            EnterEvent((int)MetaEventName.OutRoom, true);
            return;
        }
        var row = CurrentRow;
        if (row != null && getItemPointUid((ItemID)row.targetItemId) != 0)
        {
            // The place in the queue is given up before the walk to the item, since the student no
            // longer waits for it.
            _targetRoom?.RemoveQueue(role);
            MoveToItemTarget((ItemID)row.targetItemId);
            return;
        }
        if (_eventConfig != null && IsRoomInBusiness())
        {
            EnterEvent((int)MetaEventName.QueueInRoom, true);
            return;
        }
        _isCanBreak = true;
        EnterEvent((int)MetaEventName.OutRoom, true);
    }

    bool IsRoomInBusiness() => _eventConfig != null && TimeManager.GetInstance().IsBusiness(_eventConfig.roomId, out _);

    /// <summary>Draws a start item among those free now; with none, the first start item's fallback.</summary>
    protected void randomMultipleItemTarget()
    {
        if (_eventConfig == null) return;
        var gm = GameManager.GetInstance();
        // Holds at most 16 candidates; free start items found after that are not part of the draw.
        Span<int> picks = stackalloc int[Math.Min(_eventConfig.startTargetItemIds.Count, 16)];
        int n = 0;
        foreach (int id in _eventConfig.startTargetItemIds)
        {
            int idx = RowOf(id);
            if (idx < 0 || n >= picks.Length) continue;
            var row = _useItemDomains[idx];
            // A failedTarget from 1000 up is an item, and the row is skipped while a student uses
            // that item in this room. A lower value is a step, which cannot be occupied.
            bool fallbackFree = row.failedTarget < 1000 || gm == null || !gm.isHaveStudentUsing(role.TargetUid, (ItemID)row.failedTarget);
            // A useCount of -1 has no limit, 2 leaves two more uses, and 0 takes the row out of
            // the draw.
            if (fallbackFree && getItemPointUidByRow(idx) != 0 && (row.useCount == -1 || row.useCount >= 1)) picks[n++] = id;
        }
        if (n > 0)
        {
            MoveToItemTarget((ItemID)picks[RandomSource.Range(0, n)]);
            return;
        }
        if (_eventConfig.startTargetItemIds.Count == 0) return;
        int first = RowOf(_eventConfig.startTargetItemIds[0]);
        if (first < 0) return;
        var r0 = _useItemDomains[first];
        if (r0.failedTarget < 1000)
        {
            // The row is made current although its item is not free, so that a queue step entered
            // below knows what it waits for.
            _useItemEventIdx = first;
            _isCanBreak = true;
            EnterEvent(r0.failedTarget, false);
        }
        else MoveToItemTarget((ItemID)r0.failedTarget);
    }

    int RowOf(int itemId)
    {
        // The first match wins. A later row with the same item is reached only by its index, as
        // EndIdleAction does for sleep rows.
        for (int i = 0; i < _useItemDomains.Count; i++)
            if (_useItemDomains[i].targetItemId == itemId) return i;
        return -1;
    }

    /// <summary>A free point for the row by its get type, or 0.</summary>
    protected uint getItemPointUidByRow(int rowIdx)
    {
        if (rowIdx < 0 || rowIdx >= _useItemDomains.Count) return 0;
        var row = _useItemDomains[rowIdx];
        switch ((RoleEventItemGetType)row.itemGetType)
        {
            case RoleEventItemGetType.NoStudent: return GetNoRoleTargetItemPoint((ItemID)row.targetItemId);
            case RoleEventItemGetType.MinQueue: return GetMinQueueitemPoint((ItemID)row.targetItemId);
            // The student's own bed point is returned without looking for a free one; it is 0 for
            // a student with no bed, which callers read as nothing free.
            case RoleEventItemGetType.Register: return role.RegisterPointUid;
            default:
                Log.Error("无效的 itemGetType:" + row.itemGetType + " 房间:" + role.TargetRoomId);
                return 0;
        }
    }

    /// <summary>
    /// An item without a row in this script gives 0, just like an item with no free point.
    /// </summary>
    protected uint getItemPointUid(ItemID itemId) => getItemPointUidByRow(RowOf((int)itemId));

    /// <summary>The free point this visit would take for an item of its script, or 0.</summary>
    public uint PointFor(ItemID itemId) => getItemPointUid(itemId);

    protected uint getItemPointUidByUid(uint itemUid)
    {
        // Only the item kind of the given uid is used, so the result can be a different point of
        // the same kind.
        var item = GameManager.GetInstance()?.GetItem(itemUid);
        return item == null ? 0 : getItemPointUid(item.id);
    }

    /// <summary>Goes to the row's item, or along its fallback when the item has no free point.</summary>
    protected void MoveToItemTarget(int rowIdx)
    {
        // Cleared here and not in MoveToRow, which calls itself along the fallbacks and needs the
        // record of the whole chain.
        _tried.Clear();
        MoveToRow(rowIdx);
    }

    void MoveToRow(int rowIdx)
    {
        if (rowIdx < 0 || rowIdx >= _useItemDomains.Count) return;
        var row = _useItemDomains[rowIdx];
        // Add returns false for an item already tried, which counts as no free point. If item 2001
        // falls back to 2002 and 2002 back to 2001, both are tried once and the student then
        // leaves the room.
        uint point = _tried.Add(row.targetItemId) ? getItemPointUidByRow(rowIdx) : 0;
        if (point != 0)
        {
            // Only a positive count goes down, so -1 stays unlimited. The test for a used-up row
            // is in randomMultipleItemTarget.
            if (row.useCount > 0) row.useCount--;
            _useItemEventIdx = rowIdx;
            EnterEvent(point, (int)MetaEventName.UseItem);
            return;
        }
        if (row.failedTarget > 1000 && !_tried.Contains(row.failedTarget))
        {
            MoveToRow(RowOf(row.failedTarget));
            return;
        }
        _useItemEventIdx = rowIdx;
        _isCanBreak = true;
        // An item id still standing here means that the chain has come round to an item already
        // tried, so the student leaves; a smaller value is the step to enter.
        EnterEvent(row.failedTarget > 1000 ? (int)MetaEventName.OutRoom : row.failedTarget, false);
    }

    protected void MoveToItemTarget(ItemID itemId)
    {
        int idx = RowOf((int)itemId);
        if (idx >= 0) MoveToItemTarget(idx);
    }

    /// <summary>Goes to a point chosen in advance.</summary>
    protected void MoveToItemTargetByUid(uint pointUid)
    {
        // The point was found free when it was chosen, so there is no new search and no fallback
        // here. A uid without an item, or an item without a row, leaves the current step as it is.
        var item = GameManager.GetInstance()?.GetItem(pointUid);
        if (item == null) return;
        int idx = RowOf((int)item.id);
        if (idx < 0) return;
        var row = _useItemDomains[idx];
        if (row.useCount > 0) row.useCount--;
        _useItemEventIdx = idx;
        EnterEvent(pointUid, (int)MetaEventName.UseItem);
    }

    // ---- the use check, every 0.3 s while an item is in use ----

    public override void RoleActionCondition()
    {
        var row = CurrentRow;
        if (row == null) return;
        var tm = TimeManager.GetInstance();
        var use = CurrentMetaEvent;
        switch ((RoleEventItemConditionType)row.itemConditionType)
        {
            case RoleEventItemConditionType.SleepTime:
            {
                int h = tm.GetCurrentHour();
                // The test fits a span that crosses midnight. With a start of 22 and an end of 6,
                // hours 23 and 3 fail it and the student sleeps on, while hour 7 passes (7 < 22
                // and 7 >= 6) and ends the sleep.
                if (tm.BusinessTimeDic.TryGetValue(TimeManager.ScheduleType.ShuiJiao, out var spans))
                    foreach (var s in spans)
                        if (h < s.startTime && h >= s.endTime)
                        {
                            use?.SetStepCompleted();
                            addValue();
                        }
                AsStudent?.ClearLimitDic();
                break;
            }
            case RoleEventItemConditionType.CheckTarget:
            {
                uint point = getItemPointUid((ItemID)row.successTarget);
                if (point != 0)
                {
                    // The point found is remembered, so that endUseItem goes to this very point
                    // instead of searching again. This kind of row gives no gains by itself.
                    role.WishTargetUid = point;
                    use?.SetStepCompleted();
                    waitTimer = 0f;
                }
                else Wait(TargetWaitHours);
                break;
            }
            case RoleEventItemConditionType.WaitWoker:
            {
                _isCanBreak = false;
                var worker = GameManager.GetInstance()?.GetOtherRole(role.RoleId, role.TargetUid);
                if (worker != null)
                {
                    // The flag lets the head display start once per use rather than at each check.
                    if (!_isShowObjUI) { _isShowObjUI = true; showHeadUI(0f); }
                    // The worker must be dealing with this student and have finished; a worker
                    // busy with someone else does not end the use.
                    if (ReferenceEquals(worker.CheckRole, role) && worker.IsChecked)
                    {
                        use?.SetStepCompleted();
                        addValue();
                        _isShowObjUI = false;
                    }
                    // Cleared while a worker is present, so only the time without one counts
                    // towards WorkerWaitHours.
                    waitTimer = 0f;
                }
                else Wait(WorkerWaitHours);
                break;
            }
            case RoleEventItemConditionType.Study:
                StudyCheck(use);
                break;
            case RoleEventItemConditionType.CheckAllStartItems:
            {
                bool found = false;
                if (_eventConfig != null)
                    foreach (int id in _eventConfig.startTargetItemIds)
                    {
                        // Takes the first free start item in script order, unlike the random draw
                        // made on entering the room.
                        uint point = getItemPointUid((ItemID)id);
                        if (point == 0) continue;
                        role.WishTargetUid = point;
                        use?.SetStepCompleted();
                        waitTimer = 0f;
                        found = true;
                        break;
                    }
                if (!found) Wait(TargetWaitHours);
                break;
            }
            default:
                // An unknown condition is logged and then handled like Self, so the student does
                // not get stuck on the item.
                if ((RoleEventItemConditionType)row.itemConditionType != RoleEventItemConditionType.Self)
                    Log.Error("无效的 conditionType:" + row.itemConditionType + " 房间:" + role.TargetRoomId);
                SelfCheck(use);
                break;
        }
    }

    void SelfCheck(MetaEvent? use)
    {
        _isCanBreak = false;
        checkTimer += CHECK_INTERVAL;
        float checkTime = GameConfigManager.instance.GetItemCheckTime(role.TargetUid);
        if (!_isShowObjUI) { _isShowObjUI = true; showHeadUI(checkTime); }
        // Ends at the first check past the check time: with an interval of 0.3 and a time of 1,
        // the timer reads 0.3, 0.6, 0.9 and 1.2, and the fourth check finishes the use.
        if (checkTime < checkTimer)
        {
            checkTimer = 0f;
            use?.SetStepCompleted();
            addValue();
            _isShowObjUI = false;
        }
    }

    void StudyCheck(MetaEvent? use)
    {
        _isCanBreak = false;
        checkTimer += CHECK_INTERVAL;
        float checkTime = GameConfigManager.instance.GetItemCheckTime(role.TargetUid);
        var gm = GameManager.GetInstance();
        uint itemUid = Global.GetItemUid(role.TargetUid);
        // Asked anew at each check, so the gains depend on a teacher being there when the use
        // ends, while the display keeps what was true when it was first shown.
        bool teacher = gm != null && _targetRoom != null && gm.isHaveTeachInJiangTai(_targetRoom.Uid, out _lecternUid);
        var student = AsStudent;
        if (!_isShowObjUI && student != null)
        {
            _isShowObjUI = true;
            if (teacher) student.ShowMyPropertyUIByItems([itemUid, _lecternUid], checkTime);
            else student.ShowMyPropertyUI(checkTime, false);
        }
        if (checkTime <= checkTimer)
        {
            checkTimer = 0f;
            use?.SetStepCompleted();
            // Study gains are given here and not through addValue, so the row's addValueType plays
            // no part and no money is paid.
            if (student != null)
            {
                if (teacher) student.PropertyAddByItems([itemUid, _lecternUid]);
                else student.PropertyAddByItem(role.TargetUid);
            }
            _isShowObjUI = false;
        }
    }

    /// <summary>
    /// Filled by the teacher search in StudyCheck and read only when that search succeeded.
    /// </summary>
    uint _lecternUid;

    /// <summary>Waits for the room's target or worker while the room is open; leaves after the limit or at once when it closes.</summary>
    void Wait(float limitHours)
    {
        if (IsRoomInBusiness())
        {
            waitTimer += CHECK_INTERVAL;
            // waitTimer adds up real time between checks, so the limit in game hours is converted
            // before comparing.
            if (waitTimer > TimeManager.GetInstance().GetRealTimeByGameHour(limitHours))
            {
                waitTimer = 0f;
                EnterEvent((int)MetaEventName.OutRoom, true);
            }
            return;
        }
        // The worker wait has switched breaking off; it is allowed again before the student leaves
        // a closed room.
        _isCanBreak = true;
        EnterEvent((int)MetaEventName.OutRoom, true);
    }

    protected virtual void showHeadUI(float checkTime)
    {
        var student = AsStudent;
        var row = CurrentRow;
        if (student == null || row == null) return;
        switch ((RoleEventItemHeadUIType)row.headUIType)
        {
            case RoleEventItemHeadUIType.Property:
                var add = (RoleEventItemAddValueType)row.addValueType;
                student.ShowMyPropertyUI(checkTime, add is RoleEventItemAddValueType.PropertyRoom or RoleEventItemAddValueType.MoneyAndPropertyRoom);
                break;
            case RoleEventItemHeadUIType.Progress:
                student.ShowMyCircleUI(checkTime);
                break;
        }
    }

    /// <summary>What a finished use gives: the needs of the row and, for paying rows, the room's earn.</summary>
    protected virtual void addValue()
    {
        var student = AsStudent;
        var row = CurrentRow;
        if (student == null || row == null) return;
        var kind = (RoleEventItemAddValueType)row.addValueType;
        // Property and Nothing rows return inside the switch. The two mixed kinds give their needs
        // and break, and Money has no case, so these go on to the payment below.
        switch (kind)
        {
            case RoleEventItemAddValueType.PropertyOneItem: student.PropertyAddByItem(role.TargetUid); return;
            case RoleEventItemAddValueType.PropertyRoom: student.PropertyAddByRoom(role.TargetUid); return;
            case RoleEventItemAddValueType.Nothing: return;
            case RoleEventItemAddValueType.MoneyAndPropertyOneItem: student.PropertyAddByItem(role.TargetUid); break;
            case RoleEventItemAddValueType.MoneyAndPropertyRoom: student.PropertyAddByRoom(role.TargetUid); break;
        }
        // Node and position are taken now because the payment runs when the effect lands, and the
        // student may have moved on by then.
        var node = role.sceneObject;
        var at = role.transform.position + Config.ROLE_OFFSET;
        if (role.TargetRoomId == RoomID.RegisterRoom && kind == RoleEventItemAddValueType.Money)
        {
            // The fee itself is paid at registration; the number shows what it will be.
            float fee = Student.RegisterMoney();
            PlayMoney(at, () => EventManager.OnShowObjUI.BroadCastEvent(node, new MoneyNumParameter(fee)));
            return;
        }
        // Worked out before the effect starts, since role.TargetUid can already point at the next
        // item when the money lands.
        float money = UseEarn(role.TargetUid);
        PlayMoney(at, () =>
        {
            GameDataManager.instance.AddMoney(money, true);
            EventManager.OnShowObjUI.BroadCastEvent(node, new MoneyNumParameter(money));
        });
    }

    /// <summary>What one paid use of a room pays: the room's earn times its money addition.</summary>
    public static float UseEarn(uint targetUid)
    {
        var data = GameDataManager.instance;
        var room = data.GetRoomData(targetUid);
        // A target without room data pays nothing. Otherwise an earn of 10 with an addition of 1.5
        // pays 15.
        if (room == null) return 0f;
        return data.GetRoomEarn(room) * Global.MoneyAddition(Global.GetRoomUid(targetUid), Global.GetBuildingID(targetUid));
    }

    static void PlayMoney(Vector3 at, Action pay) => PlayLanding(EffectManager.ParticleName.ObjectMoney, at, pay);

    /// <summary>Plays a flying income effect; the payment runs once, when it lands (at once without effects).</summary>
    protected static void PlayLanding(EffectManager.ParticleName effect, Vector3 at, Action pay)
    {
        if (EffectManager.HasInstance())
            EffectManager.GetInstance().PlayParticle(effect, at, Vector3.UnitY, Vector3.One, pay);
        else pay();
    }

    // ---- the end actions ----

    protected virtual void EndUseItemAction()
    {
        if (CurrentMetaEvent is { IsFailed: true })
        {
            if (role.GetType() == typeof(Student)) AsStudent!.ShowDialogBubble(DialogBubbleType.QueueTooLong);
            _isCanBreak = true;
            EnterEvent((int)MetaEventName.OutRoom, true);
            return;
        }
        var row = CurrentRow;
        if (row != null) endUseItem(row);
    }

    protected virtual void endUseItem(ItemEventDomain domain)
    {
        if (role.TargetRoomId == RoomID.RegisterRoom && domain.targetItemId == (int)ItemID.DengJiChu)
        {
            var gm = GameManager.GetInstance();
            // With no free bed the student leaves unregistered; its RegisterPointUid is then still
            // 0, and EndOutRoomAction sends it off the campus.
            if (gm == null || gm.GetIdleItemPointAmount(ItemID.Chuang, RoleID.XueSheng) == 0)
            {
                _isCanBreak = true;
                EnterEvent((int)MetaEventName.OutRoom, true);
                return;
            }
            AsStudent?.Register();
        }
        else
        {
            if (role.WishTargetUid != 0)
            {
                uint wish = role.WishTargetUid;
                // Cleared before the move so that the wish is used once. It takes precedence over
                // the row's successTarget.
                role.WishTargetUid = 0;
                MoveToItemTargetByUid(wish);
                return;
            }
            if (domain.successTarget > 1000)
            {
                MoveToItemTarget((ItemID)domain.successTarget);
                return;
            }
        }
        _isCanBreak = true;
        // Only the registration desk gets here with an item id as successTarget, and for it that
        // means leaving the room; other rows have a step number at this point.
        EnterEvent(domain.successTarget > 1000 ? (int)MetaEventName.OutRoom : domain.successTarget, false);
    }

    protected virtual void EndIdleAction()
    {
        // During sleeping hours the first sleep row is preferred to the draw. It is passed by
        // index, because a lookup by item could find an earlier row for the same item.
        if (_eventConfig != null && TimeManager.GetInstance().IsBusinessSchedule(TimeManager.ScheduleType.ShuiJiao))
            for (int i = 0; i < _useItemDomains.Count; i++)
                if (_useItemDomains[i].itemConditionType == (int)RoleEventItemConditionType.SleepTime)
                {
                    MoveToItemTarget(i);
                    return;
                }
        randomMultipleItemTarget();
    }

    protected virtual void EndOutRoomAction()
    {
        // A student with a bed ends its visit here and stays on campus; one without a bed, or one
        // sent home, walks on to the exit.
        if (role.RegisterPointUid != 0 && !_goingHome) OnExit();
        else EnterEvent((int)MetaEventName.OutSchool, false);
    }

    protected virtual void EndOutSchoolAction()
    {
        GameManager.GetInstance()?.RemoveRole(role);
        OnExit();
    }
}
