/*
 * Drives the construction popup against a loaded campus, from choosing a builder to the finished
 * room or building, and checks the records, wallet, builders and page texts along the way. Start
 * installs storage, loads map 1, creates the popup and subscribes the recorders; OpenRoom or
 * OpenBuilding then fills and shows it and returns the page chosen for the build state. Tests tap
 * that page and step the host at 60 frames a second to let jobs run down. A page belongs to the
 * state it was opened on, so tests reopen the popup after a job starts. The daily ad count is
 * tested apart, without a campus.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;

namespace Campus.Game.Tests;

/// <summary>Map 1 as a new game with the construction popup made the way the popup manager makes it.</summary>
public abstract class ConstructionTestBase : CampusTestBase
{
    protected GameManager Gm = null!;
    protected NewBuilding Popup = null!;
    protected readonly List<string> Toasts = new();
    protected readonly List<string> Events = new();
    readonly List<IRelease> _subs = new();

    /// <summary>
    /// Has to run before any helper, since it fills Gm and Popup. Storage goes in before the map
    /// loads, and the recorders subscribe last, so events raised while loading are not collected.
    /// </summary>
    protected void Start()
    {
        Storage.Install(Host, SettingsStore.InMemory(), Store);
        Gm = LoadMap1();
        Host.Step(20);
        var vm = UIViewManager.Current;
        // The layout is registered under the name first, because CreatePopup looks it up by that
        // name.
        vm.RegisterPopup(NewBuilding.PopupName, NewBuildingLayout.Create);
        Popup = vm.CreatePopup(NewBuilding.PopupName)!.GetComponent<NewBuilding>()!;
        _subs.Add(EventManager.OnShowToast.Subscribe((_, text) => Toasts.Add(text)));
        _subs.Add(EventManager.OnCameraRecover.Subscribe(() => Events.Add("recover")));
        _subs.Add(EventManager.OnRoomCreate.Subscribe((b, i, r) => Events.Add($"room {b} {i} {r}")));
        _subs.Add(EventManager.OnBuildingCreate.Subscribe((b, i) => Events.Add($"building {b} {i}")));
    }

    /// <summary>Opens the popup on a room as the popup manager does: fill, then show.</summary>
    protected NewBuildItem OpenRoom(BuildingID b, int bIdx, int rIdx)
    {
        var room = Gm.GetBuilding(b, bIdx)!.rooms[rIdx];
        // The room's current state decides which page is filled, so opening the same room before,
        // during and after a job gives different pages.
        Popup.Init(b, bIdx, rIdx, room.curBuildState);
        Popup.popUp.Show(true);
        return Popup.ShownPage!;
    }

    protected NewBuildItem OpenBuilding(BuildingID b, int bIdx)
    {
        Popup.BudingInit(b, bIdx, Gm.GetBuilding(b, bIdx)!.curBuildState);
        Popup.popUp.Show(true);
        return Popup.ShownPage!;
    }

    /// <summary>
    /// Finds the button by its object name, which ends in the builder id; a missing button throws
    /// here instead of failing a later check.
    /// </summary>
    protected static WorkerBtnItem WorkerButton(NewBuildItem page, int id)
        => page.m_tran.Find(NewBuildItem.WorkerButtonsPath + "/WorkerBtn_" + id)!.sceneObject.GetComponent<WorkerBtnItem>()!;

    /// <summary>
    /// Gives null for a missing path, so a comparison fails with a readable message, while ButtonAt
    /// throws.
    /// </summary>
    protected static string? TextAt(NewBuildItem page, string path) => page.m_tran.Find(path)?.sceneObject.GetComponent<UIText>()?.text;
    protected static UIButton ButtonAt(NewBuildItem page, string path) => page.m_tran.Find(path)!.sceneObject.GetComponent<UIButton>()!;

    protected static BuilderData Builder(int id) => GameDataManager.instance.GetBuilderData()[id];

    public override void Dispose()
    {
        // The events are static and outlive the test, so the handlers are released or they would
        // go on collecting in later ones.
        foreach (var s in _subs) s.Release();
        base.Dispose();
    }
}

/// <summary>
/// The constructor calls Start, so each test case begins with a freshly loaded campus and its own
/// popup.
/// </summary>
public class ConstructionPopupTests : ConstructionTestBase
{
    public ConstructionPopupTests() => Start();

    [Fact]
    public void A_room_job_starts_with_a_builder_counts_down_and_completes()
    {
        var gdm = GameDataManager.instance;
        // Taken before the build so that the payment is checked as a difference, whatever a new
        // game starts with.
        double money = gdm.GetMoney();
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        Assert.Same(Popup.newbuild, page);
        Assert.Equal(205, page.price);   // 2.5^-4 x 8000, rounded up
        Assert.Equal(15f, page.costTime);
        Assert.True(ButtonAt(page, NewBuildItem.BuildBtnPath).interactable);

        // The free builder is picked when the page opens, and shows so.
        Assert.Equal(new[] { 1 }, BuilderManager.GetInstance()!.SelectBuilderList);
        Assert.True(WorkerButton(page, 1).select!.activeSelf);
        // 0.1 x 15 = 1.5 s, cut to a whole second; the job below therefore lasts 15 - 1 = 14 s.
        Assert.Equal(1, page.BuildCostTime);   // skilled for dormitories: max(0.1 x 15, 1)
        // The label holds a non-breaking space, removed here so that plain text can be compared.
        Assert.Equal("-1" + "s", TextAt(page, NewBuildItem.BadgePath + "/Text (1)")!.Replace("\u00A0", ""));

        ButtonAt(page, NewBuildItem.BuildBtnPath).Click();
        var rec = gdm.GetRoomData((int)BuildingID.Dormitory, 0, 1)!;
        var room = Gm.GetBuilding(BuildingID.Dormitory, 0)!.rooms[1];
        Assert.Equal((14f, 14f), (rec.buildTime, rec.allTime));
        Assert.Equal(new[] { 1 }, rec.workings);
        Assert.Equal((2, 0, 1), (rec.buildMassage!.bId, rec.buildMassage.bIdx, rec.buildMassage.rIdx));
        Assert.Equal(money - 205, gdm.GetMoney());
        Assert.Equal(BulidState.BuildIng, room.curBuildState);
        Assert.Equal((int)BuilderManager.BuilderState.Working, Builder(1).state);
        // Closing may take some frames, so either state counts as closed right after the click.
        Assert.True(Popup.popUp.state is UIPanelState.Hiding or UIPanelState.Hidden);
        Assert.Contains("recover", Events);
        // The builder stands at its own spot while the job runs.
        Assert.NotNull(room.BuilderPoints[0].Find("1"));

        // Reopened while it runs: the job page follows the countdown.
        Host.Step(30);
        var job = OpenRoom(BuildingID.Dormitory, 0, 1);
        Assert.Same(Popup.building, job);
        // 30 + 62 = 92 frames are about 1.5 s, so one whole second has gone from the 14 and the
        // timer reads 13.
        Host.Step(62);
        Assert.Equal("00:00:13", TextAt(job, "Content/timer/icon/cd"));
        Assert.Equal("X2", TextAt(job, "diamondBtn/Image (1)/Text (1)"));
        Assert.DoesNotContain(Events, e => e.StartsWith("room", StringComparison.Ordinal));

        // Another 14 s is more than the time left, so the job ends within this stretch and the
        // page sees it happen.
        Host.Step(60 * 14);
        Assert.Contains("room Dormitory 0 1", Events);
        Assert.Equal((1, 1, 0f), (rec.isBuilt, rec.Lv, rec.buildTime));
        Assert.Empty(rec.workings);
        Assert.Equal(BulidState.Builded, room.curBuildState);
        Assert.Equal((int)BuilderManager.BuilderState.IDLE, Builder(1).state);
        Assert.True(Popup.popUp.isHidden);   // the job page closed itself when the time ran out
        Host.Step();
        Assert.Null(room.BuilderPoints[0].Find("1"));
    }

    [Fact]
    public void A_building_job_raises_the_building_event_when_it_completes()
    {
        var gdm = GameDataManager.instance;
        gdm.SetMoney(100000);
        var page = OpenBuilding(BuildingID.Dormitory, 1);
        Assert.Equal(BuildType.building, page._bType);
        ButtonAt(page, NewBuildItem.BuildBtnPath).Click();
        var rec = gdm.GetBuildingData((int)BuildingID.Dormitory, 1);
        Assert.True(rec.buildTime > 0);
        Assert.Equal(100000 - page.price, gdm.GetMoney());
        // Shortens the running job to one second; 70 frames then carry it past the end. The price
        // was checked before this.
        rec.buildTime = 1;
        Host.Step(70);
        Assert.Contains("building Dormitory 1", Events);
        Assert.Equal(1, rec.isBuilt);
        Assert.Equal((int)BuilderManager.BuilderState.IDLE, Builder(1).state);
    }

    [Fact]
    public void Short_money_or_no_builder_starts_nothing()
    {
        var gdm = GameDataManager.instance;
        var rec = gdm.GetRoomData((int)BuildingID.Dormitory, 0, 1)!;

        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        // Opening the page picks the free builder by itself, so one tap takes the pick away and
        // leaves the job without anyone.
        WorkerButton(page, 1).OnTap();      // the player drops the builder picked for them
        page.OnBuildClick();
        Assert.Equal(new[] { TextManager.instance.GetString("text_3637") }, Toasts);

        // One coin below the price of 205, the closest amount that must be refused.
        gdm.SetMoney(204);
        page = OpenRoom(BuildingID.Dormitory, 0, 1);
        Assert.False(ButtonAt(page, NewBuildItem.BuildBtnPath).interactable);
        // Forgets the events of the first attempt, so that the single "recover" below belongs to
        // this click.
        Events.Clear();
        page.OnBuildClick();   // the button is grey; the page refuses too
        Assert.Equal(new[] { "recover" }, Events);
        Assert.Equal(204f, gdm.GetMoney());
        Assert.Equal((0f, 0), (rec.buildTime, rec.workings.Count));
        Assert.Equal((int)BuilderManager.BuilderState.IDLE, Builder(1).state);
    }

    [Fact]
    public void A_locked_or_busy_builder_is_never_put_on_a_job()
    {
        var gdm = GameDataManager.instance;
        gdm.SetMoney(100000);
        var crew = BuilderManager.GetInstance()!;
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        // Tapping a locked builder must leave the earlier automatic pick as it was, neither adding
        // 2 nor dropping 1.
        WorkerButton(page, 2).OnClickItem();   // locked (diamonds)
        Assert.Equal(new[] { 1 }, crew.SelectBuilderList);
        Assert.False(crew.TogglePick(5));      // locked (ad)

        // Builder 1 goes busy on another job after it was picked here.
        gdm.SetBuilderState(1, (int)BuilderManager.BuilderState.Working);
        page.OnBuildClick();
        Assert.Equal(new[] { TextManager.instance.GetString("text_3637") }, Toasts);
        Assert.Equal(0f, gdm.GetRoomData((int)BuildingID.Dormitory, 0, 1)!.buildTime);
        Assert.Empty(crew.ValidPicks());
        // With 1 still listed, a toggle could simply drop it; emptying the list makes this a real
        // attempt to pick a busy builder.
        crew.SelectBuilderList.Clear();
        Assert.False(crew.TogglePick(1));
        Assert.True(WorkerButton(OpenRoom(BuildingID.Dormitory, 0, 1), 1).workering!.activeSelf);
    }

    /// <summary>
    /// Minutes are rounded up and at least one is charged: 61 s count as two minutes, 4 diamonds,
    /// while 0 s still cost 2.
    /// </summary>
    [Theory]
    [InlineData(61f, 4)]
    [InlineData(60f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 2)]
    [InlineData(3600f, 120)]
    public void Diamond_finish_costs_two_per_started_minute(float secondsLeft, int diamonds)
        => Assert.Equal(diamonds, NewBuildItem.DiamondCost(secondsLeft));

    [Fact]
    public void The_diamond_finish_pays_and_completes_the_job_or_is_refused()
    {
        var gdm = GameDataManager.instance;
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        page.OnBuildClick();
        var job = OpenRoom(BuildingID.Dormitory, 0, 1);
        // The job has 14 s left, which is one started minute.
        Assert.Equal(2, job.dimond);

        // One diamond short of the price, so the finish is refused with a toast and the balance
        // stays.
        gdm.GetData().diamond = 1;
        job.OnFinishClick();
        Assert.Equal(new[] { TextManager.instance.GetString("text_3590") }, Toasts);
        Assert.Equal(1f, gdm.GetDiamond());
        // A couple of frames give a wrongly accepted finish the chance to raise its event before
        // its absence is checked.
        Host.Step(2);
        Assert.DoesNotContain("room Dormitory 0 1", Events);

        gdm.GetData().diamond = 50;
        job.OnFinishClick();
        Assert.Equal(48f, gdm.GetDiamond());
        Host.Step(2);
        Assert.Contains("room Dormitory 0 1", Events);
        Assert.Equal(1, gdm.GetRoomData((int)BuildingID.Dormitory, 0, 1)!.isBuilt);

        // A second tap on the page of the job just ended buys nothing and costs nothing.
        job.OnFinishClick();
        Assert.Equal(48f, gdm.GetDiamond());
    }

    [Fact]
    public void Ad_time_cuts_stop_at_three_a_day()
    {
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        page.OnBuildClick();
        var rec = GameDataManager.instance.GetRoomData((int)BuildingID.Dormitory, 0, 1)!;
        AdReady();
        // Stretches the 14 s job so that it outlasts the cuts and the limit is what stops them.
        rec.buildTime = rec.allTime = 2000;
        var job = OpenRoom(BuildingID.Dormitory, 0, 1);
        string label = TextManager.instance.GetString("text_3638");
        Assert.Equal(label + "(0/3)", TextAt(job, "adBtn/Text"));

        job.OnCutTimeClick();
        WatchPlayingAd();   // the rewarded ad pays after it closes
        // 2000 - 300 = 1700. Comparing at zero decimals absorbs the fraction of a second that may
        // have counted down meanwhile.
        Assert.Equal(1700f, rec.buildTime, 0);
        // These two calls grant the reward directly, without playing an ad, and bring the count
        // from one to three.
        job.WatchSuccess();
        job.WatchSuccess();
        Assert.Equal(label + "(3/3)", TextAt(job, "adBtn/Text"));
        Assert.False(ButtonAt(job, "adBtn").interactable);
        float left = rec.buildTime;
        job.WatchSuccess();   // a late grant past the limit cuts nothing
        job.OnCutTimeClick();
        Host.RunFor(0.6);
        // The 0.6 s of frames may take up to one second off; a fourth cut would take far more.
        Assert.InRange(rec.buildTime, left - 1, left);   // only the countdown moved
        Assert.Equal(3, NewBuildManager.instance.GetShowAdTime());
        // The count must also reach the store, or a restart would hand out the three cuts again.
        Assert.Contains("\"AlreadyTime\":3", Saves.Read(NewBuildManager.SaveKey));
    }

    [Fact]
    public void A_room_at_its_last_level_shows_no_upgrade_to_buy()
    {
        var rec = GameDataManager.instance.GetRoomData((int)BuildingID.Register, 0, 0)!;
        // Set before Init, because the page works out its level and price while it is being
        // filled.
        rec.Lv = 4;
        Popup.Init(BuildingID.Register, 0, 0, BulidState.Builded);
        var page = Popup.ShownPage!;
        Assert.Same(Popup.builded, page);
        Assert.True(page.isMaxLevel);
        Assert.False(ButtonAt(page, NewBuildItem.BuildBtnPath).interactable);
        Assert.Equal(TextManager.instance.GetString("text_3647"), TextAt(page, NewBuildItem.BuildBtnPath + "/Text"));
    }

    [Fact]
    public void Pages_show_a_picture_of_the_room_and_the_coin_and_gem_beside_their_prices()
    {
        var atlas = IconAtlas.Of(Host);
        string Picture(NewBuildItem p) => p.m_tran.Find("Content/Image/ContentImage")!.sceneObject.GetComponent<UIImage>()!.spritePath!;

        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        // The path joins the building id and the room's config id, not its index: the second
        // dormitory room, index 1, is also of kind 2.
        Assert.Equal("Image/BuildingBigIcon/2_2", Picture(page));
        Assert.Equal(IconPictogram.Bed, atlas.RegisteredPictogram(Picture(page)));
        Assert.Null(atlas.Load(Picture(page)).LabelText);                  // a picture, not the code "2_2"
        var coin = page.m_tran.Find(NewBuildItem.BuildBtnPath + "/" + NewBuildItem.PriceCoinName)!.sceneObject;
        // Checks the whole parent chain, since an active coin under a hidden parent would not be
        // seen.
        Assert.True(coin.activeInHierarchy);
        Assert.Equal("Image/Icon/coin", coin.GetComponent<UIImage>()!.spritePath);

        page.OnBuildClick();
        var job = OpenRoom(BuildingID.Dormitory, 0, 1);
        Assert.Equal("Image/Icon/diamond", job.m_tran.Find("diamondBtn/Image (1)")!.sceneObject.GetComponent<UIImage>()!.spritePath);

        var shop = OpenBuilding(BuildingID.Shop, 0);
        Assert.Equal(IconPictogram.Cart, atlas.RegisteredPictogram(Picture(shop)));
        Assert.Null(atlas.Load(Picture(shop)).LabelText);

        // Every room kind of every building has its own picture, none showing a code.
        foreach (var (bId, row) in GameConfigManager.instance.BuildingConfig)
            foreach (int r in row.roomIds)
            {
                string path = $"Image/BuildingBigIcon/{(int)bId}_{r}";
                Assert.NotNull(atlas.RegisteredPictogram(path));
                Assert.Null(atlas.Load(path).LabelText);
            }
    }

    [Fact]
    public void Opening_on_a_room_that_cannot_be_built_shows_no_page()
    {
        // Calls Init directly because OpenRoom would pass the room's own state and expects a page
        // in return.
        Popup.Init(BuildingID.Dormitory, 0, 3, BulidState.Default);
        Assert.Null(Popup.ShownPage);
    }
}

/// <summary>
/// Needs only storage and a device clock, so it skips the campus and popup; the shared store lets a
/// test seed the record and read back what the manager wrote.
/// </summary>
public class ConstructionDailyCountTests : GameTestBase
{
    readonly SaveStore _store = new(new MemoryStoreMedium("save"));

    public ConstructionDailyCountTests()
    {
        Storage.Install(Host, SettingsStore.InMemory(), _store);
        // 10:00 UTC at eight hours ahead is 18:00 local, so the calendar day is the same in both.
        Host.Time.Device = new ManualDeviceClock(new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
    }

    [Theory]
    [InlineData("{\"datetime\":\"2026-12-18T00:00:00+00:00\",\"AlreadyTime\":2}", 2)]   // today: used as read
    [InlineData("{\"datetime\":\"2026-12-17T00:00:00+00:00\",\"AlreadyTime\":3}", 0)]   // another day: a fresh count
    [InlineData("not json", 0)]
    [InlineData("{\"AlreadyTime\":2}", 0)]
    [InlineData(null, 0)]
    public void The_count_belongs_to_its_day(string? stored, int expected)
    {
        // Seeded before the manager is asked for the count, and moved to the device's offset so
        // that the stored midnight is a local one.
        if (stored != null) _store.Write(NewBuildManager.SaveKey, stored.Replace("+00:00", "+08:00"));
        Assert.Equal(expected, NewBuildManager.instance.GetShowAdTime());
        // In every case, including broken or missing text, asking for the count leaves a readable
        // record stamped with the current local day.
        var saved = NewBuildClass.FromJson(_store.Read(NewBuildManager.SaveKey));
        Assert.NotNull(saved);
        Assert.Equal(new DateTime(2026, 12, 18), saved!.datetime);
        Assert.Contains("2026-12-18T00:00:00+08:00", _store.Read(NewBuildManager.SaveKey));
    }
}
