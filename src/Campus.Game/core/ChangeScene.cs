/*
 * Drives a map change from the show events of a popup. SetNextMap has to store the target before
 * the popup is shown; the show-started handler then checks it and fills the card, and the
 * show-finished handler starts either the scene load or the shorter trial-room hop. Both routines
 * end in Finish, which hides the popup and lets the tip loop run out. ChangeSceneLayout builds the
 * object tree, fills the UI fields and calls Setup to connect the handlers.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The map-change popup "ChangeScene": a full-screen card with the next map's picture, name and a rotating tip
/// while the running map stops, the save is written and the next map's scene replaces everything loaded.
/// Inside the trial a hop to the next trial room uses the same popup without loading anything.
/// </summary>
public class ChangeScene : Component
{
    public const string PopupName = "ChangeScene";
    /// <summary>Text key of the line saying the map is changing.</summary>
    public string changingStr = "text_90961";
    /// <summary>Picture per map: map id n uses entry n - 1.</summary>
    public List<string> MapIcons = ["Image/MapIcon/1", "Image/MapIcon/2", "Image/MapIcon/3", "Image/MapIcon/4"];
    public UIText? ChangingText, MapName, TipText;
    public UIImage? MapIconImg;

    /// <summary>
    /// Target of the next change, also used as the scene index to load. 0 means no valid target:
    /// OnShowStart writes it on rejection and OnShowFinish then only hides the popup.
    /// </summary>
    public MapID _nextId;
    AsyncOperation? _currentAsyncOperation;
    UIPopup? _popup;
    readonly List<string> _tips = new();

    /// <summary>The routine of the running change is between its start and the hide.</summary>
    public bool IsChanging { get; private set; }

    public void SetNextMap(int nextMapId) => _nextId = (MapID)nextMapId;

    /// <summary>
    /// Needs the UIPopup on the same object already; without one no handler is attached and showing
    /// does nothing here.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>();
        if (_popup == null) return;
        // The back action must not close the card while a change is under way.
        _popup.closeOnBack = false;
        _popup.onShowStarted.AddListener(OnShowStart);
        _popup.onShowFinished.AddListener(OnShowFinish);
    }

    /// <summary>
    /// Valid ids run from 1 to MapIcons.Count, so with four pictures id 2 takes entry 1, while 0
    /// and 5 are rejected.
    /// </summary>
    public void OnShowStart()
    {
        int id = (int)_nextId;
        // Without its map row or picture the popup stays empty and nothing changes.
        if (!GameConfigManager.instance.MapConfig.TryGetValue(_nextId, out var row) || id < 1 || id > MapIcons.Count)
        {
            Log.Error($"ChangeScene: map {id} has no map row or picture; no change");
            _nextId = 0;
            return;
        }
        if (MapIconImg != null) TrySprite(MapIconImg, MapIcons[id - 1]);
        string room = ExperienceDataMgr.instance.GetCurRoomName();
        // The trial map shows its current room's name, or nothing when that is empty; other maps
        // use the name in their config row.
        string name = _nextId == MapID.TiYan ? (room.Length > 0 ? T(room) : "") : T(row.name);
        if (MapName != null) MapName.text = name;
    }

    public void OnShowFinish()
    {
        if (_nextId == 0) { _popup?.Hide(true); return; }
        if (ChangingText != null) ChangingText.text = T(changingStr);
        StopAllRoutines();
        // Must be set before CycleTips starts, because that loop runs only while it is true.
        IsChanging = true;
        if (Global.curMapID == MapID.TiYan && _nextId == MapID.TiYan) StartRoutine(WaitExperence());
        else StartRoutine(OnProgress());
        _tips.Clear();
        _tips.AddRange(LoadCtrl.PickTips());
        // An empty list would make the modulo in CycleTips divide by zero.
        if (_tips.Count > 0) StartRoutine(CycleTips());
    }

    IEnumerator WaitExperence()
    {
        yield return new WaitForSecondsRealtime(3f);
        ExperenceGameManager.GetInstance()?.TiYanNextRoom();
        Finish();
    }

    /// <summary>
    /// Keeps running after the new scene is activated, so this component has to outlive the scene
    /// being replaced.
    /// </summary>
    IEnumerator OnProgress()
    {
        var tick = new WaitForSecondsRealtime(0.1f);
        yield return new WaitForSecondsRealtime(1f);
        // A local copy keeps the loaded scene and the saved map id the same even if SetNextMap is
        // called during the waits.
        var next = _nextId;
        _currentAsyncOperation = SceneManager.LoadSceneAsync((int)next, LoadSceneMode.Single);
        // Holds the loaded scene back until the old map has stopped and the save is written; the
        // loop below therefore waits for 0.9, not 1.
        _currentAsyncOperation.allowSceneActivation = false;

        GameManager.GetInstance()?.StopAllRoutines();
        // Cleared before activation so that the final wait loop cannot pass on the old map's
        // value.
        Spawner.IsInit = false;
        GameManager.IsInit = false;
        if (TimeManager.HasInstance()) TimeManager.GetInstance().ResetManager();

        while (_currentAsyncOperation.progress < 0.9f) yield return tick;
        yield return new WaitForSecondsRealtime(1f);

        // Tests the map being left, so it has to come before curMapID is overwritten.
        if (Global.curMapID == MapID.TiYan) EventManager.OnShowMainUI.BroadCastEvent(true);
        Global.CurSceneState = ActivitySceneState.Loading;
        Global.curMapID = next;
        // The trial is not stored as the current map, so the setting keeps its previous value.
        if (next != MapID.TiYan) Settings.SetInt(Global.CurMapIDKey, (int)next);
        GameDataManager.instance.ParseCurMap();
        GameDataManager.instance.SaveGame();

        _currentAsyncOperation.allowSceneActivation = true;
        while (!(Global.IsLoadDone && Spawner.IsInit))
        {
            Log.Info("loading Global.IsLoadDone " + Global.LoadProgress(0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return tick;
        }
        yield return new WaitForSecondsRealtime(1f);
        Finish();
        if (!GuideManager.GetInstance().IsRunning && AdManager.GetInstance().IsInterReady())
            AdManager.GetInstance().ShowInter((int)AdManager.InterLoc.change_scene);
    }

    void Finish()
    {
        // CycleTips notices this only when its current wait ends, up to four seconds later.
        IsChanging = false;
        _popup?.Hide(false);
    }

    IEnumerator CycleTips()
    {
        var wait = new WaitForSecondsRealtime(4f);
        // With three tips the index goes 0, 1, 2, 0.
        for (int i = 0; IsChanging; i = (i + 1) % _tips.Count)
        {
            if (TipText != null) TipText.text = T(_tips[i]);
            yield return wait;
        }
    }
}

public static class ChangeSceneLayout
{
    public static void Register(UIViewManager vm) => vm.RegisterPopup(ChangeScene.PopupName, Create);

    /// <summary>
    /// ChangeScene is added after UIPopup, and Setup runs last, once the popup and the text and
    /// image fields are in place.
    /// </summary>
    public static SceneObject Create(Transform parent)
    {
        var root = UIBuild.Stretch(parent, ChangeScene.PopupName);
        var bg = UIBuild.Image(root.transform, "Bg", Color.FromHex("#26305E"));
        bg.rectTransform.Stretch();
        var card = UIBuild.Image(root.transform, "Panel", Color.FromHex("#FFFFFF"), new Vector2(760, 620), 36f);
        var popup = root.sceneObject.AddComponent<UIPopup>();
        popup.popupName = ChangeScene.PopupName;
        popup.animationTarget = card.transform;
        var c = root.sceneObject.AddComponent<ChangeScene>();
        var icon = UIBuild.Image(card.transform, "MapIcon", Color.FromHex("#C9D3EE"), new Vector2(560, 300), 24f);
        icon.Rect().Place(new Vector2(0.5f, 1), new Vector2(560, 300), new Vector2(0, -40));
        c.MapIconImg = icon;
        c.MapName = UIBuild.Text(card.transform, "MapName", "", 52f, Title, new Vector2(700, 70));
        c.MapName.Rect().Place(new Vector2(0.5f, 1), new Vector2(700, 70), new Vector2(0, -360));
        c.ChangingText = UIBuild.Text(card.transform, "ChangingText", "", 34f, Ink, new Vector2(700, 50));
        c.ChangingText.Rect().Place(new Vector2(0.5f, 1), new Vector2(700, 50), new Vector2(0, -440));
        c.TipText = UIBuild.Text(card.transform, "TipText", "", 28f, Grey, new Vector2(680, 90));
        c.TipText.Rect().Place(new Vector2(0.5f, 0), new Vector2(680, 90), new Vector2(0, 30));
        c.Setup();
        return root.sceneObject;
    }
}
