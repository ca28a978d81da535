using Campus.Engine;

namespace Campus.Demo;

/// <summary>Opens the store's payment sheet for builder 4 once the map is up, as the builder card does.</summary>
public sealed class StoreSheetLook : Component
{
    bool _done;

    public static void Open()
    {
        var o = new SceneObject("StoreSheetLook");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<StoreSheetLook>();
    }

    protected override void Update()
    {
        if (_done || !AdManager.ReadyForMessages) return;
        _done = true;
        var card = new SceneObject("BuilderCard4", transform).AddComponent<BuildWorker>();
        card.id = 4;
        AdManager.GetInstance().Purchase(DesktopStoreProducts.Builder, card);
    }
}
