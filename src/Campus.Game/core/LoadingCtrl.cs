using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

/// <summary>
/// The loading scene's controller: classifies the player, starts the platform stand-ins, reports the
/// start, then loads the saved map's scene behind the bar (0 to 0.5 while the scene loads, 0.5 to 1
/// while the managers get ready) with rotating tips, and removes itself once the map is playable.
/// A table, the save or the map that cannot be read is named on the screen instead of a bar that
/// stops without a word.
/// </summary>
public class LoadCtrl : Component
{
    public const string IsNewUserKey = "IsNewUser_1";
    const string StarGameInit = "star_game_init";

    public SceneObject? logo_cn, logo_en, logo_ww;
    public UIText? TipText;
    public UIText? version;
    public UIProgressBar? Progressor;
    /// <summary>The line that names what could not be read.</summary>
    public UIText? ErrorText;
    /// <summary>Offered when the saved game cannot be read: a new game, the old save kept aside.</summary>
    public UIButton? NewGameButton;
    AsyncOperation? _currentAsyncOperation;
    readonly List<string> _tips = new();
    int _tipIndex;

    /// <summary>What stops loading now ("" while nothing does).</summary>
    public string CurrentError { get; private set; } = "";

    /// <summary>The bar's target value.</summary>
    public float Progress => Progressor?.value ?? 0f;

    /// <summary>What the start said about a damaged settings file ("" when it read).</summary>
    public string SettingsNotice { get; private set; } = "";

    protected override void Awake()
    {
        // The canvas scales by its smaller side, so a wide screen needs no fitting of its own.
        SettingsNotice = RecoverSettings();
        ClassifyPlayer();
        StartPlatform();
    }

    /// <summary>
    /// A damaged settings file holds every write, so no preference would persist this session. Settings
    /// are small and made again, unlike the save: the file is moved aside, the store writes again (with
    /// what its backup held, or nothing), and the player is told. "" when the file read.
    /// </summary>
    static string RecoverSettings()
    {
        var store = Settings.Store;
        var err = store.LoadError;
        if (err == null || !store.WritesBlocked) return "";
        bool reset = store.ResetAfterCorruption();
        string kept = err.ReadBackup ? "the last backed-up settings are used" : "settings start from their defaults";
        string notice = reset
            ? $"Settings: {err.File} could not be read ({err.Reason}); {kept}"
            : $"Settings: {err.File} could not be read ({err.Reason}) and could not be reset; settings will not be kept this session";
        Log.Warn("loading: " + notice);
        return notice;
    }

    /// <summary>What the start recovered from and the player should know: a reset settings file, a save
    /// that went on from its previous copy ("" when there was nothing).</summary>
    public string Notice { get; private set; } = "";

    void ShowNotice()
    {
        string save = GameDataManager.instance.LoadWarning;
        Notice = SettingsNotice == "" ? save : save == "" ? SettingsNotice : SettingsNotice + "\n" + save;
        if (Notice == "" || ErrorText == null) return;
        ErrorText.text = Notice;
        ErrorText.sceneObject.SetActive(true);
    }

    static void ClassifyPlayer()
    {
        int state = Settings.GetInt(IsNewUserKey, 0);
        if (state is not (1 or 2) && state != 0) state = 0;
        if (state == 0)
        {
            int step = GameDataManager.instance.GetGuideStepId();
            state = step is >= 1 and <= 5 ? (int)UserBehavior.UserState.New : (int)UserBehavior.UserState.Old;
            Settings.SetInt(IsNewUserKey, state);
        }
        else
        {
            _ = GameDataManager.instance;
        }
        UserBehavior.State = (UserBehavior.UserState)state;
    }

    static void StartPlatform()
    {
        // The local ad stand-in is ready at once: the first rewarded ad loads now. No ad key is built in.
        string uid = NetworkManager.GetInstance().GETAppInfoUid();
        Log.Info("ads initialised (local stand-in) for " + (NativeBridgeManager.IsDebug() ? uid : "this install"));
        AdManager.GetInstance().LoadRewardAd();
    }

    protected override void Start()
    {
        string lang = TextManager.instance.language ?? "en";
        logo_cn?.SetActive(lang == "cn");
        logo_ww?.SetActive(lang == "tw");
        logo_en?.SetActive(lang is not ("cn" or "tw"));
        Global.CurSceneState = ActivitySceneState.Loading;
        var net = NetworkManager.GetInstance();
        net.PostStart();
        net.GetServerTime(static () =>
        {
            CardSystem.RefreshBoxGetCounts();
            AdsManager.GetInstance().ClearAdCounts();
        }, null);
        Log.Info("loading Start");
        StartRoutine(Loading());
        ShowNotice();
        if (version != null) version.text = "v" + AppVersion();
        StartTips();
        var props = new JsonObject { ["initid"] = 0, ["initresult"] = 0 };
        GameAnalytics.Send(StarGameInit, props);
        if (NativeBridgeManager.IsDebug()) Config.INTER_SHOW_CD = 50;
    }

    static string AppVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(LoadCtrl).Assembly.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    IEnumerator Loading()
    {
        var tick = new WaitForSecondsRealtime(0.1f);
        yield return new WaitForSecondsRealtime(1f);

        // Nothing to load over a table or a save that cannot be read.
        while (CheckErrors()) yield return tick;

        int map = (int)Global.curMapID;
        if (!EngineHost.Current.Scenes.IsRegistered(map))
        {
            ShowError($"The map scene {map} is missing (no file Maps/map{map}.json)");
            yield break;
        }
        string mapError = MapFileError(map);
        if (mapError != "")
        {
            ShowError(mapError);
            yield break;
        }
        _currentAsyncOperation = SceneManager.LoadSceneAsync(map, LoadSceneMode.Additive);
        _currentAsyncOperation.allowSceneActivation = false;
        Log.Info("loading OnProgress Start");
        while (_currentAsyncOperation.progress < 0.5f)
        {
            SetBar(_currentAsyncOperation.progress * 0.5f);
            Log.Info("loading OnProgress LoadSceneAsync " + _currentAsyncOperation.progress);
            yield return tick;
        }
        Log.Info("loading OnProgress LoadDone");
        SetBar(0.5f);
        yield return new WaitForSecondsRealtime(1f);

        _currentAsyncOperation.allowSceneActivation = true;
        float activatedAt = Time.realtimeSinceStartup;
        Global.InitSingleManager();
        float waited = 0f;
        while (!(Global.IsLoadDone && Spawner.IsInit))
        {
            float share = Global.LoadProgress(0.5f);
            SetBar(0.5f + share);
            Log.Info("loading Global.IsLoadDone " + share);
            CheckErrors();
            waited += 0.1f;
            if (waited > 10f && CurrentError == "" && _currentAsyncOperation.isDone && GameManager.GetInstance() == null)
                ShowError($"The map scene {map} could not be built; the log names the fault");
            yield return tick;
        }
        Log.Info("loading Global.IsLoadDone End");
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "loading: map ready {0:F3} s after its scene was let in, {1:F3} s after the start", Time.realtimeSinceStartup - activatedAt, Time.realtimeSinceStartup));
        if (Progressor != null)
        {
            Progressor.animateChanges = true;
            Progressor.animationDuration = 0.5f;
            Progressor.value = 1f;
        }
        CardSystem.StartTimer();
        CardSystem.SetBoxFreeTime();
        yield return new WaitForSecondsRealtime(1f);
        Log.Info("loading Destroy");
        SceneObject.Destroy(sceneObject);
        Log.Info("loading OnProgress End");
    }

    /// <summary>The fault of the map's file, read before its scene is built ("" when it reads).</summary>
    static string MapFileError(int map)
    {
        try
        {
            Campus.Game.World.MapFile.Load(Campus.Game.World.MapFile.PathOf(map));
            return "";
        }
        catch (Campus.Game.World.MapFileException ex)
        {
            return "Map: " + ex.Message;
        }
    }

    void SetBar(float v)
    {
        if (Progressor == null) return;
        Progressor.animateChanges = false;
        Progressor.value = v;
    }

    /// <summary>Shows what cannot be read; true while loading cannot go on.</summary>
    bool CheckErrors()
    {
        string error = LoadErrors.Current();
        if (error == CurrentError) return error != "";
        if (error == "")
        {
            CurrentError = "";
            if (ErrorText != null) ErrorText.sceneObject.SetActive(false);
            NewGameButton?.sceneObject.SetActive(false);
            return false;
        }
        ShowError(error);
        NewGameButton?.sceneObject.SetActive(GameDataManager.instance.IsSaveLocked);
        return true;
    }

    void ShowError(string error)
    {
        CurrentError = error;
        Log.Error("loading stopped: " + error);
        if (ErrorText == null) return;
        ErrorText.text = error;
        ErrorText.sceneObject.SetActive(true);
    }

    /// <summary>The player chose a new game over a save that cannot be read.</summary>
    public void StartNewGame()
    {
        if (!GameDataManager.instance.IsSaveLocked) return;
        GameDataManager.instance.StartNewGame();
        CheckErrors();
    }

    // ---- tips ----

    void StartTips()
    {
        _tips.Clear();
        _tips.AddRange(PickTips());
        if (_tips.Count == 0) return;
        _tipIndex = 0;
        ShowTip(_tips[0]);
        if (_tips.Count > 1) StartRoutine(CycleTips());
    }

    /// <summary>One tip for each low student need of the map, else one general tip.</summary>
    public static List<string> PickTips()
    {
        var picked = new List<string>();
        var rows = GameConfigManager.instance.TipsConfig;
        var low = GameDataManager.IsInit ? GameDataManager.instance.GetMinProperty() : new List<int>();
        if (low.Count == 0) low = [4];
        foreach (int p in low)
        {
            if (!rows.TryGetValue(p, out var row) || row.tips.Length == 0) continue;
            picked.Add(row.tips[RandomSource.Range(0, row.tips.Length)]);
        }
        return picked;
    }

    IEnumerator CycleTips()
    {
        var wait = new WaitForSecondsRealtime(4f);
        while (true)
        {
            yield return wait;
            _tipIndex = (_tipIndex + 1) % _tips.Count;
            ShowTip(_tips[_tipIndex]);
        }
    }

    void ShowTip(string key)
    {
        if (TipText != null) TipText.text = TextManager.instance.GetString(key);
    }

    /// <summary>The tip shown now.</summary>
    public string CurrentTip => TipText?.text ?? "";
}

/// <summary>What stops the start of a run, with the file and row that caused it.</summary>
public static class LoadErrors
{
    public static string Current()
    {
        if (!string.IsNullOrEmpty(GameConfigManager.LoadError)) return "Config: " + GameConfigManager.LoadError;
        if (!GameConfigManager.IsInit) _ = GameConfigManager.instance;
        if (!string.IsNullOrEmpty(GameConfigManager.LoadError)) return "Config: " + GameConfigManager.LoadError;
        var data = GameDataManager.instance;
        if (data.LoadError != "") return "Save: " + data.LoadError;
        if (TimeManager.LoadError != "") return "Config: " + TimeManager.LoadError;
        return "";
    }
}

/// <summary>A smaller loading overlay a scene can carry: it fills its bar from 0.9 to 1 and goes.</summary>
public class GameLoadorCtrl : Component
{
    public UIProgressBar? Progressor;

    protected override void Start()
    {
        Progressor?.SetValueImmediate(0.9f);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        var tick = new WaitForSecondsRealtime(0.1f);
        yield return tick;
        while (!Global.IsLoadDone)
        {
            if (Progressor != null) Progressor.value = 0.9f + Global.LoadProgress(0.1f);
            yield return tick;
        }
        Log.Info("loading Global.IsLoadDone End");
        if (Progressor != null)
        {
            Progressor.animateChanges = true;
            Progressor.animationDuration = 0.5f;
            Progressor.value = 1f;
        }
        yield return new WaitForSecondsRealtime(1f);
        Log.Info("loading OnProgress End");
        SceneObject.Destroy(sceneObject);
    }
}
