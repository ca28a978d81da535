using System.Collections;
using Campus.Engine;

/// <summary>
/// Brings the map's people in. For now it only reports the map ready once the map scene has started,
/// so loading can finish; restoring and scheduling the characters come with the characters.
/// </summary>
public class Spawner : MonoSingletonAuto<Spawner>
{
    /// <summary>The saved people of the map are restored.</summary>
    public static bool IsInit;

    protected override void Init()
    {
        SingletonRegistry.Register("Spawner.IsInit", static () => IsInit = false);
        IsInit = false;
    }

    protected override void Start() => StartRoutine(WaitForMap());

    IEnumerator WaitForMap()
    {
        while (!GameManager.IsInit) yield return null;
        IsInit = true;
    }
}
