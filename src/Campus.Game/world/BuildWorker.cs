/*
 * Fills and runs one builder card of the crew tab. BuildWorkerLayout.Create builds the widgets and
 * sets the id; Init must run after it to fill the texts from the builder's record and config, show
 * the parts that fit the id and bind the unlock button. A tap leads to a coin payment, a diamond
 * payment, a purchase or a rewarded ad, and the last two answer later through Success,
 * WatchSuccess or WatchFailed. A successful unlock goes through BuilderManager.Unlock and then
 * Init again, so the card redraws from the changed record.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// One builder's card on the crew tab of the management popup: what the builder does and how it is
/// unlocked (coins, diamonds, a purchase, or a day for a rewarded ad).
/// </summary>
public sealed class BuildWorker : Component, IRewardAdCallBack, AdManager.IPurchaseCallBack
{
    /// <summary>The product that unlocks builder 4.</summary>
    public const int BuilderProduct = 20;

    /// <summary>
    /// Must be set before Init: it selects the record, the config and the card variant (1 to 5).
    /// </summary>
    public int id;
    public UIImage? headImage;
    /// <summary>
    /// The widgets may be missing; Init and UnlockUpdate test each one for null before using it.
    /// </summary>
    public UIText? nameText, desText, reduceText, costDiamondText, costCashText, costGamemoneyText;
    public UIText? diamonUnlockTxt, moneyUnlockTxt, cashUnlockTxt, ADUnlockTxt;
    public UIText? extraReduction1, extraReduction2, extraReduction3, TimeCount;
    public SceneObject? warnText, skill_all, skill_1, skill_2, skill_ad;
    public UIButton? btn_MoneyLock, btn_DiamondLock, btn_CashLock, btn_ADLock;
    /// <summary>
    /// Null until Init finds the builder's record; UnlockUpdate does nothing while it is null.
    /// </summary>
    BuilderData? _data;
    /// <summary>
    /// The countdown subscription, held by a card whose record has the ad lock type and released
    /// with the card.
    /// </summary>
    IRelease? AdEvent;

    /// <summary>
    /// Looked up again on each read, and null when the config has no row for this id.
    /// </summary>
    public BuilderItemConfig? mConfig => BuilderManager.GetConfig(id);

    protected override void OnDestroy() => AdEvent?.Release();

    /// <summary>
    /// Safe to repeat: each unlock path calls it again, so subscriptions and click handlers are
    /// replaced here, not added.
    /// </summary>
    public void Init()
    {
        _data = BuilderManager.GetBuilderById(id);
        var cfg = mConfig;
        // Without a record or a config row the card keeps whatever it showed before.
        if (_data == null || cfg == null) return;
        TrySprite(headImage, "Image/BuilderIcon/" + cfg.id.ToString(CultureInfo.InvariantCulture));
        if (nameText != null) nameText.text = T(cfg.name);
        if (desText != null) desText.text = T(cfg.desc);
        // The skill is stored as a fraction, so 0.15 is shown as 15 followed by the percent sign.
        if (reduceText != null) reduceText.text = T("text_3614") + NumberText.Float(cfg.skill * 100) + "%";
        if (_data.type == (int)BuilderManager.LockType.ad)
        {
            // Drops the subscription of an earlier Init first; otherwise each unlock would add one
            // more call per broadcast.
            AdEvent?.Release();
            AdEvent = EventManager.OnBuilderRemain.Subscribe(OnUpdateTime);
        }
        int t = cfg.properties.time;
        float p = cfg.cost.num;
        // Whole minutes by integer division: 600 gives 10 and 90 gives 1. Card 5 shows the
        // undivided number with another unit text instead.
        string minutes = "-" + NumberText.Int(t / 60) + T("text_2417");
        switch (id)
        {
            case 1:
                OpenState(warnText, btn_MoneyLock?.sceneObject);
                if (costGamemoneyText != null) costGamemoneyText.text = NumberText.Float(p);
                Bind(btn_MoneyLock, UnlockForMoney);
                break;
            case 2:
                OpenState(skill_all, btn_DiamondLock?.sceneObject);
                if (extraReduction1 != null) extraReduction1.text = minutes;
                if (costDiamondText != null) costDiamondText.text = "X" + NumberText.Float(p);
                // Cards 2 and 3 share the diamond button and differ in the reason string passed to
                // CostDiamond.
                Bind(btn_DiamondLock, () => UnlockForDiamonds("jzzg_unlock"));
                break;
            case 3:
                OpenState(skill_1, skill_2, btn_DiamondLock?.sceneObject);
                if (extraReduction2 != null) extraReduction2.text = minutes;
                if (extraReduction3 != null) extraReduction3.text = minutes;
                if (costDiamondText != null) costDiamondText.text = "X" + NumberText.Float(p);
                Bind(btn_DiamondLock, () => UnlockForDiamonds("jishugr_unlock"));
                break;
            case 4:
                OpenState(skill_1, btn_CashLock?.sceneObject);
                SetSkillText(T("text_3634"));
                if (extraReduction2 != null) extraReduction2.text = minutes;
                if (costCashText != null) costCashText.text = "$" + NumberText.Float(p);
                Bind(btn_CashLock, () => AdManager.GetInstance().Purchase(BuilderProduct, this));
                break;
            case 5:
                OpenState(skill_1, skill_ad, btn_ADLock?.sceneObject);
                SetSkillText(T("text_3634"));
                if (extraReduction2 != null) extraReduction2.text = "-" + NumberText.Int(t) + T("text_12");
                Bind(btn_ADLock, UnlockForAd);
                break;
        }
        // Comes last because it adjusts the button that the switch has just shown and bound.
        UnlockUpdate();
    }

    /// <summary>
    /// Writes the caption of skill_1. The reference check keeps the caption from landing in the
    /// reduction figure, should the search return that text.
    /// </summary>
    void SetSkillText(string text)
    {
        var t = skill_1?.GetComponentInChildren<UIText>(true);
        if (t != null && !ReferenceEquals(t, extraReduction2)) t.text = text;
    }

    static void Bind(UIButton? b, Action onClick)
    {
        if (b == null) return;
        // Init can run several times on one card; without this, one tap would run the unlock once
        // per earlier Init.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(onClick);
    }

    /// <summary>
    /// Hides every optional part first and then shows the given ones. The order matters, since the
    /// shown parts are also in the list being hidden. Null entries are skipped.
    /// </summary>
    public void OpenState(params SceneObject?[] shown)
    {
        foreach (var o in new[] { warnText, skill_all, skill_1, skill_2, skill_ad, btn_MoneyLock?.sceneObject, btn_DiamondLock?.sceneObject,
                     btn_CashLock?.sceneObject, btn_ADLock?.sceneObject })
            o?.SetActive(false);
        foreach (var o in shown) o?.SetActive(true);
    }

    /// <summary>Unlocked: the unlock button goes grey with its "unlocked" note; a locked diamond card is usable only when affordable.</summary>
    public void UnlockUpdate()
    {
        if (_data == null || mConfig == null) return;
        if (_data.isUnlock)
        {
            (UIButton? btn, UIText? note) = id switch
            {
                1 => (btn_MoneyLock, moneyUnlockTxt),
                2 or 3 => (btn_DiamondLock, diamonUnlockTxt),
                4 => (btn_CashLock, cashUnlockTxt),
                5 => (btn_ADLock, ADUnlockTxt),
                _ => (null, null),
            };
            if (btn != null)
            {
                // An unlocked builder's button stays visible but takes no more taps; its caption
                // makes room for the note that lies over it.
                btn.interactable = false;
                btn.transform.Find("Text")?.sceneObject.SetActive(false);
            }
            note?.sceneObject.SetActive(true);
            return;
        }
        // A locked card of another kind also gets here, but OpenState has hidden its diamond
        // button, so the colours don't show.
        if (btn_DiamondLock == null) return;
        // Having exactly the price is enough: 50 diamonds for a cost of 50 enables the button,
        // matching the test in UnlockForDiamonds.
        bool can = GameDataManager.instance.GetDiamond() >= mConfig.cost.num;
        btn_DiamondLock.interactable = can;
        var color = can ? Color.FromHex("#731400") : Color.FromHex("#FFFFFF");
        var label = TextAt(btn_DiamondLock.transform, "Text");
        if (label != null) label.color = color;
        if (costDiamondText != null) costDiamondText.color = color;
    }

    /// <summary>
    /// Called by the countdown event, which BuilderManager broadcasts about once a real second
    /// while the timed builder's window is open.
    /// </summary>
    public void OnUpdateTime(int seconds)
    {
        Log.Info("hour: " + (seconds / 3600).ToString(CultureInfo.InvariantCulture));
        if (TimeCount != null)
            TimeCount.text = NumberText.Clock(seconds);
    }

    /// <summary>
    /// The coin button is not greyed when money is short, so a tap without enough money simply ends
    /// at the check below.
    /// </summary>
    void UnlockForMoney()
    {
        var cfg = mConfig;
        var gdm = GameDataManager.instance;
        if (cfg == null || cfg.cost.num > gdm.GetMoney()) return;
        gdm.CostMoney(cfg.cost.num);
        BuilderManager.Unlock(cfg.id);
        // Reads the record again, so the button turns to its unlocked look.
        Init();
    }

    /// <summary>
    /// The balance is tested again here because it may have changed since UnlockUpdate last set the
    /// button.
    /// </summary>
    void UnlockForDiamonds(string reason)
    {
        var cfg = mConfig;
        var gdm = GameDataManager.instance;
        if (cfg == null || cfg.cost.num > gdm.GetDiamond()) return;
        // The unlock depends on the payment being accepted; a refusal leaves the card as it was.
        if (!gdm.CostDiamond(reason, (int)cfg.cost.num)) return;
        BuilderManager.Unlock(cfg.id);
        Init();
    }

    /// <summary>
    /// Nothing is unlocked yet; this card is passed as the callback and the result arrives in
    /// WatchSuccess or WatchFailed.
    /// </summary>
    void UnlockForAd()
    {
        AdReport.Send(Config.Event.star_game_button_click, "道具_XXXX", "道具_工人解锁");
        AdManager.GetInstance().ShowRewardAd(AdType.BuilderUnlock, this, false);
    }

    /// <summary>
    /// The purchase button is bound on card 4 alone, hence the fixed builder number.
    /// </summary>
    public void Success(string productId)
    {
        BuilderManager.Unlock(4);
        Init();
    }

    public void WatchSuccess()
    {
        BuilderManager.Unlock(5);
        // Copies the record's time into RemainTime, which starts the manager's countdown, so it
        // has to follow Unlock.
        BuilderManager.GetInstance()?.GetRemainTime();
        Init();
        AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_工人解锁", "成功");
    }

    /// <summary>
    /// A failed ad is reported and changes nothing on the card, so the button can be tapped again.
    /// </summary>
    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_工人解锁", "失败");
}

/// <summary>A builder card's widget tree, for the crew tab of the management popup.</summary>
public static class BuildWorkerLayout
{
    /// <summary>
    /// Builds the widgets for all five variants on each card; Init later shows the ones its id
    /// needs. The caller has to run Init, as the texts start empty.
    /// </summary>
    public static BuildWorker Create(Transform parent, int id)
    {
        var root = UIBuild.Image(parent, "BuildWorker_" + id.ToString(CultureInfo.InvariantCulture), Color.White, new Vector2(340, 520), 24f);
        root.borderWidth = 2f; root.borderColor = Color.FromHex("#D5DBEA");
        var t = root.transform;
        var card = root.sceneObject.AddComponent<BuildWorker>();
        card.id = id;
        card.headImage = UIBuild.Image(t, "head", Gold, new Vector2(120, 120), 60f);
        card.headImage.Rect().Place(new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(0, -20));
        card.nameText = Label(t, "name", "", 34f, new Vector2(320, 46), new Vector2(0.5f, 1), new Vector2(0, -150), UITextAnchor.MiddleCenter);
        card.desText = Label(t, "des", "", 22f, new Vector2(310, 70), new Vector2(0.5f, 1), new Vector2(0, -200), UITextAnchor.UpperCenter, Grey);
        card.reduceText = Label(t, "reduce", "", 26f, new Vector2(310, 36), new Vector2(0.5f, 1), new Vector2(0, -275), UITextAnchor.MiddleCenter);
        card.warnText = Label(t, "warnText", "", 22f, new Vector2(310, 36), new Vector2(0.5f, 0), new Vector2(0, 140), UITextAnchor.MiddleCenter).sceneObject;
        card.skill_all = Group(t, "skill_all", out card.extraReduction1);
        card.skill_1 = Group(t, "skill_1", out card.extraReduction2);
        card.skill_2 = Group(t, "skill_2", out card.extraReduction3);
        card.skill_ad = UIBuild.Rect(t, "skill_ad", new Vector2(310, 36)).sceneObject;
        card.TimeCount = Label(card.skill_ad.transform, "TimeCount", "", 24f, new Vector2(310, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleCenter);
        card.skill_ad.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(310, 36), new Vector2(0, 140));
        card.btn_MoneyLock = Lock(t, "btn_MoneyLock", UIBuild.ButtonGreen, out card.costGamemoneyText, out card.moneyUnlockTxt);
        card.btn_DiamondLock = Lock(t, "btn_DiamondLock", Color.FromHex("#3A7BD5"), out card.costDiamondText, out card.diamonUnlockTxt);
        card.btn_CashLock = Lock(t, "btn_CashLock", Color.FromHex("#8E44AD"), out card.costCashText, out card.cashUnlockTxt);
        // The ad button has no price, so its cost text is created but not kept.
        card.btn_ADLock = Lock(t, "btn_ADLock", Color.FromHex("#F28C28"), out _, out card.ADUnlockTxt);
        return card;
    }

    /// <summary>
    /// A caption at the left and a reduction figure at the right. Each pivot equals its anchor
    /// corner, so the two texts grow inwards from the group's top corners.
    /// </summary>
    static SceneObject Group(Transform t, string name, out UIText? reduction)
    {
        var g = UIBuild.Rect(t, name, new Vector2(310, 70));
        g.Place(new Vector2(0.5f, 0), new Vector2(310, 70), new Vector2(0, 180));
        Label(g.transform, "Text", "", 22f, new Vector2(200, 34), new Vector2(0, 1), Vector2.Zero, UITextAnchor.MiddleLeft).Rect().pivot = new Vector2(0, 1);
        reduction = Label(g.transform, "reduction", "", 24f, new Vector2(120, 34), new Vector2(1, 1), Vector2.Zero, UITextAnchor.MiddleRight, Color.FromHex("#2EAD5B"));
        reduction.Rect().pivot = new Vector2(1, 1);
        g.sceneObject.SetActive(false);
        return g.sceneObject;
    }

    /// <summary>
    /// The four lock buttons take the same place at the card's bottom, which works because
    /// OpenState shows one at a time. The price sits above the button, its lower edge 36 units over
    /// the top edge.
    /// </summary>
    static UIButton Lock(Transform t, string name, Color color, out UIText? cost, out UIText? unlocked)
    {
        var b = UIBuild.Button(t, name, T("text_60"), color, new Vector2(280, 90));
        b.Rect().Place(new Vector2(0.5f, 0), new Vector2(280, 90), new Vector2(0, 30));
        cost = UIBuild.Text(b.transform, "cost", "", 26f, Color.White, new Vector2(280, 34));
        cost.Rect().Place(new Vector2(0.5f, 1), new Vector2(280, 34), new Vector2(0, 36), new Vector2(0.5f, 0));
        unlocked = UIBuild.Text(b.transform, "unlocked", "✓", 40f, Color.White, new Vector2(280, 80));
        unlocked.Rect().Stretch();
        unlocked.sceneObject.SetActive(false);
        b.sceneObject.SetActive(false);
        return b;
    }
}
