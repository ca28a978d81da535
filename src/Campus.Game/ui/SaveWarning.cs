using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// A banner over everything while the save or the settings cannot be written: the player learns that
/// progress is not being kept, and why, instead of finding out at the next start. The stores keep
/// retrying; the banner goes when a write gets through.
/// </summary>
public sealed class SaveWarning : MonoSingleton<SaveWarning>
{
    public const int SortOrder = 4000;

    SceneObject? _banner;
    UIText? _text;
    string? _shownSave, _shownSettings;

    /// <summary>The banner's text while it shows, "" otherwise.</summary>
    public string Shown => _banner != null && _banner.activeSelf && _text != null ? _text.text : "";

    protected override void Init()
    {
        var canvas = UIBuild.Canvas("SaveWarningCanvas", SortOrder);
        canvas.transform.SetParent(transform, false);
        var panel = UIBuild.Image(canvas.transform, "SaveWarning", Color.FromHex("#B3261E"), new Vector2(1500, 120), 18f);
        panel.raycastTarget = false;
        panel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1500, 120), new Vector2(0, -170));
        _text = UIBuild.Text(panel.transform, "Text", "", 34f, Color.White, new Vector2(1460, 110));
        _text.rectTransform.Stretch(20, 6, 20, 6);
        _text.outlineWidth = 2f;
        _banner = panel.sceneObject;
        _banner.SetActive(false);
    }

    protected override void Update()
    {
        // Two string compares a frame; a text is made only when a reason changes.
        string? save = Saves.Store.LastWriteError;
        string? settings = Settings.Store.LastWriteError;
        if (string.Equals(save, _shownSave, StringComparison.Ordinal) && string.Equals(settings, _shownSettings, StringComparison.Ordinal)) return;
        _shownSave = save;
        _shownSettings = settings;
        if (_banner == null || _text == null) return;
        string? reason = save ?? settings;
        if (reason == null)
        {
            _banner.SetActive(false);
            return;
        }
        string what = save != null ? "Progress cannot be saved" : "Settings cannot be saved";
        _text.text = what + ": " + reason + "\nThe game keeps trying; quitting now loses what was not saved.";
        _banner.SetActive(true);
        Log.Warn("shown to the player: " + what + ": " + reason);
    }
}
