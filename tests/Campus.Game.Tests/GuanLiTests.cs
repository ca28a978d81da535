/*
 * Opens the management popup on a freshly started map and checks it against the game data behind
 * it. Open subscribes recorders to four navigation events, shows the popup at page 0 (build list),
 * 1 (needs) or 2 (report) and returns its component. The tests compare rows and figures computed
 * by GuanLi with the texts in the widgets, then read _shown to learn where a click or shortcut
 * led. Dispose releases the subscriptions before the base class tears down.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The management popup on map 1 as a new game: the build list, the needs' shortcuts and the report.</summary>
public sealed class GuanLiTests : ShellTestBase
{
    /// <summary>
    /// Holds one string per navigation request: the kind, then the event's arguments in order, as
    /// in "building Dormitory 1 NewBuild". Tests match these strings, so a format changed in Open
    /// has to change in the assertions too.
    /// </summary>
    readonly List<string> _shown = new();
    readonly List<IRelease> _subs = new();

    /// <summary>
    /// Subscribes before showing the popup, so requests raised by the opening itself are recorded
    /// as well; a test that counts entries clears _shown first.
    /// </summary>
    GuanLi Open(int page)
    {
        StartMap();
        _subs.Add(EventManager.OnShowBuilding.Subscribe((b, i, s) => _shown.Add("building " + b + " " + i + " " + s)));
        _subs.Add(EventManager.OnShowBuildEvent.Subscribe((b, i, r, s) => _shown.Add("room " + b + " " + i + " " + r + " " + s)));
        _subs.Add(EventManager.OnShowBagUI.Subscribe((b, i, r, it) => _shown.Add("bag " + b + " " + i + " " + r + " " + it)));
        _subs.Add(EventManager.OnPopUI.Subscribe(n => _shown.Add("pop " + n)));
        Hud.ShowGuanLi(page);
        Host.Step(30);
        Assert.True(IsOpen);
        return PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_GuanLi)!.GetComponent<GuanLi>()!;
    }

    static bool IsOpen => !PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_GuanLi)!.isHidden;
    static string Text(Transform root, string path) => root.Find(path)!.sceneObject.GetComponent<UIText>()!.text;
    static UIButton Button(Transform root, string path) => root.Find(path)!.sceneObject.GetComponent<UIButton>()!;

    [Fact]
    public void TheBuildListPutsUnfinishedKindsFirstByPriceAndLeadsToTheNextBuilding()
    {
        var g = Open(0);
        Assert.True(g.TopContents[0].activeSelf);
        Assert.False(g.TopContents[2].activeSelf);
        var rows = g.BuildRows();
        Assert.Equal(g.NewBuildingItems.Count, rows.Count);
        // FindIndex gives -1 when no kind is finished and 0 when the first row is. Demanding more
        // than 0 therefore proves both groups exist, so neither check below runs on an empty
        // group.
        int firstDone = rows.FindIndex(r => r.builtNum == r.builtMax);
        Assert.True(firstDone > 0);
        Assert.All(rows.Skip(firstDone), r => Assert.Equal(r.builtMax, r.builtNum));
        var open = rows.Take(firstDone).Select(r => r.cost).ToList();
        Assert.Equal(open.OrderBy(c => c), open);

        // A row's index is also its widget's index, which the equal counts asserted above make
        // possible.
        int dorm = rows.FindIndex(r => r.id == BuildingID.Dormitory);
        var dormRow = g.NewBuildingItems[dorm].transform;
        Assert.Equal("1/2", Text(dormRow, "bg/left_group/TextBg/Text"));
        // "1/2" means one dormitory stands, so the next one has index 1. That index sets the price
        // here and is expected again in the request after the click.
        float price = Config.GetBuidlingCost((int)BuildingID.Dormitory, 1);
        Assert.Equal(NumberText.Float(MathF.Round(price, 1, MidpointRounding.ToEven)), Text(dormRow, "bg/right_group/CostBtn/Content/Price/Text"));
        var buy = Button(dormRow, "bg/right_group/CostBtn");
        Assert.Equal(price <= GameDataManager.instance.GetMoney(), buy.interactable);
        var done = g.NewBuildingItems[firstDone].transform;
        Assert.False(done.Find("bg/right_group/CostBtn")!.sceneObject.activeSelf);
        Assert.True(done.Find("bg/right_group/Image")!.sceneObject.activeSelf);

        // The starting balance may not cover the price, so money is raised and the list refreshed
        // before the click. The button reference predates the refresh, so the row is expected to
        // keep its button.
        GameDataManager.instance.SetMoney(1_000_000);
        g.updateNewBuidling();
        buy.Click();
        Host.Step(30);
        Assert.False(IsOpen);
        Assert.Contains("building Dormitory 1 NewBuild", _shown);
    }

    [Fact]
    public void NeedShortcutsOpenTheServingRoomsDrawerOrItsBuildPage()
    {
        var g = Open(1);
        Assert.True(g.TopContents[1].activeSelf);
        // Satiety: the canteen is built; health: the infirmary is still a lot.
        GuanLi.moveTargetRoom(RoomType.ShiTang);
        GuanLi.moveTargetRoom(RoomType.YiWuShi);
        Assert.Contains("bag Canteen 0 0 0", _shown);
        Assert.Contains("building Clinic 0 NewBuild", _shown);
        var averages = GuanLi.NeedAverages();
        Assert.All(averages, a => Assert.InRange(a, 0f, 1f));
    }

    [Fact]
    public void TheReportShowsWhatTheHourlySettlementPays()
    {
        var g = Open(2);
        Assert.True(g.TopContents[2].activeSelf);
        Assert.Equal([true, false, false], g.SubContents.Select(p => p.activeSelf));   // one sub-page at a time
        var page = g.TopContents[2].transform.Find("tongji_bg")!;
        var map = GameDataManager.instance.GetMapData();
        var f = GuanLi.Figures(map);
        Assert.Equal("-" + NumberText.Float(f.wages), Text(page, "chengben/cost_text_group/Text"));
        Assert.Equal(NumberText.Format("{0}/{1}", f.registered, f.beds), Text(page, "baodao_group/baodao_text_group/Text"));
        Assert.True(page.Find("zhengshouyi")!.sceneObject.activeSelf);
        // Read before the settlement, so the forecast on the page is compared with money that is
        // paid only afterwards.
        string net = Text(page, "zhengshouyi/money/Text");

        Time.timeScale = 0f;   // nothing else earns meanwhile
        try
        {
            // Settles directly instead of waiting for the hour. The balance difference is rounded
            // like the label, then checked again as dormitories plus fund minus wages.
            double before = GameDataManager.instance.GetMoney();
            TimeManager.GetInstance().CheckEarn();
            double paid = GameDataManager.instance.GetMoney() - before;
            Assert.Equal(net, NumberText.Float(MathF.Round((float)paid, 1, MidpointRounding.ToEven)));
            Assert.Equal(f.dormitories + f.fund - f.wages, (float)paid, 1);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void ReportPagesListBuildingsDormRoomsAndStaffAndLeadToTheirPlaces()
    {
        var g = Open(2);
        var kinds = GuanLi.BuildingIncomeRows().Select(r => r.id).ToList();
        Assert.DoesNotContain(BuildingID.Shop, kinds);   // no tuck shop built yet
        Assert.Contains(BuildingID.Dormitory, kinds);
        Assert.Equal(kinds.Count, g.BuildingShouRuItems.Count);

        // The registration kind is built but its items are not at their top: the drawer on the first such item.
        _shown.Clear();
        // Only the start of the request is compared, so the item index may vary, while
        // Assert.Single rules out a second request.
        GuanLi.ImproveBuildingKind(BuildingID.Register);
        Assert.StartsWith("bag Register 0 0 ", Assert.Single(_shown));

        g.setToggle(g.SubToggles[1], true);
        var dorms = GuanLi.DormitoryRows();
        Assert.Single(dorms);   // one built bedroom in the one built dormitory
        // Names count from one while requests count from zero: "Bedroom 1-01" is the room
        // requested below as "Dormitory 0 0".
        Assert.Equal("Bedroom 1-01", GuanLi.DormitoryRoomName(dorms[0]));
        Assert.Single(g.SuSheShouRuItems);
        _shown.Clear();
        Button(g.SuSheShouRuItems[0].transform, "Container_Btn/UIButton").Click();
        Assert.Contains("bag Dormitory 0 0 0", _shown);
        Host.Step(30);
        Assert.False(IsOpen);

        var staff = GuanLi.WorkerRows();
        Assert.All(staff, w => Assert.True(w.maxCount >= 1));
        Assert.Contains(staff, w => w.id == RoleID.LaoShi);
    }

    public override void Dispose()
    {
        // Released first, so nothing broadcast during or after the base teardown is added to this
        // test's list.
        foreach (var s in _subs) s.Release();
        base.Dispose();
    }
}
