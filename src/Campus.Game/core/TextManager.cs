using Campus.Engine;

namespace Core.Data;

/// <summary>
/// Turns text keys ("text_" + row id) into the texts of one language, chosen once per run: the system
/// language, or in a debug build the developer panel's "debug_language".
/// </summary>
public sealed partial class TextManager : SingletonBase<TextManager>
{
    public const string DebugLanguageKey = "debug_language";
    public const string KeyPrefix = "text_";
    public const string MissWord = "文字丢失 - Miss Word";

    /// <summary>Codes by "debug_language" number.</summary>
    public static readonly string[] LanguageCodes = ["cn", "en", "kr", "jp", "tw"];

    /// <summary>The system locale; tests replace it.</summary>
    internal static Func<string?> DeviceLocale = ReadLocale;

    /// <summary>The chosen language code, or null when a debug number named none.</summary>
    public string? language;

    readonly Dictionary<string, string> _textDic = new();
    readonly HashSet<string> _missing = new();

    protected override void Init()
    {
        string? locale = DeviceLocale();
        Log.Info("当前系统语言为:" + NormaliseLocale(locale));
        var rows = LoadTextRows();
        if (NativeBridgeManager.IsDebug())
        {
            int n = Settings.GetInt(DebugLanguageKey, 0);
            language = n >= 0 && n < LanguageCodes.Length ? LanguageCodes[n] : null;
        }
        else language = LanguageFromLocale(locale);
        if (language is null) return;
        foreach (var row in rows)
        {
            string key = KeyPrefix + row.id;
            if (!_textDic.TryAdd(key, TextOf(row, language) ?? ""))
                Log.Error($"textConfig: id {row.id} appears twice; the first row is kept");
        }
        Log.Info("语言读取完毕");
    }

    static string? TextOf(TextConfig row, string code) => code switch
    {
        "cn" => row.cn,
        "en" => row.en,
        "kr" => row.kr,
        "jp" => row.jp,
        "tw" => row.tw,
        _ => null,
    };

    /// <summary>The text of a key; a word that is no text key comes back unchanged.</summary>
    public string GetString(string? key)
    {
        if (string.IsNullOrEmpty(key) || !key.StartsWith(KeyPrefix, StringComparison.Ordinal)) return key ?? "";
        if (_textDic.TryGetValue(key, out var text)) return text;
        // Screens ask every frame; one line per missing key is enough.
        if (_missing.Add(key)) Log.Warn("文字丢失:" + key);
        return MissWord;
    }

    /// <summary>Whether the chosen language has a text for the key.</summary>
    public bool HasText(string key) => _textDic.ContainsKey(key);

    static string? ReadLocale()
    {
        foreach (var name in (string[])["LC_ALL", "LANG"])
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return null;
    }

    /// <summary>"zh_TW.UTF-8" gives "zh_tw": no encoding or modifier, '_' between the parts, lower case.</summary>
    internal static string NormaliseLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        string s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        return s.Replace('-', '_').ToLowerInvariant();
    }

    /// <summary>Language code of a system locale: Japanese, Korean, simplified or traditional Chinese, else English.</summary>
    public static string LanguageFromLocale(string? locale)
    {
        string s = NormaliseLocale(locale);
        string[] parts = s.Split('_');
        switch (parts[0])
        {
            case "ja": return "jp";
            case "ko": return "kr";
            case "zh":
                foreach (var p in parts.Skip(1))
                {
                    if (p is "cn" or "sg" or "hans") return "cn";
                    if (p is "tw" or "hk" or "mo" or "hant") return "tw";
                }
                return "en";
            default: return "en";
        }
    }
}
