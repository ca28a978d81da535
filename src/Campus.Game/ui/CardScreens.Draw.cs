/*
 * Runs three card popups: the cards of a draw being turned, the information or growth of single
 * cards, and the card slots of a building. A draw ends by broadcasting the last grant under the id
 * of the message popup, whose component plays the entries one after another, a tap moving to the
 * next. The slot screen works apart from these and changes placements through
 * CardSystem.ToggleSlot. The widget fields are filled from outside before use, and each component
 * hides itself through the UIPopup on its own scene object.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using QJ.Data;
using static WorldPopupKit;

/// <summary>
/// The drawn cards laid out face down; the player turns them one by one or all at once. The cards were granted
/// and saved when the box opened, so turning only shows them; once all are turned the growth of each card plays.
/// </summary>
public sealed class DrawCards : UIFEventAutoRelease
{
    public UIScrollList? mCardContent;
    public UIButton? mCloseBtn, mOpenBtn;
    /// <summary>
    /// Seconds one card takes to turn. Turn splits it into ten steps, so 0.5 gives a step each 0.05
    /// seconds.
    /// </summary>
    public float _timer = 0.5f;
    public List<CardConfig> _mGotCardsList = new();
    /// <summary>
    /// The cards on show with their backs. A card's position here is the index that ShowOneCard and
    /// Turn work with, so the list must not be reordered while cards are turning.
    /// </summary>
    readonly List<(CardItemView card, SceneObject back)> _items = new();
    UIPopup? _mPopUp;
    /// <summary>
    /// True once the growth has been announced for this draw; it unlocks closing and keeps the
    /// announcement from being sent twice.
    /// </summary>
    bool _settled;
    /// <summary>
    /// How many Turn routines are under way: raised by whoever starts one, lowered by the routine
    /// at its end.
    /// </summary>
    int _turning;

    public IReadOnlyList<(CardItemView card, SceneObject back)> Items => _items;
    public bool Settled => _settled;

    protected override void Awake()
    {
        _mPopUp = GetComponent<UIPopup>();
        _mPopUp?.onHideFinished.AddListener(OnHidden);
    }

    public void OnShow(List<CardConfig> list)
    {
        _settled = false;
        // Reset by hand, because routines stopped when the popup was hidden never reached the line
        // that lowers the count.
        _turning = 0;
        // Rows with id 0 are left out. FindAll builds a new list, so the caller's list is not
        // changed.
        _mGotCardsList = list.FindAll(c => c.id != 0);
        if (mOpenBtn != null) { mOpenBtn.sceneObject.SetActive(true); mOpenBtn.interactable = true; }
        if (mCloseBtn != null) mCloseBtn.interactable = false;
        if (mCardContent == null) return;
        CardScreen.ClearGrid(mCardContent);
        _items.Clear();
        // Scrolling is on from ten cards upwards; with nine or fewer the grid stays still.
        mCardContent.vertical = _mGotCardsList.Count > 9;
        foreach (var row in _mGotCardsList)
        {
            var item = CardScreen.AddCard(mCardContent);
            item.Show(row, true, 0, 0);
            // The drawn card shows its face and name only; level and chips come with its growth.
            item.lvBg?.sceneObject.SetActive(false);
            item.slider?.sceneObject.SetActive(false);
            item.chipText?.sceneObject.SetActive(false);
            var back = UIBuild.Image(item.transform, "Image_Back", Color.FromHex("#3B3F8F"), CardItemView.Size, 22f);
            back.rectTransform.Stretch();
            // The border takes its colour from the card's type, so the back already hints at it.
            // Clamping keeps the index valid: a type of 5 uses entry 2, a negative one entry 0.
            back.borderWidth = 5f; back.borderColor = Color.FromHex(CardSystem.ColorLiZiStrings[Math.Clamp(row.type, 0, 2)]);
            back.raycastTarget = false;
            UIBuild.Icon(back.transform, "Mark", "Image/Icon/card", new Vector2(110, 110));
            // The back was added after the button and would lie over it, so the button is moved to
            // the top to stay tappable.
            item.button!.transform.SetAsLastSibling();
            // The count before adding is the index the new card gets. It is a fresh local in each
            // pass, so each handler keeps its own.
            int index = _items.Count;
            _items.Add((item, back.sceneObject));
            item.button.onClick.AddListener(() =>
            {
                // An interactable button is the mark of a card still face down. Switching it off
                // at the tap makes a second tap harmless and lets OpenAll skip the card.
                if (!item.button.interactable) return;
                item.button.interactable = false;
                Log.Info("翻卡 " + NumberText.Int(row.id));
                ShowOneCard(index);
            });
        }
    }

    /// <summary>Turns one card: it folds, shows its face and unfolds.</summary>
    public void ShowOneCard(int i)
    {
        // An index outside the list is ignored. The caller switches the card's button off
        // beforehand, as the tap handler does, since Turn takes a live button to mean that a card
        // is still face down.
        if (i < 0 || i >= _items.Count) return;
        _turning++;
        StartRoutine(Turn(i, true));
    }

    /// <summary>
    /// Plays the turn of one card. Single taps pass true, so the last one to finish settles the
    /// draw; OpenAll passes false because it settles by itself.
    /// </summary>
    IEnumerator Turn(int i, bool settleWhenLast)
    {
        var (card, back) = _items[i];
        // The back fades away over the face and the card pops a little.
        var img = back.GetComponent<UIImage>();
        var mark = back.transform.Find("Mark")?.sceneObject.GetComponent<UIImage>();
        const int steps = 10;
        for (int k = 1; k <= steps; k++)
        {
            float a = 1f - (float)k / steps;
            if (img != null) img.alpha = a;
            if (mark != null) mark.alpha = a;
            // Half a sine wave: the scale rises to 1.08 at step 5 and is back at about 1 at step
            // 10, while the back fades from 0.9 to 0.
            float pop = 1f + 0.08f * MathF.Sin(MathF.PI * k / steps);
            card.transform.localScale = new Vector3(pop, pop, 1f);
            yield return new WaitForSecondsRealtime(_timer / steps);
        }
        back.SetActive(false);
        card.transform.localScale = Vector3.One;
        _turning--;
        // Both tests are needed. With two of three cards turned the count is 0 but the third
        // button is still live; with two cards turning together the first to finish still sees a
        // count of 1.
        if (settleWhenLast && _turning == 0 && _items.TrueForAll(x => !x.card.button!.interactable)) OnShowLvUp();
    }

    /// <summary>Turns every card still face down at once and settles a second later.</summary>
    public void ShowCards()
    {
        Log.Info("点击 一键开卡");
        if (_settled) return;
        StartRoutine(OpenAll());
    }

    IEnumerator OpenAll()
    {
        if (mOpenBtn != null) mOpenBtn.interactable = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var b = _items[i].card.button!;
            // A card already turned, or turning after a tap, is skipped so that it does not run
            // twice.
            if (!b.interactable) continue;
            b.interactable = false;
            _turning++;
            StartRoutine(Turn(i, false));
        }
        // The wait has to outlast a turn, now 0.5 seconds, or the growth would start over cards
        // that are still turning.
        yield return new WaitForSecondsRealtime(1f);
        mOpenBtn?.sceneObject.SetActive(false);
        OnShowLvUp();
    }

    /// <summary>Once every card is turned: the growth of each drawn card plays (the chips were saved at opening).</summary>
    public void OnShowLvUp()
    {
        // A tapped card can finish and settle the draw while OpenAll is still waiting; the second
        // call then ends here.
        if (_settled) return;
        _settled = true;
        if (mCloseBtn != null) mCloseBtn.interactable = true;
        if (mOpenBtn != null) mOpenBtn.interactable = false;
        // The popup gets a list of its own, so later additions to or removals from LastGrant do
        // not disturb the entries being played.
        EventManager.OnShowCardItemUI.BroadCastEvent(UIConst.Popup_CardItemMessage, new List<CardItemStruct>(CardSystem.LastGrant));
    }

    public void OnClose() => _mPopUp?.Hide(false);

    void OnHidden()
    {
        // Routines stop before the list is emptied: TrueForAll is true for an empty list, so a
        // turn left running could settle a draw that is already hidden.
        StopAllRoutines();
        if (mCardContent != null) CardScreen.ClearGrid(mCardContent);
        _items.Clear();
    }
}

/// <summary>
/// One card's information (from the bag or the slots), or the growth of each card of a draw in turn: its chips
/// filling the bar, the level it reached and its value before and after.
/// </summary>
public sealed class CardItemMessage : UIFEventAutoRelease
{
    public CardItemView? mCard;
    public UIImage? mMessageBg, attributeImg;
    public UIText? lvLine, desLine, valueLine, rangeLine, tapHint;
    public UIButton? mButton, mSkipButton;
    /// <summary>
    /// The entry the next tap will play, not the one on screen, because Next raises it right after
    /// starting a routine.
    /// </summary>
    public int _gotCardIndex;
    /// <summary>
    /// The entries of the growth being played. When it is empty, the next tap hides the popup.
    /// </summary>
    public List<CardItemStruct> _showCardList = new();
    UIPopup? _popup;

    List<CardItemStruct>? _pending;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        // The list is replaced rather than cleared because it is the very list the caller handed
        // over.
        _popup?.onHideStarted.AddListener(() => { _gotCardIndex = 0; _showCardList = new(); StopAllRoutines(); });
        // The popup is handed its list while still hidden; the growth plays once it shows.
        _popup?.onShowStarted.AddListener(() =>
        {
            if (_pending is not { } list) return;
            // Emptied before the call, since ShowCardMessage stores the list here again if the
            // popup is still inactive.
            _pending = null;
            ShowCardMessage(list);
        });
    }

    static IReadOnlyDictionary<int, CardConfig> Rows => GameConfigManager.instance.CardConfigDic;

    public void ShowCardMessage(List<CardItemStruct> list)
    {
        if (list.Count == 0) return;
        if (_popup != null && !_popup.sceneObject.activeInHierarchy) { _pending = list; return; }
        // The information form needs exactly one entry with the flag set; any other list that is
        // not empty plays as growth.
        if (list.Count == 1 && list[0].isShowMessage) { ShowInfo(list[0]); return; }
        _showCardList = list;
        _gotCardIndex = 0;
        // The same popup serves both forms, so what ShowInfo switched off has to be switched on
        // again.
        mSkipButton?.sceneObject.SetActive(true);
        tapHint?.sceneObject.SetActive(true);
        rangeLine?.sceneObject.SetActive(true);
        Next();
    }

    void ShowInfo(CardItemStruct e)
    {
        _showCardList = new();
        mSkipButton?.sceneObject.SetActive(false);
        tapHint?.sceneObject.SetActive(false);
        rangeLine?.sceneObject.SetActive(false);
        if (!Rows.TryGetValue(e.id, out var row) || mCard == null) return;
        mCard.ShowSaved(row);
        int g = Math.Clamp(row.type, 0, 2);
        // A card the player does not have is shown at level 0 and in grey.
        int lv = e.isHad ? CardSystem.CurLv(row.id) : 0;
        string title = e.isHad ? "#FFFFFF" : CardSystem.GrayColor, des = e.isHad ? CardSystem.ColorDesStrings[g] : CardSystem.GrayColor;
        Paint(g, e.isHad);
        if (lvLine != null) lvLine.text = "<color=" + title + ">" + NumberText.Format(T("text_144"), lv) + "</color>";
        string d = T(row.des);
        if (desLine != null) desLine.text = "<color=" + des + ">" + (string.IsNullOrEmpty(d) ? "描述" : d) + "</color>";
        float v = CardSystem.GetAttributeCurLv(lv, row, BuildingID.Default);
        Log.Info("curAttribute" + NumberText.Float(v));
        if (valueLine != null) valueLine.text = "<color=" + title + ">" + CardSystem.ValueText(CardSystem.MainTypeOf(row), v) + "</color>";
        if (attributeImg != null) { attributeImg.spritePath = CardSystem.CARD_ATTRIBUTE_ICON_PATH + "/" + row.attributeIcon; attributeImg.color = e.isHad ? Color.White : new Color(0.42f, 0.43f, 0.48f, 1f); }
    }

    void Paint(int g, bool owned)
    {
        if (mMessageBg == null) return;
        mMessageBg.color = Color.FromHex(CardSystem.ColorBgStrings[g]);
        // Entry 3 of the outline colours is the one for cards not owned; owned cards use entries 0
        // to 2 by type.
        mMessageBg.borderColor = Color.FromHex(CardSystem.ColorOutlineStrings[owned ? g : 3]);
        mMessageBg.grey = !owned;
    }

    /// <summary>A tap: the next entry plays, or the popup closes after the last.</summary>
    public void Next()
    {
        if (_showCardList.Count == 0) { _popup?.Hide(false); return; }
        // A tap cuts the current growth short. With two entries the first call plays 0, a tap
        // plays 1, and the next tap passes index 2, at which ShowCardLvUp hides the popup.
        StopAllRoutines();
        StartRoutine(ShowCardLvUp(_gotCardIndex));
        _gotCardIndex++;
    }

    public IEnumerator ShowCardLvUp(int k)
    {
        if (k >= _showCardList.Count) { _popup?.Hide(false); yield break; }
        var e = _showCardList[k];
        Log.Info("抽卡前碎片数： " + NumberText.Int(e.lastChipCount) + "当前碎片数：" + NumberText.Int(e.curChipCount) + "抽卡数：" + NumberText.Int(e.chipAddCount));
        if (!Rows.TryGetValue(e.id, out var row) || mCard == null) yield break;
        // The saved level already includes the gain, so the old one is worked out backwards: level
        // 5 with 2 gained started at 3.
        int lv = CardSystem.CurLv(row.id), old = lv - e.lvAdd, g = Math.Clamp(row.type, 0, 2);
        int main = CardSystem.MainTypeOf(row);
        mCard.Show(row, true, old, e.lastChipCount);
        Paint(g, true);
        if (lvLine != null) lvLine.text = NumberText.Format(T("text_144"), old);
        if (desLine != null) desLine.text = "<color=" + CardSystem.ColorDesStrings[g] + ">" + T(row.des) + "</color>";
        if (rangeLine != null) rangeLine.text = NumberText.Format("LV.{0} - LV.{1}", old, lv);
        float c = CardSystem.GetAttributeCurLv(lv, row, BuildingID.Default), d = CardSystem.GetAttributeCurLv(old, row, BuildingID.Default);
        if (valueLine != null) valueLine.text = (old == 0 ? CardSystem.ValueText(main, 0f) : CardSystem.ValueText(main, d)) + "  -  " + CardSystem.ValueText(main, c);
        if (attributeImg != null) { attributeImg.spritePath = CardSystem.CARD_ATTRIBUTE_ICON_PATH + "/" + row.attributeIcon; attributeImg.color = Color.White; }
        // Half a second per chip: each level gained fills the bar, then the chips left.
        var bar = mCard.slider;
        for (int i = 0; i < e.lvAdd; i++)
        {
            int need = CardSystem.GetCurLvTotalChip(old + i, row.chipFactor);
            float s0 = bar?.value ?? 0f;
            // The time covers just the missing chips: with 10 needed and the bar at 0.4, six are
            // missing and the fill takes 3 seconds.
            yield return Fill(bar, s0, 1f, (1f - s0) * 0.5f * need);
            if (bar != null) bar.value = 0f;
            mCard.SetLevel(old + i + 1);
        }
        int total = CardSystem.GetCurLvTotalChip(lv, row.chipFactor);
        // The cast comes before the division; as whole numbers 3 / 10 would give 0 and the bar
        // would not move.
        float target = (float)e.curChipCount / total;
        if (target > 0f) yield return Fill(bar, bar?.value ?? 0f, target, (target - (bar?.value ?? 0f)) * 0.5f * total);
        // The final level and chip count are written out whatever the bar did, so the card ends on
        // exact values even without a bar.
        if (lvLine != null) lvLine.text = NumberText.Format(T("text_144"), lv);
        mCard.SetLevel(lv);
        mCard.SetChips(e.curChipCount, total);
    }

    /// <summary>
    /// Moves the bar evenly in steps of 0.05 seconds and ends exactly on the target. A duration of
    /// one step or less skips the loop and sets the target at once.
    /// </summary>
    static IEnumerator Fill(UIProgressBar? bar, float from, float to, float seconds)
    {
        if (bar == null) yield break;
        const float step = 0.05f;
        for (float t = step; t < seconds; t += step)
        {
            bar.value = from + (to - from) * (t / seconds);
            yield return new WaitForSecondsRealtime(step);
        }
        bar.value = to;
    }

    public void Skip() => _popup?.Hide(false);
}

/// <summary>
/// The card slots of a building kind: the owned cards of one main type the kind accepts, a tap to place or remove,
/// and the values of the cards placed. A placed card counts double for the kind.
/// </summary>
public sealed class BuildCardConfig : UIFEventAutoRelease
{
    public UIScrollList? mCardContent;
    public UIText? selectText, emptyText;
    public UIText?[] propertyDesc = new UIText?[2], propertyText = new UIText?[2];
    public UIImage?[] propertyImg = new UIImage?[2];
    public SceneObject? propertyRoot;
    public List<UIButton> tabs = new();
    /// <summary>
    /// Kept between openings, so the screen returns to the tab last chosen; the first time that is
    /// Cost.
    /// </summary>
    public int _type = (int)CardSystem.CardMainType.Cost;
    public BuildingID _buildingId = BuildingID.Default;
    public List<CardConfig> _selectList = new();
    UIPopup? _popup;

    /// <summary>The main types of the tabs, in tab order.</summary>
    public static readonly int[] TabTypes = [(int)CardSystem.CardMainType.Income, (int)CardSystem.CardMainType.Cost, (int)CardSystem.CardMainType.Property];

    protected override void Awake() => _popup = GetComponent<UIPopup>();

    /// <summary>The card's value text at the player's level (its single value, even where it is placed).</summary>
    public static string GetAttribute(CardConfig cardConfig) => CardSystem.GetAttributeText(cardConfig);

    public void OnShow(BuildingID buildingId)
    {
        _buildingId = buildingId;
        // With no placed list for the building an empty one stands in, so the header shows 0/2 and
        // no card counts as selected.
        _selectList = CardSystem.PlacedList(buildingId) ?? new List<CardConfig>();
        Header();
        DisplayView(_type);
        ShowProperty();
    }

    void Header()
    {
        if (selectText != null) selectText.text = T("text_3667") + NumberText.Int(_selectList.Count) + "/2";
    }

    public void SetType(int type)
    {
        _type = type;
        DisplayView(type);
    }

    public bool IsSelected(int cardId) => _selectList.Exists(c => c.id == cardId);

    public void DisplayView(int type)
    {
        CardScreen.MarkTab(tabs, Array.IndexOf(TabTypes, type));
        if (mCardContent == null) return;
        CardScreen.ClearGrid(mCardContent);
        var rows = GameConfigManager.instance.CardConfigDic;
        int n = 0;
        // Walks the player's saved cards, not the configuration, so cards not owned do not appear.
        // Those without a configuration row, of another main type or not allowed for this building
        // are passed over.
        foreach (var (id, rec) in GameDataManager.instance.GetData().CardSaveDic)
        {
            if (!rows.TryGetValue(id, out var row) || CardSystem.MainTypeOf(row) != type || !CardSystem.CanPlace(row, _buildingId)) continue;
            var item = CardScreen.AddCard(mCardContent);
            item.Show(row, true, rec.curLv, rec.curChip);
            bool here = IsSelected(id);
            item.gou?.SetActive(here);
            // A card in use but not in this building's list is masked; one placed here gets the
            // tick instead, and an unused card gets neither.
            item.mask?.SetActive(rec.isConfig && !here);
            item.button!.onClick.AddListener(() => Tap(item));
            n++;
        }
        emptyText?.sceneObject.SetActive(n == 0);
    }

    void Tap(CardItemView item)
    {
        var result = CardSystem.ToggleSlot(_buildingId, item.cardId);
        // With the slots full a tap opens the card's information instead. Results other than
        // Placed and Removed leave the screen as it is.
        if (result == CardSystem.SlotResult.SlotsFull) { CardScreen.OpenInfo(item, true); return; }
        if (result is not (CardSystem.SlotResult.Placed or CardSystem.SlotResult.Removed)) return;
        item.gou?.SetActive(result == CardSystem.SlotResult.Placed);
        ShowProperty();
        Header();
    }

    public void ClearProperty()
    {
        for (int i = 0; i < 2; i++)
        {
            if (propertyDesc[i] != null) propertyDesc[i]!.text = "";
            if (propertyText[i] != null) propertyText[i]!.text = "";
            propertyImg[i]?.sceneObject.SetActive(false);
        }
    }

    public void ShowProperty()
    {
        // Cleared first so that a slot just emptied does not keep the text and icon of its former
        // card.
        ClearProperty();
        propertyRoot?.SetActive(_selectList.Count > 0);
        for (int i = 0; i < _selectList.Count && i < 2; i++)
        {
            // The row is taken from the configuration by id; the copy in the list serves if the id
            // is not found there.
            var row = GameConfigManager.instance.CardConfigDic.GetValueOrDefault(_selectList[i].id, _selectList[i]);
            if (propertyDesc[i] != null) propertyDesc[i]!.text = T(row.des);
            if (propertyText[i] != null) propertyText[i]!.text = GetAttribute(row);
            if (propertyImg[i] is { } img)
            {
                img.spritePath = CardSystem.CARD_ICON_PATH + "/" + NumberText.Int(row.id);
                img.sceneObject.SetActive(true);
            }
        }
    }

    public void OnClose()
    {
        _popup?.Hide(false);
        // Tapping cards sends no refresh from this class; the property and building displays are
        // told once, when the screen closes.
        EventManager.OnRefreshProperty.BroadCastEvent();
        EventManager.OnRefreshBuilding.BroadCastEvent();
    }
}
