/*
 * Builds and runs two popups, the settings and the tracking consent. SettingLayout registers one
 * factory for each; a factory makes the panel, adds the component, and stores the texts and
 * switches in its public fields, which Start later fills with translated text. Setting passes each
 * switch change to the audio manager and, once its start is done, to the settings store. IDFAToast
 * marks itself as shown when enabled, and its continue button starts a routine that outlives the
 * popup and offers the login reward on a first day.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;

/// <summary>
/// The settings popup "Setting": music and sound switches remembered in the settings store, the install's ids
/// for support (shown and copied), and the restore of earlier store purchases.
/// </summary>
public sealed class Setting : Component
{
    public const string PopupName = UIConst.Popup_Setting;

    public string sheZhiStr = "text_90010", yinYueStr = "text_90020", yinXiaoStr = "text_90021";
    public UIText? sheZhiText, yinYueText, yinXiaoText, DidText, restoreText, restoreDetail;
    public UIToggle? MusicToggle, SoundToggle;
    /// <summary>
    /// _isStart stays false until Start has applied the stored states; the toggle handlers write to
    /// the store only when it is true.
    /// </summary>
    bool _isStart, _isMusicOn, _isSoundOn;

    protected override void Start()
    {
        if (sheZhiText != null) sheZhiText.text = T(sheZhiStr);
        if (yinYueText != null) yinYueText.text = T(yinYueStr);
        if (yinXiaoText != null) yinXiaoText.text = T(yinXiaoStr);
        if (restoreText != null) restoreText.text = T("text_3592");
        if (restoreDetail != null) restoreDetail.text = T("text_3591");
        // Only a stored 1 counts as on. The fallback is also 1, so music and sound are on for an
        // install that has stored nothing yet.
        _isMusicOn = Settings.GetInt(AudioManager.MusicVolumeKey, 1) == 1;
        _isSoundOn = Settings.GetInt(AudioManager.SoundVolumeKey, 1) == 1;
        string did = NativeBridgeManager.GetSdkDeviceID();
        Log.Info("did=" + did);
        if (did.Length > 0 && DidText != null) DidText.text = "did: " + did;
        // The switch is moved without raising its change event, so the handler is called by hand
        // on the next line to bring the audio manager to the same state.
        MusicToggle?.SetIsOnWithoutNotify(_isMusicOn);
        OnMusicToggle(_isMusicOn);
        SoundToggle?.SetIsOnWithoutNotify(_isSoundOn);
        OnSoundToggle(_isSoundOn);
        // Set last, so applying the stored states never writes them back.
        _isStart = true;
    }

    /// <summary>
    /// Reached both from the switch's listener and from Start; the audio manager is set in both
    /// cases, the store only in the first.
    /// </summary>
    public void OnMusicToggle(bool isOn)
    {
        AudioManager.SetMusicSetting(isOn);
        if (_isStart) Settings.SetInt(AudioManager.MusicVolumeKey, isOn ? 1 : 0);
    }

    public void OnSoundToggle(bool isOn)
    {
        AudioManager.SetSoundSetting(isOn);
        if (_isStart) Settings.SetInt(AudioManager.SoundVolumeKey, isOn ? 1 : 0);
    }

    /// <summary>
    /// The native restore is requested only while the store has no "isRestore" key. Hiding the
    /// popup and showing the toast happen either way.
    /// </summary>
    public void PurchaseRestore()
    {
        if (!Settings.HasKey("isRestore")) NativeBridgeManager.PurchaseRestore();
        GetComponent<UIPopup>()?.Hide(false);
        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, T("text_3593"));
    }

    /// <summary>
    /// Joins the two ids with a bar, so device id "abc" and UID 42 give "abc|42". The device id is
    /// read again, not taken from the label, which carries a "did: " prefix.
    /// </summary>
    public void Copy() => Clipboard.Current.SetText(NativeBridgeManager.GetSdkDeviceID() + "|" + Constant.Config.UID);
}

/// <summary>The tracking-consent popup "IDFAToast": tells what is tracked, remembers it was shown, and on continue opens the first day's login reward.</summary>
public sealed class IDFAToast : Component
{
    public const string PopupName = UIConst.Popup_IDFA;
    public const string ShownKey = "idfa";

    public UIImage? image;
    public UIText? desc1, desc2, go, title;

    /// <summary>
    /// Being enabled is enough to count as shown; the key is written even if the player never
    /// presses continue.
    /// </summary>
    protected override void OnEnable() => Settings.SetString(ShownKey, "1");

    protected override void Start()
    {
        // The picture is chosen by language code; only a null language falls back to "en".
        if (image != null) TrySprite(image, "Image/Idfa/" + (TextManager.instance.language ?? "en"));
        if (desc1 != null) desc1.text = T("text_3586");
        if (desc2 != null) desc2.text = T("text_3587");
        if (go != null) go.text = T("text_3588");
        if (title != null) title.text = T("text_3589");
    }

    public void goOn()
    {
        GetComponent<UIPopup>()?.Hide(false);
        // The popup's own routines stop when it hides; the check runs on the popup manager.
        var owner = PopUpManager.HasInstance() ? (Component)PopUpManager.GetInstance() : this;
        owner.StartRoutine(FirstOpenSevenLoginUI());
    }

    /// <summary>Once the game is loaded and the tutorial lets it: on a first day, the seven-day login reward.</summary>
    public static IEnumerator FirstOpenSevenLoginUI()
    {
        var second = new WaitForSeconds(1f);
        // Polled once a second until the game is loaded, the guide flag is set and no guide is
        // running. Without a guide manager instance, no guide counts as running.
        while (!(Global.IsLoadDone && GuideManager.IsStart && !(GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning)))
            yield return second;
        yield return new WaitForSeconds(2f);
        var save = GameDataManager.instance.GetData();
        var now = TimeUtil.ServerTime;
        // A non-empty date means a login was already recorded. A server time before 2020 also ends
        // the routine, with nothing written, so a later run can still offer the reward.
        if (save.lastLoginDate.Length > 0 || now.Year < 2020) yield break;
        // Recorded before the popup is requested, so a second run of this routine stops at the
        // check above.
        save.lastLoginDate = DateText.Write(now);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_SevenLogin);
    }
}

/// <summary>The layouts of the settings and tracking-consent popups.</summary>
public static class SettingLayout
{
    static readonly Vector2 SettingSize = new(900, 700), IdfaSize = new(900, 760);

    public static void Register(UIViewManager vm)
    {
        vm.RegisterPopup(Setting.PopupName, CreateSetting);
        vm.RegisterPopup(IDFAToast.PopupName, CreateIdfa);
    }

    /// <summary>
    /// The component is added before the controls because their listeners and fields refer to it.
    /// Texts are created empty here and filled by Start.
    /// </summary>
    internal static SceneObject CreateSetting(Transform parent)
    {
        var (popup, panel) = Panel(parent, Setting.PopupName, SettingSize);
        var s = popup.sceneObject.AddComponent<Setting>();
        TitleBand(panel, SettingSize);
        s.sheZhiText = TextAt(panel, "PageTitleBg/TitleGroup/Text");
        Close(panel, () => popup.Hide(false));
        // The number is the row's distance from the panel's top. Rows are 84 high, so 200 and 300
        // leave a gap of 16 between them.
        s.MusicToggle = Switch(panel, "MusicToggle", 200, out s.yinYueText);
        s.MusicToggle.onValueChanged.AddListener(s.OnMusicToggle);
        s.SoundToggle = Switch(panel, "SoundToggle", 300, out s.yinXiaoText);
        s.SoundToggle.onValueChanged.AddListener(s.OnSoundToggle);
        s.DidText = Label(panel, "DidText", "", 26f, new Vector2(640, 40), new Vector2(0.5f, 1f), new Vector2(-80, -420), UITextAnchor.MiddleLeft, Grey);
        var copy = UIBuild.Button(panel, "CopyBtn", "", Color.FromHex("#3F8FD8"), new Vector2(120, 60), s.Copy);
        copy.Rect().Place(new Vector2(0.5f, 1f), new Vector2(120, 60), new Vector2(330, -420));
        // The icon below takes the place of the caption, so the button's own text object is
        // switched off.
        copy.transform.Find("Text")?.sceneObject.SetActive(false);
        UIBuild.Icon(copy.transform, "Icon", "Image/Icon/book", new Vector2(40, 40));
        var restore = UIBuild.Button(panel, "RestoreBtn", "", Color.FromHex("#F28C28"), new Vector2(360, 96), s.PurchaseRestore);
        restore.Rect().Place(new Vector2(0.5f, 0f), new Vector2(360, 96), new Vector2(0, 110));
        s.restoreText = TextAt(restore.transform, "Text");
        s.restoreDetail = Label(panel, "RestoreDetail", "", 24f, new Vector2(780, 70), new Vector2(0.5f, 0f), new Vector2(0, 40), UITextAnchor.MiddleCenter, Grey);
        return popup.sceneObject;
    }

    /// <summary>A row with its label on the left and a large on/off box on the right.</summary>
    static UIToggle Switch(Transform panel, string name, float y, out UIText? label)
    {
        var row = UIBuild.Image(panel, name + "Row", Soft, new Vector2(760, 84), 20f);
        row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(760, 84), new Vector2(0, -y));
        row.raycastTarget = false;
        label = Label(row.transform, "Label", "", 38f, new Vector2(500, 84), new Vector2(0, 0.5f), new Vector2(30, 0));
        // With the pivot on the left edge, the x of 30 is where the label begins, not where its
        // middle lies.
        label.rectTransform.pivot = new Vector2(0, 0.5f);
        // Made without a listener; the caller adds one after storing the toggle in the component.
        var t = UIBuild.Toggle(row.transform, name, "", null, new Vector2(96, 72));
        // Anchor and pivot are both on the right edge, so in the 760 wide row the box covers 644
        // to 740.
        t.Rect().Place(new Vector2(1, 0.5f), new Vector2(96, 72), new Vector2(-20, 0), new Vector2(1, 0.5f));
        return t;
    }

    /// <summary>
    /// The only way out wired here is the go button: no close button is added, so leaving through
    /// it always runs goOn.
    /// </summary>
    static SceneObject CreateIdfa(Transform parent)
    {
        var (popup, panel) = Panel(parent, IDFAToast.PopupName, IdfaSize);
        var s = popup.sceneObject.AddComponent<IDFAToast>();
        TitleBand(panel, IdfaSize);
        s.title = TextAt(panel, "PageTitleBg/TitleGroup/Text");
        s.image = UIBuild.Image(panel, "Image", Soft, new Vector2(300, 200), 24f);
        s.image.Rect().Place(new Vector2(0.5f, 1f), new Vector2(300, 200), new Vector2(0, -140));
        UIBuild.Icon(s.image.transform, "Icon", "Image/Icon/shield", new Vector2(120, 120));
        s.desc1 = Label(panel, "desc1", "", 32f, new Vector2(800, 110), new Vector2(0.5f, 1f), new Vector2(0, -400), UITextAnchor.MiddleCenter);
        s.desc2 = Label(panel, "desc2", "", 28f, new Vector2(800, 100), new Vector2(0.5f, 1f), new Vector2(0, -510), UITextAnchor.MiddleCenter, Grey);
        var b = UIBuild.Button(panel, "goBtn", "", UIBuild.ButtonGreen, new Vector2(360, 100), s.goOn);
        b.Rect().Place(new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(0, 40));
        s.go = TextAt(b.transform, "Text");
        return popup.sceneObject;
    }
}
