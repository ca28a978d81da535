using Campus.Engine;

namespace Objects;

/// <summary>
/// The calls a building or room makes into the other parts of the game when it finishes a job or
/// an item is bought, in one place: the completion chains run in a fixed order and a test can
/// watch that order. A part plugs in by assigning its handler below, replacing <see cref="Current"/> or
/// overriding a member; the handlers whose part is not built yet are listed in <see cref="PendingHooks"/>.
/// </summary>
public class CampusHooks
{
    public static CampusHooks Current { get; set; } = new();

    public virtual void CheckDoor() => CheckDoorHandler?.Invoke();
    public virtual void AppendBuyBuildingBehavior(BuildingID bId, int bIdx) => UserBehavior.instance.AppendBuyBuildingBehavior(bId, bIdx);
    public virtual void AppendBuyRoomBehavior(BuildingID bId, int bIdx, RoomID roomId, int rIdx) => UserBehavior.instance.AppendBuyRoomBehavior(bId, bIdx, (int)roomId, rIdx);
    public virtual void AppendLvUpItemBehavior(BuildingID bId, int bIdx, RoomID roomId, int rIdx, ItemID itemId, int iIdx, int lv)
        => UserBehavior.instance.AppendLvUpItemBehavior(bId, bIdx, (int)roomId, rIdx, (int)itemId, iIdx, lv);
    public virtual void EarnChanged() => EventManager.OnEarnChanged.BroadCastEvent();
    public virtual void ChangeTotalLv(BuildingID bId, int bIdx) => GameDataManager.instance.ChangeTotalLv((int)bId, bIdx);
    public virtual void ChangeTotalLv(BuildingID bId, int bIdx, int rIdx) => GameDataManager.instance.ChangeTotalLv((int)bId, bIdx, rIdx);
    public virtual void ChangeTotalLv(int add) => GameDataManager.instance.ChangeTotalLv(add);
    public virtual void UpdateBuildBuildingTask() => TaskManager.instance.UpdateBuildBuildingTask();
    public virtual void UpdateBuildRoomTask() => TaskManager.instance.UpdateBuildRoomTask();
    public virtual void UpdateLvUpItemTask() => TaskManager.instance.UpdateLvUpItemTask();
    public virtual void CheckWorker() => WorkManager.CheckWorker();
    public virtual void StartRubbish(Building building) => StartRubbishHandler?.Invoke(building);
    public virtual void RefreshUnlockCustomer(CustomerUnlockType type, bool refresh) => CustomerManager.instance.RefreshUnlockCustomer(type, refresh);
    public virtual void StudentInfoChange() => EventManager.OnStudentInfoChange.BroadCastEvent();
    public virtual void PlaySmoke(Item item)
    {
        var at = item.YanWuTransform ?? item.transform;
        EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.YanWu, at.position, at.forward, at.localScale, null);
    }
    /// <summary>The UI click sound of a tap on a campus object, asked of the UI system as a button asks it.</summary>
    public virtual void ClickSound()
    {
        if (EngineHost.HasCurrent) Campus.Engine.UI.UISystem.Of(EngineHost.Current).RequestClickSound();
    }

    /// <summary>Whether the business hours of a building's timetable entry are on now (the clock answers; on by default).</summary>
    public virtual bool IsBusinessSchedule(BuildingID bId, int rIdx) => IsBusinessScheduleHandler?.Invoke(bId, rIdx) ?? true;

    // Builders of a job (the construction crew plugs in here).
    public virtual void SetBuilderState(List<int> builderIds, int state) => SetBuilderStateHandler?.Invoke(builderIds, state);
    public virtual void PlayBuildEffect(Transform? centerPoint) => PlayBuildEffectHandler?.Invoke(centerPoint);
    public virtual void SendBuilders(Component target, List<int> builderIds, List<Transform> spots) => SendBuildersHandler?.Invoke(target, builderIds, spots);

    // Set by the parts that own these answers; the ones whose owner is not built yet are listed in PendingHooks.
    public static Action? CheckDoorHandler;
    public static Action<Building>? StartRubbishHandler;
    public static Func<BuildingID, int, bool>? IsBusinessScheduleHandler;
    public static Action<List<int>, int>? SetBuilderStateHandler;
    public static Action<Transform?>? PlayBuildEffectHandler;
    public static Action<Component, List<int>, List<Transform>>? SendBuildersHandler;

    /// <summary>Builder states of the crew (IDLE 0, Working 1, Lock 2).</summary>
    public const int BuilderIdle = 0, BuilderWorking = 1;
}
