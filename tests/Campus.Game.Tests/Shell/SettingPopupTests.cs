/*
 * Checks the settings popup and the consent popup together with the settings store, audio mixer,
 * purchase ledger and events they act on. A popup is raised by event, stepped until it has opened,
 * then driven through its toggles or its own methods. The map has to be started before that, and a
 * test that needs its own store installs it earlier still, so that the start already reads from
 * it. Outcomes are read from stored keys, mixer values, toasts and popup visibility.
 */
using Campus.Engine;
using Campus.Engine.Audio;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class SettingPopupTests : ShellTestBase
{
    Setting Open()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Setting);
        Host.Step(40);
        var popup = Views.GetPopup(UIConst.Popup_Setting)!;
        Assert.True(popup.isVisible);
        return popup.GetComponent<Setting>()!;
    }

    static float Db(string p) { AudioManager.Mixer.GetFloat(p, out var v); return v; }

    [Fact]
    public void SwitchesStartOnAndWriteOnlyWhenTouchedAndTheChoiceSurvivesARestart()
    {
        // The random part of the name keeps runs apart; the finally block removes the folder.
        string dir = Path.Combine(Path.GetTempPath(), "campus-setting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "settings.json");
            Storage.Install(Host, SettingsStore.OpenFile(file), Store);
            StartMap();
            var s = Open();
            Assert.True(s.MusicToggle!.isOn);
            Assert.True(s.SoundToggle!.isOn);
            // A missing key reads as on, and opening the popup must not write one. That keeps an
            // untouched switch distinct from a chosen one.
            Assert.False(Settings.HasKey("isMusicOn"));
            Assert.False(Settings.HasKey("isSoundOn"));
            Assert.Equal("Music", s.yinYueText!.text);
            Assert.StartsWith("did: ", s.DidText!.text);

            Assert.True(s.MusicToggle.Click());
            // The fallback is 1, so reading 0 proves the click stored a value.
            Assert.Equal(0, Settings.GetInt("isMusicOn", 1));
            Assert.False(Settings.HasKey("isSoundOn"));
            Assert.Equal(-100f, Db(AudioMixer.MusicVolume));
            // The second store is opened from the file, so the change has to be on disk by now.
            Assert.True(Settings.Save());

            // The next run: a new store on the same file, the audio manager and a new popup read it.
            var next = SettingsStore.OpenFile(file);
            Assert.Equal(0, next.GetInt("isMusicOn", 1));
            Storage.Install(Host, next, Store);
            // Put back to 0 so that the -100 checked below can come just from the stored choice
            // being applied again.
            AudioManager.Mixer.SetFloat(AudioMixer.MusicVolume, 0);
            // Built straight from the layout, because the view manager still holds the popup of
            // the first run.
            var again = SettingLayout.CreateSetting(SceneObject.FindObjectOfType<UICanvas>()!.transform).GetComponent<Setting>()!;
            Host.Step();
            Assert.False(again.MusicToggle!.isOn);
            Assert.True(again.SoundToggle!.isOn);
            Assert.Equal(-100f, Db(AudioMixer.MusicVolume));
            Assert.False(next.HasKey("isSoundOn"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestoreHidesThePopupAndToastsAndAsksTheStoreOnlyOnce(bool restoredBefore)
    {
        StartMap();
        // An earlier install bought builder 4; the store's ledger still holds it.
        var ledger = DesktopStore.GetInstance().Ledger;
        // The ledger counts products from zero, one below the product number.
        ledger.StageGranted(ledger.AddPaid(false, DesktopStoreProducts.Builder - 1));
        if (restoredBefore) Settings.SetInt("isRestore", 1);
        var s = Open();
        string? toast = null;
        using var sub = new Releaser(EventManager.OnShowToast.Subscribe((_, text) => toast = text));
        s.PurchaseRestore();
        Host.Step(40);
        // With the mark already set, builder 4 stays locked, yet the popup closes and the toast
        // appears in both cases.
        Assert.Equal(!restoredBefore, BuilderManager.GetBuilderById(4)!.isUnlock);
        Assert.False(Views.GetPopup(UIConst.Popup_Setting)!.isVisible);
        Assert.Equal("Restore requested", toast);
    }

    [Fact]
    public void CopyPutsTheDeviceIdAndTheUserIdOnTheClipboard()
    {
        StartMap();
        Constant.Config.UID = "u42";
        var s = Open();
        s.Copy();
        Assert.Equal(NativeBridgeManager.GetSdkDeviceID() + "|u42", Clipboard.Current.text);
        // Two calls must agree, since the copied id is useful just when it stays the same.
        Assert.Equal(NativeBridgeManager.GetSdkDeviceID(), NativeBridgeManager.GetSdkDeviceID());
        Constant.Config.UID = "";
    }

    [Theory]
    [InlineData(2026, true)]
    [InlineData(2019, false)]
    public void TheConsentPopupRemembersItWasShownAndOpensTheFirstLoginRewardOnlyWithAPlausibleServerDate(int year, bool opens)
    {
        StartMap();
        GuideManager.IsStart = true;
        Assert.False(Settings.HasKey(IDFAToast.ShownKey));
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_IDFA);
        Host.Step(40);
        var popup = Views.GetPopup(UIConst.Popup_IDFA)!;
        // Checked before goOn is called: showing the popup is what sets the key, not answering it.
        Assert.Equal("1", Settings.GetString(IDFAToast.ShownKey));
        Assert.Equal("Continue", popup.GetComponent<IDFAToast>()!.go!.text);
        var save = GameDataManager.instance.GetData();
        // An empty date means no login has been recorded, so the server year alone decides between
        // the two cases.
        save.lastLoginDate = "";
        TimeUtil.ServerTime = new DateTime(year, 3, 4, 10, 0, 0);
        var opened = new List<string>();
        using var sub = new Releaser(EventManager.OnPopUI.Subscribe(opened.Add));
        popup.GetComponent<IDFAToast>()!.goOn();
        Host.RunFor(1.5);
        Assert.Empty(opened);   // waits for the load
        // Nothing opens in the 1.5 s before these instances are requested; the 4 s afterwards
        // leave time for the reward.
        AudioManager.GetInstance(); EffectManager.GetInstance(); TimeManager.GetInstance();
        Host.RunFor(4);
        Assert.Equal(opens, opened.Contains(UIConst.Popup_SevenLogin));
        // The login day is recorded along with the reward: 2019 opens nothing and leaves the date
        // empty.
        Assert.Equal(opens ? DateText.Write(new DateTime(2026, 3, 4)) : "", save.lastLoginDate);
    }

    /// <summary>
    /// Lets a using declaration end an event subscription when the test leaves its scope, also
    /// after a failed assertion.
    /// </summary>
    sealed class Releaser(IRelease r) : IDisposable { public void Dispose() => r.Release(); }
}
