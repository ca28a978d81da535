/*
 * Runs the construction popup for rooms and buildings. NewBuilding focuses the camera, shows one
 * of three pages according to the build state and lets that NewBuildItem fill itself. A page
 * offers a new job or an upgrade for money, or follows a running job that diamonds and rewarded
 * ads can shorten. WorkerBtnItem toggles builders in BuilderManager's SelectBuilderList, the pick
 * list that the pages share, and has its page work out the time saved. Setup must run before
 * either opening method, since they use the popup and the page list it binds.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;
using static WorldPopupKit;

/// <summary>What a construction page is about.</summary>
public enum BuildType { building = 0, room = 1 }

/// <summary>
/// The construction popup "NewBuilding": three pages (new job, job under way, upgrade of a built room),
/// chosen by the build state of the tapped room or building.
/// </summary>
public sealed class NewBuilding : Component
{
    public const string PopupName = "NewBuilding";

    public NewBuildItem newbuild = null!;
    public NewBuildItem building = null!;
    public NewBuildItem builded = null!;
    /// <summary>
    /// The same three pages as a list, so that hiding them and finding the shown one need not name
    /// each.
    /// </summary>
    public List<NewBuildItem> Group = new();
    public UIPopup popUp = null!;

    /// <summary>Binds the three pages (the layout calls it once).</summary>
    public void Setup(NewBuildItem newPage, NewBuildItem jobPage, NewBuildItem upgradePage)
    {
        popUp = GetComponent<UIPopup>()!;
        newbuild = newPage; building = jobPage; builded = upgradePage;
        Group = new List<NewBuildItem> { newbuild, building, builded };
        // Pages close the popup through this back reference, so it must be set before any of them
        // is shown.
        foreach (var p in Group) p.m_NewBuilding = this;
    }

    /// <summary>Opens the popup on a room.</summary>
    public void Init(int bId, int bIdx, int rIdx, int state)
    {
        var room = NewBuildManager.GetRoomData(bId, bIdx, rIdx);
        // Prefers the room's own focus point and falls back to its transform. When the room is not
        // in the scene, the camera is not moved, but the popup still goes through the steps below.
        Focus(room?.FocusTransform ?? room?.transform);
        // Comes before the choice of page, so that at most one page is active and the countdown of
        // the last one has stopped.
        HideAll();
        // Only the chosen arm is evaluated, so picks are cleared for pages that offer a job and
        // left alone for a job under way. Any other state gives null and no page is shown.
        NewBuildItem? page = (BulidState)state switch
        {
            BulidState.Builded => ClearPicks(builded),
            BulidState.BuildIng => building,
            BulidState.NewBuild => ClearPicks(newbuild),
            _ => null,
        };
        if (page == null) return;
        page.sceneObject.SetActive(true);
        page.Show(bId, bIdx, rIdx, state);
    }

    public void Init(BuildingID bId, int bIdx, int rIdx, BulidState state) => Init((int)bId, bIdx, rIdx, (int)state);

    /// <summary>Opens the popup on a building.</summary>
    public void BudingInit(int bId, int bIdx, int state)
    {
        var b = NewBuildManager.GetBuilding(bId, bIdx);
        Focus(b?.FocusTransform ?? b?.transform);
        HideAll();
        // There is no arm for a finished building: upgrades are offered for rooms only, so that
        // state opens no page.
        NewBuildItem? page = (BulidState)state switch
        {
            BulidState.BuildIng => building,
            BulidState.NewBuild => ClearPicks(newbuild),
            _ => null,
        };
        if (page == null) return;
        page.sceneObject.SetActive(true);
        page.BuildShow(bId, bIdx, state);
    }

    public void BudingInit(BuildingID bId, int bIdx, BulidState state) => BudingInit((int)bId, bIdx, (int)state);

    /// <summary>
    /// Empties the shared pick list so that builders chosen for one site do not carry over to the
    /// next. It returns the page it was given, which lets it stand inside the switch arms.
    /// </summary>
    static NewBuildItem ClearPicks(NewBuildItem page)
    {
        BuilderManager.GetInstance()?.SelectBuilderList.Clear();
        return page;
    }

    void Focus(Transform? at)
    {
        // Sent before the focus event, so listeners can keep the present view before the camera
        // moves; the recover event follows once the popup starts to hide.
        EventManager.OnCameraSavePre.BroadCastEvent();
        if (at != null) EventManager.OnCameraFocus.BroadCastEvent(at.position, CameraCtrl.FocusPos.Center, true);
        // The popup is reused, so without this each opening would add one more recover broadcast.
        // It clears every listener of this event, including any that other code added.
        popUp.onHideStarted.RemoveAllListeners();
        popUp.onHideStarted.AddListener(static () => EventManager.OnCameraRecover.BroadCastEvent());
    }

    void HideAll()
    {
        foreach (var p in Group)
        {
            // Stops Update from following a job on a page that is no longer shown, which could
            // otherwise hide the popup again.
            p.isCd = false;
            p.sceneObject.SetActive(false);
        }
    }

    public NewBuildItem? ShownPage => Group.FirstOrDefault(p => p.sceneObject.activeSelf);

    public void Hide() => popUp.Hide(false);
}

/// <summary>One page of the construction popup; its widgets are found by path under m_tran.</summary>
public sealed class NewBuildItem : Component, IRewardAdCallBack
{
    public Transform m_tran = null!;
    public NewBuilding m_NewBuilding = null!;
    public int buildId;
    public int _state;
    public RoomConfig? config;
    public RoomData? roomData;
    public Room? _room;
    /// <summary>
    /// A room index of -1 stands for the whole building rather than one of its rooms.
    /// </summary>
    public BulidIndex _curBuildmassage = new(0, 0, -1);
    public BuildingData? _buildingData;
    public BuildingConfig? _buildingConfig;
    public Building? _building;
    public int price;
    /// <summary>
    /// Full duration of a room job before builders help; cTime is the same for a building. FullTime
    /// chooses between them by _bType, and the other may hold a value from an earlier opening.
    /// </summary>
    public float costTime;
    public float cTime;
    public UIImage? slider;
    public UIText? timer;
    public float temp;
    /// <summary>
    /// The diamond price last worked out by Follow. OnFinishClick charges this amount, so what the
    /// player sees is what is paid.
    /// </summary>
    public int dimond;
    /// <summary>
    /// True while a running job is followed each frame; set by JobPage, cleared when the job ends
    /// or the pages are hidden.
    /// </summary>
    public bool isCd;
    public BuildType _bType;
    /// <summary>
    /// Seconds the picked builders take off, refreshed by BuilderTimeCut and subtracted from
    /// FullTime when a job starts.
    /// </summary>
    public int BuildCostTime;
    /// <summary>The room is at its last level: nothing more to build here.</summary>
    public bool isMaxLevel;

    public const string BadgePath = "Content/propertyGroup/timeDes/icon/Text/Image (1)";
    public const string TimePath = "Content/propertyGroup/timeDes/icon/Text";
    public const string BuildBtnPath = "BuildBtn";
    /// <summary>The coin beside the price on the build button (under <see cref="BuildBtnPath"/>).</summary>
    public const string PriceCoinName = "Coin";
    public const string WorkerButtonsPath = "Bottom/Content";

    float FullTime => _bType == BuildType.room ? costTime : cTime;

    // ---- filling ----

    public void Show(int bId, int bIdx, int rIdx, int state)
    {
        _bType = BuildType.room;
        _curBuildmassage = new BulidIndex(bId, bIdx, rIdx);
        buildId = bId;
        _state = state;
        config = NewBuildManager.GetRoomConfig(bId, rIdx);
        roomData = GameDataManager.instance.GetRoomData(bId, bIdx, rIdx);
        _room = NewBuildManager.GetRoomData(bId, bIdx, rIdx);
        // All three are needed: config for prices, roomData for the saved state and _room for the
        // scene. If one is missing the page is not filled.
        if (config == null || roomData == null || _room == null)
        {
            Log.Error($"NewBuilding: no room {bId}/{bIdx}/{rIdx}");
            return;
        }
        // The level also serves as the index of the next step: an unbuilt room uses entry 0, a
        // room at level 1 uses entry 1. With four entries, level 4 has no step left and counts as
        // the last.
        int lv = roomData.isBuilt == 1 ? roomData.Lv : 0;
        // A room at its last level has no next step to price.
        isMaxLevel = lv < 0 || lv >= config.time.Length || lv >= config.Ncost.Length;
        costTime = isMaxLevel ? 0 : Config.TimerCost((int)_room.id, _room.index, config.time[lv], bIdx);
        // Rounded up to whole money, so a cost of 100.2 is charged as 101.
        price = isMaxLevel ? 0 : (int)MathF.Ceiling(Config.GetSuShePrice(_room, (int)_room.id, config.Ncost[lv], _room.index, bIdx));
        switch ((BulidState)state)
        {
            case BulidState.Builded: UpgradePage(); break;
            case BulidState.BuildIng: JobPage(config.name, config.des1, config.properties, true); break;
            case BulidState.NewBuild: NewJobPage(config.name, config.des1, RoomImage(), costTime); break;
        }
    }

    public void BuildShow(int bId, int bIdx, int state)
    {
        _bType = BuildType.building;
        buildId = bId;
        _state = state;
        // Pages serve rooms as well as buildings, so a value left by a room at its last level
        // would lock the build button here.
        isMaxLevel = false;
        _curBuildmassage = new BulidIndex(bId, bIdx, -1);
        _buildingData = GameDataManager.instance.GetBuildingData(bId, bIdx);
        _buildingConfig = GameConfigManager.instance.GetBuildingConfig((BuildingID)bId);
        _building = NewBuildManager.GetBuilding(bId, bIdx);
        // A missing row is replaced by an empty config, which lets the page fill with default
        // values instead of failing on null.
        var cfg = _buildingConfig ?? new BuildingConfig();
        cTime = Config.TimerCost(bId, -1, cfg.time, bIdx);
        // Unlike Show, each state other than NewBuild ends up on the job page.
        if ((BulidState)state == BulidState.NewBuild)
        {
            price = (int)MathF.Ceiling(Config.GetBuidlingCost(bId, bIdx));
            NewJobPage(cfg.name, cfg.des1, "Image/BuildingBigIcon/" + bId, cTime);
        }
        else JobPage(cfg.name, cfg.des1, cfg.properties, false);
    }

    string RoomImage() => string.Format(CultureInfo.InvariantCulture, "Image/BuildingBigIcon/{0}_{1}", buildId, config?.id ?? 0);

    /// <summary>
    /// Expects price and isMaxLevel to be set already. At the last level, texts take the place of
    /// time and price, and the button is disabled.
    /// </summary>
    void NewJobPage(string nameKey, string desKey, string image, float time)
    {
        SetText(m_tran, "PageTitleBg/TitleGroup/Text", T(nameKey));
        SetText(m_tran, "Content/Text", T(desKey));
        TrySprite(ImageAt(m_tran, "Content/Image/ContentImage"), image);
        SetText(m_tran, TimePath, isMaxLevel ? T("text_3648") : TimeUtil.TimeFormat((long)time));
        SetText(m_tran, BuildBtnPath + "/Text", isMaxLevel ? T("text_3647") : NumberText.Int(price));
        SetActive(m_tran, BuildBtnPath + "/" + PriceCoinName, !isMaxLevel);
        // Hidden before the builders are handled, because PickFreeBuilder below may turn it on
        // again through BuilderTimeCut.
        SetActive(m_tran, BadgePath, false);
        var btn = ButtonAt(m_tran, BuildBtnPath);
        // The balance is read once, when the page is filled; OnBuildClick checks it again before
        // any money is taken.
        if (btn != null) btn.interactable = !isMaxLevel && GameDataManager.instance.GetMoney() >= price;
        // Resets each button's mark, so it has to run before PickFreeBuilder sets one.
        foreach (var w in WorkerButtons()) w.Show();
        PickFreeBuilder();
    }

    /// <summary>
    /// The builder that comes free with the game is picked for the player when the page opens and it is idle,
    /// so the page reads ready to build; the player adds or drops builders from there.
    /// </summary>
    void PickFreeBuilder()
    {
        if (isMaxLevel) return;
        var crew = BuilderManager.GetInstance();
        // Picks that are already there are respected; the automatic pick is for an empty list.
        if (crew == null || crew.SelectBuilderList.Count > 0) return;
        foreach (var w in WorkerButtons())
        {
            var r = BuilderManager.GetBuilderById(w.id);
            if (r is { type: (int)BuilderManager.LockType.free } && BuilderManager.CanWork(w.id))
            {
                // Goes through the same path as a tap, so the pick list, the mark and the time
                // badge change together. The return after it limits the automatic pick to one
                // builder.
                w.OnClickItem();
                return;
            }
        }
    }

    void UpgradePage()
    {
        int lv = roomData?.Lv ?? 0;
        SetText(m_tran, "curLv", NumberText.Format(T("text_144"), lv));
        SetText(m_tran, "toLv", NumberText.Format(T("text_144"), lv + 1));
        SetText(m_tran, "Text_2", NumberText.Format(T("text_144"), lv + 1));
        SetActive(m_tran, "toLv", !isMaxLevel);
        string image = RoomImage();
        // A missing picture is logged, and the page is filled all the same.
        if (!Resources.Store.SpriteExists(image)) Log.Error("error sprite " + string.Format(CultureInfo.InvariantCulture, "{0}_{1}", buildId, config?.id ?? 0));
        NewJobPage(config!.name, config.des1, image, costTime);
    }

    void JobPage(string nameKey, string desKey, int[] properties, bool isRoom)
    {
        SetText(m_tran, "Content/Text", T(desKey));
        // A building job leaves the picture as it is; only rooms have an image built from building
        // and room id.
        if (isRoom) TrySprite(ImageAt(m_tran, "Content/Image/ContentImage"), RoomImage());
        slider = ImageAt(m_tran, "Content/slider/vaule");
        timer = TextAt(m_tran, "Content/timer/icon/cd");
        var holder = m_tran.Find("Content/propertyGroup/timeDes/Content");
        var icon = m_tran.Find("Content/propertyGroup/timeDes/icon");
        if (holder != null && icon != null)
        {
            // Removes the chips of the last opening, or they would pile up. Counting down keeps
            // the remaining indexes valid while children disappear.
            for (int i = holder.childCount - 1; i >= 0; i--) SceneObject.Destroy(holder.GetChild(i).sceneObject);
            foreach (int v in properties)
            {
                var copy = PropertyChip(holder, v);
                copy.SetActive(true);
            }
        }
        SetText(m_tran, "PageTitleBg/TitleGroup/Text", T(nameKey));
        RefreshAdButton();
        // Set before Follow, which clears it again if the job has already ended; the other order
        // would leave an ended job being followed.
        isCd = true;
        // A value no countdown reaches, so the first Follow writes its texts even if the same
        // second was shown before.
        _shownSeconds = int.MinValue;
        Follow();
    }

    /// <summary>A copy of the property chip: its icon and the property's name.</summary>
    static SceneObject PropertyChip(Transform holder, int v)
    {
        var chip = UIBuild.Image(holder, "icon", Soft, new Vector2(190, 56), 18f);
        var img = UIBuild.Image(chip.transform, "Image", Gold, new Vector2(40, 40), 20f);
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(8, 0));
        TrySprite(img, "Image/property/" + v.ToString(CultureInfo.InvariantCulture));
        // Properties 0 to 5 take their names from text_14 to text_19, so 3 reads text_17. Other
        // values get an empty label, though their icon is still looked up by number.
        var t = UIBuild.Text(chip.transform, "Text", v is >= 0 and <= 5 ? T("text_" + (14 + v).ToString(CultureInfo.InvariantCulture)) : "", 28f);
        t.rectTransform.Stretch(54, 0, 6, 0);
        return chip.sceneObject;
    }

    IEnumerable<WorkerBtnItem> WorkerButtons()
    {
        var holder = m_tran.Find(WorkerButtonsPath);
        // Inactive buttons are included, as a page may need to refresh those it has hidden. A
        // missing holder gives an empty sequence, so callers loop over nothing.
        return holder == null ? Enumerable.Empty<WorkerBtnItem>() : holder.sceneObject.GetComponentsInChildren<WorkerBtnItem>(true);
    }

    // ---- builders' time cut ----

    /// <summary>The seconds the picked builders take off a job of full time T.</summary>
    public void BuilderTimeCut(float buildTime)
    {
        // Reset first, so that each early return leaves a cut of zero rather than that of an
        // earlier pick.
        BuildCostTime = 0;
        if ((BulidState)_state is not (BulidState.NewBuild or BulidState.Builded)) return;
        var picks = BuilderManager.GetInstance()?.ValidPicks() ?? new List<int>();
        var badge = At(m_tran, BadgePath);
        if (picks.Count == 0) { badge?.SetActive(false); return; }
        badge?.SetActive(true);
        BuildCostTime = CutOf(picks, buildId, buildTime);
        // The cut can be 0 although builders are picked, when none of them has both a record and a
        // config; the badge is then hidden.
        if (BuildCostTime > 0) SetText(m_tran, BadgePath + "/Text (1)", "-" + TimeUtil.TimeFormat(BuildCostTime));
        else badge?.SetActive(false);
    }

    /// <summary>
    /// Skilled builders each save their own time plus their share of the rest (at least 1 s); of the
    /// unskilled ones only the last picked counts, with its share of the whole time.
    /// </summary>
    public static int CutOf(IReadOnlyList<int> picks, int buildingId, float T)
    {
        // sum adds up over skilled builders while u is overwritten by each unskilled one. For a
        // job of 600 s, unskilled skills 0.5 and then 0.25 leave u at 150, not 450, so the order
        // of picks matters.
        float sum = 0, u = 0;
        foreach (int id in picks)
        {
            var r = BuilderManager.GetBuilderById(id);
            var cfg = BuilderManager.GetConfig(id);
            if (r == null || cfg == null) continue;
            // A builder with builderTime 100 and skill 0.25 saves 100 + 0.25 * 500 = 225 s of a
            // 600 s job. The inner Max keeps the rest from going negative when the builder's own
            // time exceeds the job.
            if (cfg.properties.canBuild.Contains(buildingId)) sum += MathF.Max(r.builderTime + cfg.skill * MathF.Max(T - r.builderTime, 0), 1);
            else u = MathF.Max(cfg.skill * T, 1);
        }
        // Rounds down after adding, so fractions of several builders can still make up a whole
        // second: 150 from u and 225 from sum give 375.
        return (int)MathF.Floor(u + sum);
    }

    // ---- start a job ----

    public void OnBuildClick()
    {
        // Only a page that offers a new job starts one: a job under way is not paid for twice.
        if (isMaxLevel || (BulidState)_state is not (BulidState.NewBuild or BulidState.Builded)) return;
        var crew = BuilderManager.GetInstance();
        // Without a BuilderManager the list is empty and the method stops at the toast, which is
        // why crew can be used without a null test further down.
        var picks = crew?.ValidPicks() ?? new List<int>();
        if (picks.Count == 0)
        {
            EventManager.OnShowToast.BroadCastEvent("Toast", T("text_3637"));
            return;
        }
        var gdm = GameDataManager.instance;
        if (gdm.GetMoney() < price)
        {
            EventManager.OnCameraRecover.BroadCastEvent();
            return;
        }
        // Worked out again from the current picks, so the job does not rely on the number shown
        // last.
        BuilderTimeCut(FullTime);
        float d = FullTime - BuildCostTime;
        // A job of 600 s with a cut of 225 runs 375 s. An exact zero is stored as -1, the same
        // value OnFinishClick passes to end a room's job.
        float t = d == 0 ? -1 : d;
        if (_bType == BuildType.room)
        {
            // Leaves before any money is taken, so a site that was not found costs nothing.
            if (roomData == null || _room == null) return;
            // The job gets its own copy of the list; clearing SelectBuilderList below must not
            // take its workers away.
            roomData.workings = new List<int>(picks);
            // Both start equal. buildTime is the part still to run, and allTime stays as the whole
            // against which the progress bar is measured.
            roomData.buildTime = roomData.allTime = t;
            roomData.buildMassage = _curBuildmassage;
            _room.UpdateAllRoom(roomData);
        }
        else
        {
            if (_buildingData == null) return;
            _buildingData.workings = new List<int>(picks);
            _buildingData.buildTime = _buildingData.allTime = t;
            _buildingData.buildMassage = _curBuildmassage;
            _building?.UpdateAllBuild(false);
        }
        // Done after the picks were copied into the job, and before the popup closes, so the next
        // page starts without them.
        crew!.SelectBuilderList.Clear();
        gdm.CostMoney(price);
        m_NewBuilding.Hide();
        EventManager.OnCameraRecover.BroadCastEvent();
    }

    // ---- job under way ----

    float SecondsLeft => _bType == BuildType.room ? _room?.GetBuildTime() ?? 0 : _buildingData?.buildTime ?? 0;
    /// <summary>
    /// A missing room or building reads as 0, here and in SecondsLeft, so Follow treats it as an
    /// ended job and closes the popup.
    /// </summary>
    float TotalTime => _bType == BuildType.room ? _room?.GetAllTime() ?? 0 : _buildingData?.allTime ?? 0;

    protected override void Update()
    {
        if (isCd) Follow();
    }

    /// <summary>
    /// The whole second last written to the texts; comparing against it saves rebuilding them each
    /// frame.
    /// </summary>
    int _shownSeconds = int.MinValue;

    void Follow()
    {
        // Read once, so that timer, bar and diamond price all describe the same moment.
        float s = SecondsLeft;
        // The texts change once a second; the bar follows every frame.
        bool newSecond = (int)s != _shownSeconds;
        _shownSeconds = (int)s;
        if (s > 0)
        {
            if (timer != null && newSecond) timer.text = Room.FormatTime(s);
            float all = TotalTime;
            // The finished share: 150 s left of 600 fills 0.75. A total of zero counts as full,
            // which avoids dividing by it.
            temp = all > 0 ? 1 - s / all : 1;
            if (slider != null) slider.fillAmount = temp;
        }
        else
        {
            // The job has run out, so following stops before the popup hides; Update would
            // otherwise ask it to hide in each further frame.
            isCd = false;
            m_NewBuilding.Hide();
        }
        if ((BulidState)_state == BulidState.BuildIng)
        {
            int cost = DiamondCost(s);
            if (cost != dimond || newSecond) SetText(m_tran, "diamondBtn/Image (1)/Text (1)", "X" + NumberText.Int(cost));
            // Kept up to date even when the text is not rewritten, because OnFinishClick charges
            // this field.
            dimond = cost;
        }
    }

    /// <summary>Two diamonds per started minute left, at least two.</summary>
    public static int DiamondCost(float secondsLeft)
    {
        // A started minute counts in full: 60 s cost 2 diamonds, 61 s cost 4. Zero or negative
        // time falls back to the minimum of 2.
        int c = (int)MathF.Ceiling(secondsLeft / 60f);
        return c <= 0 ? 2 : 2 * c;
    }

    public void OnFinishClick()
    {
        // Diamonds buy the time left of a job under way, never a job that has already ended.
        if ((BulidState)_state != BulidState.BuildIng || SecondsLeft <= 0) return;
        var gdm = GameDataManager.instance;
        // The balance is tested first, so CostDiamond is called only when the price is covered. A
        // refusal from either leaves the job untouched and shows the toast.
        if ((int)gdm.GetDiamond() < dimond || !gdm.CostDiamond("bulidRoom", dimond))
        {
            EventManager.OnShowToast.BroadCastEvent("Toast", T("text_3590"));
            return;
        }
        // The popup is not closed here: Follow hides it on a later frame, once the time left reads
        // zero or less.
        if (_bType == BuildType.room) _room?.SetBuildTime(-1);
        else if (_buildingData != null) _buildingData.buildTime = 0;
    }

    // ---- rewarded-ad time cut ----

    void RefreshAdButton()
    {
        int used = NewBuildManager.instance.GetShowAdTime();
        SetText(m_tran, "adBtn/Text", T("text_3638") + "(" + NumberText.Int(used) + "/" + NumberText.Int(NewBuildManager.MaxAdTimesPerDay) + ")");
        var btn = ButtonAt(m_tran, "adBtn");
        if (btn != null) btn.interactable = used < NewBuildManager.MaxAdTimesPerDay;
        int free = TeQuanManager.instance.mData.freeAdTime;
        SetActive(m_tran, "adBtn/freeText", free > 0);
        if (free > 0) SetText(m_tran, "adBtn/freeText", T("text_3608") + NumberText.Int(free));
    }

    public void OnCutTimeClick()
    {
        // Tested before the ad is shown, so the player does not watch one that would bring
        // nothing.
        if (NewBuildManager.instance.GetShowAdTime() >= NewBuildManager.MaxAdTimesPerDay) return;
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_建造缩短时间");
        // The page passes itself as the callback; no time is cut until WatchSuccess is called.
        AdManager.GetInstance().ShowRewardAd(AdType.BuilderTime, this, false);
    }

    public void WatchSuccess()
    {
        // The day's limit holds even when two grants arrive for one press.
        if (NewBuildManager.instance.GetShowAdTime() >= NewBuildManager.MaxAdTimesPerDay) return;
        // Takes 300 s off a building's job without going below zero: 500 becomes 200, and 200
        // becomes 0. A room gets the same 300 through its own method.
        if (_bType == BuildType.room) _room?.SetBuildTime(300);
        else if (_buildingData != null) _buildingData.buildTime = MathF.Max(_buildingData.buildTime - 300, 0);
        // Counts and saves the use before the button is refreshed, so the label shows the new
        // number and the third use disables it.
        NewBuildManager.instance.SetTimeData(1);
        RefreshAdButton();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_建造缩短时间", "成功");
    }

    /// <summary>
    /// A failed ad is just reported: no time is cut and none of the day's uses is spent.
    /// </summary>
    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_建造缩短时间", "失败");
}

/// <summary>One builder's button on a construction page: pick, busy, locked (to the crew tab) or unlock by ad.</summary>
public sealed class WorkerBtnItem : Component, IRewardAdCallBack
{
    public int id;
    public SceneObject? unlock, select, workering, _lock, Ad;
    public NewBuildItem mBuildItem = null!;
    /// <summary>
    /// The five looks of the button together, so that ShowState can switch them all off before
    /// turning one on.
    /// </summary>
    public List<SceneObject?> stateList = new();
    public bool isSelect;
    /// <summary>
    /// The button's subscription to the remaining-time event, kept so that it can be released.
    /// </summary>
    IRelease? AdEvent;
    public UIText? TimeCount;

    protected override void Awake()
    {
        // A child that the layout lacks stays null, and the code below skips null entries when it
        // switches looks.
        unlock = transform.Find("unlock")?.sceneObject;
        select = transform.Find("select")?.sceneObject;
        workering = transform.Find("workering")?.sceneObject;
        _lock = transform.Find("lock")?.sceneObject;
        Ad = transform.Find("Ad")?.sceneObject;
        stateList = new List<SceneObject?> { unlock, select, workering, _lock, Ad };
    }

    /// <summary>
    /// Ends the subscription, or the event would keep calling a button that is gone.
    /// </summary>
    protected override void OnDestroy() => AdEvent?.Release();

    public void Show()
    {
        // Clears the button's own mark only; the shared pick list is left as it is, and callers
        // that need it empty clear it themselves.
        isSelect = false;
        select?.SetActive(false);
        foreach (var s in stateList) s?.SetActive(false);
        var r = BuilderManager.GetBuilderById(id);
        // For an unknown builder all looks stay off, so the button shows none of its states.
        if (r == null) return;
        if (r.isUnlock)
        {
            ShowState(r.state == (int)BuilderManager.BuilderState.Working ? workering : unlock);
            if (id == 5) TimeCount?.sceneObject.SetActive(true);
        }
        else if (r.type is (int)BuilderManager.LockType.diamond or (int)BuilderManager.LockType.money) ShowState(_lock);
        else if (r.type == (int)BuilderManager.LockType.ad)
        {
            TimeCount?.sceneObject.SetActive(false);
            ShowState(Ad);
        }
        else Log.Error("该类型" + r.type + "不匹配");
        if (r.type == (int)BuilderManager.LockType.ad)
        {
            // Show runs at each opening and after an unlock. Releasing the old subscription first
            // keeps one per button, so a tick is not handled several times.
            AdEvent?.Release();
            AdEvent = EventManager.OnBuilderRemain.Subscribe(OnUpdateTime);
        }
    }

    public void ShowState(SceneObject? o)
    {
        // The select mark is in the list too, so it goes off with the rest and has to be set after
        // this call.
        foreach (var s in stateList) s?.SetActive(false);
        o?.SetActive(true);
    }

    public void OnUpdateTime(int seconds)
    {
        if (TimeCount == null) return;
        TimeCount.sceneObject.SetActive(true);
        TimeCount.text = NumberText.Clock(seconds);
    }

    /// <summary>The button's tap: what it does follows the builder's state.</summary>
    public void OnTap()
    {
        var r = BuilderManager.GetBuilderById(id);
        if (r == null) return;
        if (!r.isUnlock)
        {
            // A locked builder is unlocked by an ad if its type says so; other locked types lead
            // to OnJumpClick, which closes the popup.
            if (r.type == (int)BuilderManager.LockType.ad) OnShowReward();
            else OnJumpClick();
            return;
        }
        OnClickItem();
    }

    /// <summary>Picks or drops the builder; a busy or locked one cannot be picked.</summary>
    public void OnClickItem()
    {
        var crew = BuilderManager.GetInstance();
        if (crew == null) return;
        // Read before the toggle, which changes the list; afterwards it would give the opposite
        // answer.
        bool picked = crew.SelectBuilderList.Contains(id);
        // False means the pick was refused, for instance for a busy builder, so the mark and the
        // time cut stay as they were.
        if (!crew.TogglePick(id)) return;
        isSelect = !picked;
        select?.SetActive(isSelect);
        // Passes the full time of whichever job the page is about, so each change of picks is
        // reckoned from the uncut time and cuts do not build on each other.
        mBuildItem.BuilderTimeCut(mBuildItem._bType == BuildType.room ? mBuildItem.costTime : mBuildItem.cTime);
    }

    public void OnJumpClick()
    {
        Log.Info("跳转================》界面");
        EventManager.OnEnterAnBao.BroadCastEvent(2);
        mBuildItem.m_NewBuilding.Hide();
    }

    public void OnShowReward()
    {
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_解锁工人");
        // Nothing is unlocked yet; the result arrives through WatchSuccess or WatchFailed on this
        // button.
        AdManager.GetInstance().ShowRewardAd(AdType.BuilderUnlock, this, false);
    }

    public void WatchSuccess()
    {
        // The unlock has to come before Show, which reads the builder's record again to choose the
        // new look.
        BuilderManager.Unlock(id);
        BuilderManager.GetInstance()?.GetRemainTime();
        Show();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_解锁工人", "成功");
    }

    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_解锁工人", "失败");
}
