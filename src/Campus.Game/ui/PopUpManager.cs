/// <summary>Opens popups by name. The popups themselves come with the screens.</summary>
public sealed class PopUpManager : MonoSingleton<PopUpManager>
{
    public static bool IsInit;

    protected override void Init()
    {
        SingletonRegistry.Register("PopUpManager.IsInit", static () => IsInit = false);
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsInit = false;
    }
}
