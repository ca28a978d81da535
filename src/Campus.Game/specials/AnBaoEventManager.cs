/// <summary>The security events of a map scene.</summary>
public sealed class AnBaoEventManager : MonoSingletonAuto<AnBaoEventManager>
{
}
