namespace Core.Data;

public sealed partial class TextManager
{
    /// <summary>The text table rows in file order; tests hand in their own.</summary>
    internal static Func<IReadOnlyList<TextConfig>>? RowsOverride;

    static IReadOnlyList<TextConfig> LoadTextRows() => RowsOverride?.Invoke() ?? GameConfigManager.instance.TextConfigs;
}
