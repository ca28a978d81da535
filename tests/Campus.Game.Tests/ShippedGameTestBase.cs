using Campus.Engine;
using Campus.Game.World;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>A run of the shipped game in memory: the loading scene and the map scenes of the map files, a new save.</summary>
public abstract class ShippedGameTestBase : GameTestBase
{
    protected readonly SaveStore Saves = new(new MemoryStoreMedium("save"));
    protected readonly SettingsStore Prefs = SettingsStore.InMemory();

    protected ShippedGameTestBase()
    {
        Storage.Install(Host, Prefs, Saves);
        GameDataManager.ResetForTests();
        Global.curMapID = MapID.QingBei;
        LoadingScene.Register(Host);
        MapLoader.RegisterScenes(Host);
    }

    public override void Dispose()
    {
        GameDataManager.ResetForTests();
        base.Dispose();
    }
}
