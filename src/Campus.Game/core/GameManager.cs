using Campus.Engine;
using Campus.Game.World;
using Objects;

/// <summary>
/// The map scene's manager. Here: the registry of the map (built at creation) and the per-frame step
/// of the character lists. The controller duties of the map scene build on it.
/// </summary>
public partial class GameManager : MonoSingletonAuto<GameManager>
{
    public static bool IsInit;

    /// <summary>The map file the scene was built from, when it was built from one.</summary>
    public MapFile? mapFile;
    readonly List<Building> _buildingOrder = new();

    public int RegisteredBuildings => _buildingOrder.Count;

    /// <summary>Buildings in registration (scene) order.</summary>
    public IReadOnlyList<Building> GetBuildingsInOrder() => _buildingOrder;

    protected override void Init()
    {
        if (GetInstance() != this) return;
        root ??= SceneObject.Find(MapLoader.RootName);
        if (root != null) InitList();
        StartController();
    }

    /// <summary>Builds the registry with room types from the room table.</summary>
    public void InitList() => InitList(id => GameConfigManager.instance.GetRoomType(id));

    protected override void Update() => StepRoles();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Global.ResolveRoom == ResolveRoomOfThis) Global.ResolveRoom = null;
        if (GameDataManager.WorkerInPlaceProvider == IsWorkerInPlace) GameDataManager.WorkerInPlaceProvider = null;
        if (GameConfigManager.ResolveItem == ResolveItemOfThis) GameConfigManager.ResolveItem = null;
        if (GameConfigManager.ResolveRoomBuff == ResolveRoomBuffOfThis) GameConfigManager.ResolveRoomBuff = null;
    }

    bool ResolveRoomOfThis(uint roomUid, out int roomId, out float buff)
    {
        var room = GetRoom(roomUid);
        roomId = room == null ? 0 : (int)room.id;
        var b = room?.Parent;
        buff = b != null && b.IsBuffed && b.BuffType == (int)SpecialAwardType.MoneyBuff ? b.BuffValue : 1f;
        return room != null;
    }
}
