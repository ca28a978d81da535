/*
 * Gives the campus tests a fresh game on the real data files while settings and saves stay in
 * memory. The constructor installs the stores, clears the game data and puts recording hooks in
 * place; a test then calls LoadMap1 and reads Calls for the order of the steps that ran. Hooks,
 * game data and the current map are static state shared between tests, which is why Dispose puts
 * back plain hooks and clears the data again.
 */
using Campus.Engine;
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>A clean run on the real Config/ and Maps/ data with in-memory stores.</summary>
public abstract class CampusTestBase : GameTestBase
{
    protected readonly SaveStore Store = new(new MemoryStoreMedium("save"));
    protected readonly List<string> Calls = new();

    protected CampusTestBase()
    {
        Storage.Install(Host, SettingsStore.InMemory(), Store);
        GameDataManager.ResetForTests();
        Global.curMapID = MapID.QingBei;
        // The hooks write into the same list the tests read, so a test empties Calls itself before
        // the part it wants to check.
        CampusHooks.Current = new RecordingHooks(Calls);
    }

    /// <summary>
    /// Loads the file anew on each call.
    /// </summary>
    protected static MapFile Map1() => MapFile.Load(MapFile.PathOf(1));

    /// <summary>Builds map 1 from its file as a new game and runs one frame.</summary>
    protected GameManager LoadMap1()
    {
        var gm = MapLoader.Build(Map1());
        Host.Step();
        return gm;
    }

    public override void Dispose()
    {
        // The static state is put back before the base class takes down its own part.
        CampusHooks.Current = new CampusHooks();
        GameDataManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>Records every step of the completion chains, then does what the game would.</summary>
    protected sealed class RecordingHooks : CampusHooks
    {
        readonly List<string> _log;
        public RecordingHooks(List<string> log) { _log = log; }
        /// <summary>
        /// The name is logged before the base call, so hooks that the base call triggers in turn
        /// appear after it. Every override but the last follows this pattern.
        /// </summary>
        public override void CheckDoor() { _log.Add("CheckDoor"); base.CheckDoor(); }
        public override void AppendBuyBuildingBehavior(BuildingID bId, int bIdx) { _log.Add("LogBuilding"); base.AppendBuyBuildingBehavior(bId, bIdx); }
        public override void AppendBuyRoomBehavior(BuildingID bId, int bIdx, RoomID roomId, int rIdx) { _log.Add("LogRoom"); base.AppendBuyRoomBehavior(bId, bIdx, roomId, rIdx); }
        public override void AppendLvUpItemBehavior(BuildingID bId, int bIdx, RoomID roomId, int rIdx, ItemID itemId, int iIdx, int lv) { _log.Add("LogItem"); base.AppendLvUpItemBehavior(bId, bIdx, roomId, rIdx, itemId, iIdx, lv); }
        public override void EarnChanged() { _log.Add("EarnChanged"); base.EarnChanged(); }
        public override void ChangeTotalLv(BuildingID bId, int bIdx) { _log.Add("TotalLvBuilding"); base.ChangeTotalLv(bId, bIdx); }
        public override void ChangeTotalLv(BuildingID bId, int bIdx, int rIdx) { _log.Add("TotalLvRoom"); base.ChangeTotalLv(bId, bIdx, rIdx); }
        /// <summary>
        /// The amount becomes part of the entry: adding 1 is logged as "TotalLv+1".
        /// </summary>
        public override void ChangeTotalLv(int add) { _log.Add("TotalLv+" + add); base.ChangeTotalLv(add); }
        public override void UpdateBuildBuildingTask() { _log.Add("TaskBuilding"); base.UpdateBuildBuildingTask(); }
        public override void UpdateBuildRoomTask() { _log.Add("TaskRoom"); base.UpdateBuildRoomTask(); }
        public override void UpdateLvUpItemTask() { _log.Add("TaskItem"); base.UpdateLvUpItemTask(); }
        public override void CheckWorker() { _log.Add("CheckWorker"); base.CheckWorker(); }
        public override void StartRubbish(Building building) { _log.Add("Rubbish"); base.StartRubbish(building); }
        public override void RefreshUnlockCustomer(CustomerUnlockType type, bool refresh) { _log.Add("Customers"); base.RefreshUnlockCustomer(type, refresh); }
        public override void StudentInfoChange() { _log.Add("StudentInfo"); base.StudentInfoChange(); }
        public override void PlaySmoke(Item item) { _log.Add("Smoke"); base.PlaySmoke(item); }
        /// <summary>
        /// The exception: it does not ask the base class but answers true, so the chains run as in
        /// business hours whatever the game clock says.
        /// </summary>
        public override bool IsBusinessSchedule(BuildingID bId, int rIdx) { _log.Add("Business"); return true; }
    }
}
