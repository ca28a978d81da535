/*
 * Runs the loading screen from its first frame to the map start and checks what the player would
 * see on the way. Begin loads the loading scene and returns its LoadCtrl; a test then steps Host
 * until Gone reports that the screen has removed itself. Whatever the start must find, such as a
 * broken table, a damaged store or a prepared save, has to be installed before Begin is called.
 * The constructor records the reset and success events, and Dispose releases those subscriptions.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Campus.Game.World;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The whole start of a run on the real tables and map 1: loading scene, bar, map start.</summary>
public class StartUpTests : ShippedGameTestBase
{
    /// <summary>
    /// Each entry pairs an event with the value of GameManager.IsInit at the moment it was raised,
    /// so the list proves both the order and the state.
    /// </summary>
    readonly List<string> _events = new();
    readonly List<IRelease> _subs = new();

    public StartUpTests()
    {
        _subs.Add(EventManager.OnResetUI.Subscribe(() => _events.Add("reset:" + GameManager.IsInit)));
        _subs.Add(EventManager.OnInitSuccess.Subscribe(() => _events.Add("success:" + GameManager.IsInit)));
    }

    public override void Dispose()
    {
        // The events are static, so handlers left subscribed would outlive this test and keep
        // writing to its list.
        foreach (var s in _subs) s.Release();
        base.Dispose();
    }

    LoadCtrl Begin()
    {
        Host.Scenes.LoadScene(LoadingScene.BuildIndex);
        Host.Step(2); // built at the end of the first frame, started in the second
        return SceneObject.FindObjectOfType<LoadCtrl>()!;
    }

    /// <summary>
    /// Relies on Component's == treating a removed component as null: the tests' ctrl variable
    /// keeps its reference throughout, so a plain reference check would stay false for ever.
    /// </summary>
    static bool Gone(Component c) => c == null;

    [Fact]
    public void A_new_game_loads_map_1_behind_the_bar_and_the_clock_runs()
    {
        var ctrl = Begin();
        var bars = new List<float>();
        bool mapLoadedBeforeHalf = false;
        // The frame limit ends the loop if loading hangs, and the assertion after it then reports
        // that.
        for (int i = 0; i < 600 && !Gone(ctrl); i++)
        {
            Host.Step();
            // The screen can vanish during the step just made, so this is checked again before
            // Progress is read from it.
            if (Gone(ctrl)) break;
            bars.Add(ctrl.Progress);
            if (ctrl.Progress < 0.5f && Host.Scenes.GetSceneByBuildIndex(1) != null) mapLoadedBeforeHalf = true;
        }

        Assert.True(Gone(ctrl), "the loading screen removes itself");
        Assert.False(mapLoadedBeforeHalf);
        // Comparing the samples with their sorted copy fails on any backward step, while equal
        // neighbours are allowed.
        Assert.Equal(bars.OrderBy(b => b), bars);               // the bar only moves forward
        Assert.Contains(0.5f, bars);
        Assert.Equal(1f, bars[^1]);
        Assert.True(Global.IsLoadDone && Spawner.IsInit);
        // The loading scene stays loaded under the map scene.
        Assert.NotNull(Host.Scenes.GetSceneByBuildIndex(0));
        Assert.NotNull(Host.Scenes.GetSceneByBuildIndex(1));
        // Reset is raised once while IsInit is still false, and success once after it has turned
        // true.
        Assert.Equal(["reset:False", "success:True"], _events);

        var tm = TimeManager.GetInstance();
        Assert.Equal(9, tm.Hour); // a new game starts its first tutorial step at 9:00
        double money = GameDataManager.instance.GetMoney();
        // Long enough for the clock to pass from 9 to 10. By then money has come in and hour 10 is
        // already in the stored save.
        Host.RunFor(30.5);
        Assert.Equal(10, tm.Hour);
        Assert.True(GameDataManager.instance.GetMoney() > money);
        Assert.Equal(10, StoredSave().maps[0].offLineHour);
    }

    SaveData StoredSave()
    {
        // Reads the save back from the store and not from GameDataManager, so it shows what was
        // really written. A parse failure reports its own error text.
        Assert.True(SaveDataJson.TryDeserialize(Saves.Read(GameDataManager.SAVE_KEY), out var s, out string err), err);
        return s!;
    }

    [Fact]
    public void A_broken_table_is_named_on_the_loading_screen_and_loading_waits()
    {
        // Kept so that tables other than roomConfig still come from the shipped reader. IsInit is
        // cleared so that the tables are read again through the replacement.
        var shipped = ConfigText.Reader;
        GameConfigManager.IsInit = false;
        // The second row has text where a number belongs, and the error must name it as row 2,
        // counting from one.
        ConfigText.Reader = path => path == "Config/roomConfig"
            ? "[{\"id\": 1, \"type\": 1},\n{\"id\": \"two\"}]"
            : shipped(path);
        var ctrl = Begin();
        Host.RunFor(5);

        Assert.False(Gone(ctrl));
        Assert.Contains("roomConfig", ctrl.CurrentError);
        Assert.Contains("row 2", ctrl.CurrentError);
        Assert.True(ctrl.ErrorText!.sceneObject.activeSelf);
        Assert.Equal(ctrl.CurrentError, ctrl.ErrorText.text);
        Assert.Null(Host.Scenes.GetSceneByBuildIndex(1));
        // A new game is not offered here, unlike with an unreadable save: a fresh save would not
        // mend a table.
        Assert.False(ctrl.NewGameButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void An_unreadable_save_is_named_kept_and_replaced_only_by_a_chosen_new_game()
    {
        // JSON cut off in the middle, so it cannot be parsed.
        Saves.Write(GameDataManager.SAVE_KEY, "{\"money\": 12, \"maps\": [");
        var ctrl = Begin();
        Host.RunFor(3);

        Assert.StartsWith("Save:", ctrl.CurrentError);
        Assert.True(ctrl.NewGameButton!.sceneObject.activeSelf);
        // The unreadable text must stay in the store untouched until the player clicks the button.
        // After the click a copy is found under a key with the .bak- suffix.
        Assert.Equal("{\"money\": 12, \"maps\": [", Saves.Read(GameDataManager.SAVE_KEY));
        Assert.Null(Host.Scenes.GetSceneByBuildIndex(1));

        ctrl.NewGameButton.GetComponent<UIButton>()!.Click();
        Assert.True(Host.RunUntil(() => Gone(ctrl), 600));
        Assert.True(Global.IsLoadDone);
        Assert.Contains(Saves.Keys, k => k.StartsWith(GameDataManager.SAVE_KEY + ".bak-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_settings_file_is_reported_on_the_loading_screen_and_settings_persist_again()
    {
        // These bytes cannot be read as settings, so the new store blocks its writes. The start
        // then has to set the file aside and lift the block, or the classification could not be
        // saved.
        var medium = new MemoryStoreMedium("settings.dat") { Main = "not a settings file"u8.ToArray() };
        var settings = new SettingsStore(medium);
        Assert.True(settings.WritesBlocked);
        Storage.Install(Host, settings, Saves);

        var ctrl = Begin();

        Assert.StartsWith("Settings: settings.dat", ctrl.SettingsNotice);
        Assert.True(ctrl.ErrorText!.sceneObject.activeSelf);
        Assert.Equal(ctrl.SettingsNotice, ctrl.Notice);
        Assert.Equal(ctrl.Notice, ctrl.ErrorText.text);
        Assert.False(settings.WritesBlocked);
        Assert.Single(medium.Aside); // the damaged file is kept aside, not deleted
        // The classification written at the start reaches the disk, and loading goes on.
        Assert.True(settings.Save());
        // Opens a second store over the saved bytes, so the key is found in what was written and
        // not just in memory.
        Assert.True(new SettingsStore(new MemoryStoreMedium("copy") { Main = medium.Main }).HasKey(LoadCtrl.IsNewUserKey));
        Assert.True(Host.RunUntil(() => Gone(ctrl), 600));
    }

    [Fact]
    public void A_save_that_goes_on_from_its_previous_copy_is_told_on_the_loading_screen()
    {
        var medium = new MemoryStoreMedium("save.dat");
        var first = new SaveStore(medium);
        string template = ConfigText.ReadBesideExecutable(GameDataManager.TEMPLATE_PATH)!;
        first.Write(GameDataManager.SAVE_KEY, template);
        first.Write(GameDataManager.SAVE_KEY, template); // the first write is now the backup
        // Changing one byte near the end spoils the main copy and leaves the backup intact. A new
        // store over the same medium then has to fall back to that backup.
        medium.Main![^3] ^= 0x5A;
        Storage.Install(Host, Prefs, new SaveStore(medium));

        var ctrl = Begin();

        Assert.Contains("previous copy", ctrl.Notice);
        Assert.True(ctrl.ErrorText!.sceneObject.activeSelf);
        Assert.Equal(ctrl.Notice, ctrl.ErrorText.text);
        Assert.True(Host.RunUntil(() => Gone(ctrl), 600));
    }

    /// <summary>
    /// Steps 1 and 5 give state 1, while 0 and 6 just outside them give state 2, as does 12.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(0, 2)]
    [InlineData(12, 2)]
    [InlineData(6, 2)]
    public void Players_are_classified_once_by_their_tutorial_step(int step, int state)
    {
        var save = SaveDataJson.Deserialize<SaveData>(ConfigText.ReadBesideExecutable(GameDataManager.TEMPLATE_PATH)!)!;
        save.guideStepId = step;
        Saves.Write(GameDataManager.SAVE_KEY, SaveDataJson.Serialize(save));
        // The classification is already stored when Begin returns, so no further frames are run.
        Begin();
        Assert.Equal(state, Prefs.GetInt(LoadCtrl.IsNewUserKey));
        Assert.Equal((UserBehavior.UserState)state, UserBehavior.State);
    }

    [Fact]
    public void A_stored_classification_is_never_evaluated_again()
    {
        // State 2 is stored although a new game would be given 1, so a second evaluation would
        // show up as a changed value.
        Prefs.SetInt(LoadCtrl.IsNewUserKey, 2);
        Begin(); // a new game: step 1 would make a new player
        Assert.Equal(2, Prefs.GetInt(LoadCtrl.IsNewUserKey));
    }

    [Fact]
    public void Tips_follow_the_low_needs_and_alternate_every_four_seconds()
    {
        var save = SaveDataJson.Deserialize<SaveData>(ConfigText.ReadBesideExecutable(GameDataManager.TEMPLATE_PATH)!)!;
        // The needs stand in the order clean, satiety, mood, health, study. Clean at 40 and mood
        // at 60 are the low ones, so exactly two tips take turns.
        save.maps[0].students.Add(new StudentData { registerUid = 0x02101010, property = new() { 40, 150, 60, 150, 100 } });
        Saves.Write(GameDataManager.SAVE_KEY, SaveDataJson.Serialize(save));
        var ctrl = Begin();

        EffectManager.DestroyInstance(); // holds the loading screen up long enough to see the tips turn
        string first = ctrl.CurrentTip;
        var text = global::Core.Data.TextManager.instance;
        Assert.Equal(text.GetString("text_60000"), first); // cleanliness
        // Slightly over four seconds, to land just past the first change. The next four seconds
        // pass the second change, which wraps round to the first tip.
        Host.RunFor(4.05);
        Assert.False(Gone(ctrl));
        Assert.Equal(text.GetString("text_60200"), ctrl.CurrentTip); // mood
        Host.RunFor(4);
        Assert.Equal(first, ctrl.CurrentTip);
    }

    [Fact]
    public void Without_students_one_general_tip_is_shown() =>
        Assert.Equal(["text_60400"], GetTipsOfNewGame());

    List<string> GetTipsOfNewGame()
    {
        // The start runs first so that PickTips, a static method, chooses from the new game's
        // data.
        Begin();
        return LoadCtrl.PickTips();
    }
}
