/// <summary>The trial map's controller.</summary>
public sealed class ExperenceGameManager : MonoSingletonAuto<ExperenceGameManager>
{
}
