/*
 * Tests the ad offers on a started map with its real managers: cooldown and reward arithmetic, the
 * daily reset, the car and the headmaster, the offer popup, and also the developer panel. The
 * counters of played and refused ads sit in AdDataDic, one record per offer, and the tests set or
 * read them there around calls to AdsManager. Record keys and popup pages are different numbers:
 * page 0 uses key 4, while page 2 uses key 2. StartMap comes first in the tests that touch game
 * data, and Host then has to be run or stepped for carriers and popups to change.
 */
using Campus.Engine;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The in-world ad offers on map 1: counters against a fixed server clock, the carriers' cycle, the offer popup.</summary>
public sealed class AdOfferTests : ShellTestBase
{
    /// <summary>
    /// Key 2 starts at 60 and has gained 3 after 10 ads and 30 after 100. Key 3 starts at 120 and
    /// has gained 25 and 250. The row with 250 ads still expects 90, because ads beyond the
    /// hundredth no longer count.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 60f)]
    [InlineData(2, 10, 63f)]
    [InlineData(2, 100, 90f)]
    [InlineData(2, 250, 90f)]
    [InlineData(3, 0, 120f)]
    [InlineData(3, 10, 145f)]
    [InlineData(3, 100, 370f)]
    public void Cooldown_grows_with_todays_ads_and_stops_at_one_hundred(int loc, int count, float cd)
    {
        StartMap();
        GameDataManager.instance.GetData().AdDataDic[loc] = new AdData { playAdCount = count };
        Assert.Equal(cd, AdsManager.GetLocalAdCd(loc, NativeBridgeManager.GetAdParam(loc), true));
    }

    [Theory]
    [InlineData(2, new[] { 1.00f, 1.08f, 1.11f, 1.15f, 1.23f, 1.23f })]
    [InlineData(3, new[] { 1.00f, 1.06f, 1.08f, 1.10f, 1.15f, 1.15f })]
    public void Refusals_raise_the_reward_factor_and_a_counted_ad_resets_them(int loc, float[] factors)
    {
        StartMap();
        string p = NativeBridgeManager.GetAdParam(loc);
        // These are running totals, not steps. The counter done is kept between rounds, so each
        // round saves only the difference: going from 4 to 10 refusals saves six more. The totals
        // 10 and 14 expect the same factor, as the rise has ended by then.
        int[] refusals = [0, 1, 2, 4, 10, 14];
        int done = 0;
        for (int i = 0; i < refusals.Length; i++)
        {
            for (; done < refusals[i]; done++) AdsManager.SaveRefuseCount(loc);
            Assert.Equal(factors[i], AdsManager.GetLocalAdRewardFactor(loc, p), 3);
        }
        // Passing false makes this call count an ad. Afterwards the refusals no longer raise the
        // factor, playAdCount is 1, and the returned cooldown is already the one for a single ad.
        float next = AdsManager.GetLocalAdCd(loc, p, false);
        Assert.Equal(1f, AdsManager.GetLocalAdRewardFactor(loc, p));
        Assert.Equal(1, GameDataManager.instance.GetData().AdDataDic[loc].playAdCount);
        // The last two numbers are a step and its gain: 5 for 2 ads at key 3 and 3 for 10 ads at
        // key 2. This agrees with the cooldown rows above, where 100 ads add 250 and 30.
        Assert.Equal(Config.GetCurAdCd(1, loc == 3 ? 120 : 60, loc == 3 ? 2 : 10, loc == 3 ? 5 : 3), next);
    }

    [Fact]
    public void The_daily_reset_follows_the_server_day_and_waits_for_a_server_clock()
    {
        StartMap();
        var ads = GameDataManager.instance.GetData().AdDataDic;
        var today = new DateTime(2026, 5, 6, 9, 0, 0);
        ads.Clear();
        // This record is from the day before and must be cleared. The next one is from 07:00 on
        // the same day and must keep its counts.
        ads[2] = new AdData { lastOpenDate = DateText.Write(today.AddDays(-1)), playAdCount = 12, refuseAdCount = 3 };
        ads[3] = new AdData { lastOpenDate = DateText.Write(today.AddHours(-2)), playAdCount = 4, refuseAdCount = 1 };
        ads[4] = new AdData { lastOpenDate = "", playAdCount = 7, refuseAdCount = 2 };

        TimeUtil.ServerTime = new DateTime(2019, 12, 31);
        AdsManager.GetInstance().ClearAdCounts();
        Assert.Equal(12, ads[2].playAdCount);                   // no server clock yet: nothing is reset

        // Only the server time differs from the first call, so the different result comes from the
        // clock alone.
        TimeUtil.ServerTime = today;
        AdsManager.GetInstance().ClearAdCounts();
        Assert.Equal((0, 0), (ads[2].playAdCount, ads[2].refuseAdCount));
        // The reset also stamps the record with the new day. Without that, another call on the
        // same day would wipe the ads counted since.
        Assert.True(DateText.IsSameDay(ads[2].lastOpenDate, today));
        Assert.Equal((4, 1), (ads[3].playAdCount, ads[3].refuseAdCount));
        Assert.Equal((0, 0), (ads[4].playAdCount, ads[4].refuseAdCount));
    }

    /// <summary>
    /// Pages outside 0 to 2 give None and do not throw.
    /// </summary>
    [Theory]
    [InlineData(3, AdsBehaviourTypeEnum.None)]
    [InlineData(-1, AdsBehaviourTypeEnum.None)]
    [InlineData(0, AdsBehaviourTypeEnum.Schoolmaster)]
    [InlineData(1, AdsBehaviourTypeEnum.LackMoney)]
    [InlineData(2, AdsBehaviourTypeEnum.Car)]
    public void Popup_pages_map_to_offer_kinds(int page, AdsBehaviourTypeEnum kind)
        => Assert.Equal(kind, AdsManager.GetAdsBehaviourTypeEnumByIndex(page));

    [Fact]
    public void The_car_comes_after_its_cooldown_opens_its_offer_pays_after_the_ad_and_leaves()
    {
        StartMap();
        AudioManager.GetInstance();
        EffectManager.GetInstance();
        Assert.True(Host.RunUntil(() => Global.IsLoadDone, 60), "the managers did not load");
        // With a length of zero the test can close the ad three steps after it starts.
        Settings.SetFloat(AdNetwork.LengthKey, 0f);
        var car = AdsManager.GetInstance().adsCar;
        Assert.Equal(AdsCar._startPos[MapID.QingBei], car.tran.position);
        Assert.Equal(60f, car.delayTime);
        int arrived = 0;
        // The event is shared by all carriers, so the handler filters by kind. Otherwise the
        // headmaster's arrival could be counted as the car's.
        EventManager.OnAdsArrive.Subscribe(k => { if (k == AdsBehaviourTypeEnum.Car) arrived++; });
        // 55 is short of the delay of 60 checked above, so the car must not have set out yet.
        Host.RunFor(55);
        Assert.Equal(AdsBehaviourBase.Phase.Away, car.phase);
        Assert.True(Host.RunUntil(() => arrived == 1, 60 * 12), "the car did not arrive");
        Assert.True(car.collider.enabled);

        car.OnSelect();
        Host.Step(30);
        Assert.False(car.collider.enabled);                      // no second tap while its offer is open
        var popup = Views.TopPopup!;
        Assert.Equal(UIConst.Popup_AD, popup.popupName);
        var ad = popup.GetComponent<AD>()!;
        Assert.Equal(2, ad.Page);
        // Read before the ad plays, as it is the amount the gained money is measured against
        // further down.
        float award = ad.Domains[2].awardValue;
        Assert.True(award > 0);
        // The label shows one decimal, with halves rounded to the even digit: an award of 2.25
        // would read 2.2.
        Assert.Equal("+" + NumberText.Float(MathF.Round(award, 1, MidpointRounding.ToEven)), ad.awardText.text);

        double before = GameDataManager.instance.GetMoney();
        ad.adBtn.onClick.Invoke();
        var net = AdManager.GetInstance().Network;
        Assert.Same(net.Rewarded, net.Playing);
        // The ad is counted as soon as it plays, before it is closed and before the award is paid.
        Assert.Equal(1, GameDataManager.instance.GetData().AdDataDic[2].playAdCount);
        Host.Step(3);
        net.Rewarded.Close();
        Host.RunFor(3);
        // Students may pay a room meanwhile, a few coins against the award: paid, and once.
        double gained = GameDataManager.instance.GetMoney() - before;
        // The upper bound rules out a double payment while leaving room for other income: with an
        // award of 100, a gain of 105 passes and 200 fails.
        Assert.True(gained >= award - 0.01 && gained < 2 * award, $"gained {gained} for an award of {award}");
        Assert.True(popup.isHidden);
        Assert.Equal(AdsBehaviourBase.Phase.Leaving, car.phase);
        // The delay before the next visit is set while the car is still leaving, and it already
        // includes the ad just counted.
        Assert.Equal(Config.GetCurAdCd(1, 60, 10, 3), car.delayTime);
        Host.RunFor(6);
        Assert.Equal(AdsBehaviourBase.Phase.Away, car.phase);    // gone, its next delay running
    }

    [Fact]
    public void The_headmaster_takes_his_call_when_brought_in_and_goes_back_to_idling_after_a_refusal()
    {
        StartMap();
        var master = AdsManager.GetInstance().adsSchoolMaster;
        Assert.Equal(AdsSchoolMaster._startPos[MapID.QingBei], master.tran.position);
        Assert.Equal(master.randomStatus == 4, master.cellPhone!.activeSelf);   // the phone shows only with idle 4
        int arrived = 0;
        EventManager.OnAdsArrive.Subscribe(k => { if (k == AdsBehaviourTypeEnum.Schoolmaster) arrived++; });
        // Brings him in at once, without waiting for his own delay to run out.
        AdsManager.GetInstance().PlayAd(AdsBehaviourTypeEnum.Schoolmaster);
        Host.RunFor(3);   // the call loops: he arrives once
        Assert.Equal(1, arrived);
        Assert.Equal(AdsCarrierLooks.MasterCall, master.ani.currentStateName);
        Assert.True(master.cellPhone.activeSelf);
        Assert.True(master.collider.enabled && master.arriveParticle!.activeSelf);

        master.OnSelect();
        Host.Step(30);
        var ad = Views.TopPopup!.GetComponent<AD>()!;
        Assert.Equal(0, ad.Page);
        Key(Engine.Key.Escape);                                  // the back key closes the offer: he still goes back to idling
        Host.Step(30);
        Assert.Equal(AdsBehaviourBase.Phase.Away, master.phase);
        Assert.Equal(0, GameDataManager.instance.GetData().AdDataDic[4].refuseAdCount);   // only the refuse button counts a refusal
        // A second visit is needed because the first offer was closed with the back key. That
        // closing left the refusal count at 0, so the 1 at the end comes from the button alone.
        master.PlayIn();
        Host.RunFor(1);
        master.OnSelect();
        Host.Step(30);
        // The component fetched for the first offer is used again without a new lookup, so this
        // relies on the popup being kept and reused after it closes.
        ad.RefuseBtn();
        Host.Step(5);
        Assert.Equal(AdsBehaviourBase.Phase.Away, master.phase);
        Assert.False(master.arriveParticle.activeSelf);
        Assert.Equal(master.randomStatus == 4, master.cellPhone.activeSelf);
        Assert.Equal(1, GameDataManager.instance.GetData().AdDataDic[4].refuseAdCount);
    }

    [Fact]
    public void An_offer_whose_ad_does_not_play_counts_nothing_and_stays_open()
    {
        StartMap();
        var net = AdManager.GetInstance().Network;
        // Fill has to be off before the load is asked for, so that the request comes back without
        // an ad and WatchAd has nothing to play.
        net.Fill = false;
        AdManager.GetInstance().LoadRewardAd();
        Host.RunFor(2);
        // One refusal is saved first so that the check below can tell untouched counters, (0, 1),
        // from ones cleared by a counted ad, (0, 0).
        AdsManager.SaveRefuseCount(4);
        EventManager.OnShowADUI.BroadCastEvent(0, 1.08f);
        Host.Step(30);
        var popup = Views.TopPopup!;
        var ad = popup.GetComponent<AD>()!;
        ad.WatchAd();
        Host.Step(30);
        var rec = GameDataManager.instance.GetData().AdDataDic[4];
        Assert.Equal((0, 1), (rec.playAdCount, rec.refuseAdCount));
        Assert.True(popup.isVisible);
        ad.RefuseBtn();
        Assert.Equal(2, rec.refuseAdCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // new students join the map only after the hourly pass: each bed is still taken once
    public void Developer_panel_fills_free_beds_once_and_sets_needs(bool duringHourlyPass)
    {
        var gm = StartMap();
        var panel = PopUpManager.GetInstance().GETPopUI(UIConst.Popup_DebugPanel)!.GetComponent<DebugPanel>()!;
        // An item counts as built only if its parent and the parent above that are both built. A
        // missing parent at either level gives false.
        bool Built(Item i) => i.Parent is { IsBuilt: true } r && r.Parent is { IsBuilt: true };
        var items = gm.GetItems();
        // ToList takes the levels now. A lazy query would run after LvMax and compare the new
        // levels with themselves.
        var unbuilt = items.Where(i => !Built(i)).Select(i => (i, GameDataManager.instance.GetItemData(i.Uid)!.Lv)).ToList();
        Assert.NotEmpty(unbuilt);
        panel.LvMax(false);                                      // only the items of built rooms
        Assert.All(unbuilt, u => Assert.Equal(u.Lv, GameDataManager.instance.GetItemData(u.i.Uid)!.Lv));
        Assert.All(items.Where(Built), i => Assert.Equal(GameConfigManager.instance.GetItemConfig(i.id)!.datachangearray.Count, GameDataManager.instance.GetItemData(i.Uid)!.Lv));
        panel.LvMax(true);
        Assert.All(items, i => Assert.True(Built(i)));
        Host.Step(5);
        int changes = 0;
        EventManager.OnStudentInfoChange.Subscribe(() => changes++);
        // The delegate is static, so it is put back in a finally block. If it stayed replaced
        // after a failure, later tests would see a pass that never ends.
        var pass = GameManager.IsStudentPassRunning;
        if (duringHourlyPass) GameManager.IsStudentPassRunning = () => true;
        try { panel.MaxStudent(); }
        finally { GameManager.IsStudentPassRunning = pass; }
        Host.Step(5);
        int students = GameDataManager.instance.GetMapData().students.Count;
        Assert.True(students > 0);
        // As many different registerUid values as students means that no bed was given out twice.
        Assert.Equal(students, GameDataManager.instance.GetMapData().students.Select(s => s.registerUid).Distinct().Count());
        panel.MaxStudent();                                       // no free bed left: no one more, still told
        Host.Step(5);
        Assert.Equal(students, GameDataManager.instance.GetMapData().students.Count);
        Assert.Equal(2, changes);

        var s0 = gm.RoleDic[RoleID.XueSheng].OfType<Student>().First();
        float study = s0.property.Study;
        // Index 4 is Study and index 0 is Clean. The minimum leaves Study as it was, the maximum
        // sets it to 200, and the minimum for Clean sets 40.
        panel.MinStudentProperty(4);
        Assert.Equal(study, s0.property.Study);
        panel.MaxStudentProperty(4);
        Assert.Equal(200f, s0.property.Study);
        panel.MinStudentProperty(0);
        Assert.Equal(40f, s0.property.Clean);
    }
}
