/*
 * Opens the customer atlas and compares its entries with the customer table, then calls the static
 * text methods of CustomerAtlas directly with hand-made rows. Open broadcasts the popup's name,
 * runs 30 frames and returns the popup with the transform that holds the entries. Entries follow
 * the order of the table, so a row's index finds its entry. Expected texts are mostly built from
 * the same keys through T, so they do not depend on the wording. Each test starts the map before
 * it touches the atlas.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

namespace Campus.Game.Tests;

/// <summary>The customer atlas on map 1: one entry per kind, the count, bonuses, unlock conditions and the red point.</summary>
public class CustomerAtlasTests : ShellTestBase
{
    static string T(string key) => TextManager.instance.GetString(key);

    (UIPopup popup, Transform list) Open()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CustomerAtlas);
        Host.Step(30);
        var popup = PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_CustomerAtlas)!;
        Assert.False(popup.isHidden);
        return (popup, popup.GetComponent<CustomerAtlas>()!.parent!);
    }

    static string Text(Transform entry, string path) => entry.Find(path)!.sceneObject.GetComponent<UIText>()!.text;

    [Fact]
    public void Every_kind_has_an_entry_with_the_count_its_bonus_and_for_a_locked_kind_the_condition_and_progress()
    {
        StartMap();
        var data = GameDataManager.instance.GetData();
        var rows = GameConfigManager.instance.CustomerConfigs;
        // Rows are picked by type and not by id, so the table may change as long as it keeps a row
        // of each type used here.
        var login = rows.First(r => r.unlockType == (int)CustomerUnlockType.LoginDays);
        var diamond = rows.First(r => r.addType == (int)CustomerAddType.AddDiamond);
        var byBuilding = rows.First(r => r.addType == (int)CustomerAddType.ByBuildingIdAddMoney);
        var byPlace = rows.First(r => r.unlockType == (int)CustomerUnlockType.BuildingId);
        // The login and building rows are left out because they must stay locked to show a
        // condition. At most two of the three kinds taken are dropped, so at least one unlocked
        // kind remains for the check further down.
        data.customerUnLockList.Clear();
        data.customerUnLockList.AddRange(rows.Take(3).Select(r => r.id).Where(id => id != login.id && id != byPlace.id));
        data.loginDays = 2;
        // Starts as null, on which Assert.False fails, so the check proves that the event was
        // raised and not merely that no point was shown.
        bool? redPoint = null;
        EventManager.OnShowCustomerRedPoint.Subscribe(v => redPoint = v);

        var (popup, list) = Open();
        Assert.False(redPoint);    // opening clears the atlas button's point, changed or not
        var atlas = popup.GetComponent<CustomerAtlas>()!;
        Assert.Equal($"{data.customerUnLockList.Count}/{rows.Count}", atlas.showCountText!.text);
        // Destroyed entries can still be children of the list, so only live ones are counted and
        // indexed.
        var entries = list.Children.Where(c => !c.sceneObject.isDestroyed).ToList();
        Assert.Equal(rows.Count, entries.Count);
        Transform E(CustomerConfig r) => entries[rows.ToList().IndexOf(r)];

        var l = E(login);
        Assert.Equal(T(login.name), Text(l, "Bg/TextName"));
        Assert.True(l.Find("Bg/Image/Text2")!.sceneObject.activeSelf);
        Assert.True(l.Find("Bg/Icon")!.sceneObject.GetComponent<UIImage>()!.grey);
        // A locked login kind shows the days reached against the days needed: with 2 login days
        // and, say, 7 needed, it ends in 2/7.
        Assert.Equal(T("text_168") + T("text_170") + $" <color=#F62D2D>2/{login.unlockValue}</color>", Text(l, "Bg/Image/Text2/Des"));

        var p = E(byPlace);
        string place = T(GameConfigManager.instance.BuildingConfig[(BuildingID)byPlace.unlockValue].name);
        Assert.Equal(T("text_168") + T("text_169") + " <color=#F62D2D>" + place + "</color>", Text(p, "Bg/Image/Text2/Des"));

        var d = E(diamond);
        Assert.Equal(T("text_177"), Text(d, "Bg/Image/Text1/Des"));
        Assert.Equal("+" + NumberText.Float(diamond.addValue), Text(d, "Bg/Image/Text1/DesCount"));
        Assert.Equal("Image/Icon/diamond", d.Find("Bg/Image/Text1/IncomeImage")!.sceneObject.GetComponent<UIImage>()!.spritePath);

        var b = E(byBuilding);
        string building = T(GameConfigManager.instance.BuildingConfig[(BuildingID)byBuilding.building[0]].name);
        Assert.Equal(building, Text(b, "Bg/Image/Text/Des"));
        Assert.Equal(NumberText.Format(T("text_167"), building), Text(b, "Bg/Image/Text1/Des"));
        Assert.Equal("X" + NumberText.Float(byBuilding.addValue), Text(b, "Bg/Image/Text1/DesCount"));

        var unlocked = E(rows.First(r => data.customerUnLockList.Contains(r.id)));
        Assert.False(unlocked.Find("Bg/Image/Text2")!.sceneObject.activeSelf);
        Assert.False(unlocked.Find("Bg/Icon")!.sceneObject.GetComponent<UIImage>()!.grey);

        // Closed, the list is emptied; the next show builds it anew.
        popup.Hide(false);
        // The list is emptied as part of closing, so the popup gets 60 frames to finish.
        Host.Step(60);
        Assert.DoesNotContain(list.Children, c => !c.sceneObject.isDestroyed);
        Open();
        Assert.Equal(rows.Count, list.Children.Count(c => !c.sceneObject.isDestroyed));
    }

    /// <summary>
    /// Only the first element decides: [3, 5] gives the text of one building, while an empty array
    /// and -1 both fall back to text_3328.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "text_3328")]      // no building listed reads as any building
    [InlineData(new[] { -1 }, "text_3328")]
    [InlineData(new[] { 3, 5 }, "text_10030")] // the first one
    public void The_preferred_building_reads_any_building_for_none(int[] building, string key)
    {
        StartMap();
        Assert.Equal(T(key), CustomerAtlas.BuildingText(new CustomerConfig { building = building }));
    }

    [Fact]
    public void A_kind_without_a_known_bonus_or_condition_says_so()
    {
        StartMap();
        // Neither type is known here. The bonus falls back to its own text with a null value, so
        // the 2 of addValue must not appear, and the condition falls back to text_3328.
        var row = new CustomerConfig { addType = 9, unlockType = 0, addValue = 2f };
        Assert.Equal((T("text_3541"), (string?)null, false), CustomerAtlas.BonusText(row, ""));
        Assert.Equal(T("text_3328"), CustomerAtlas.ConditionText(row));
        var stars = new CustomerConfig { unlockType = (int)CustomerUnlockType.TotalStars, unlockValue = 3 };
        // No stars have been earned on the map just started, so the progress reads 0 of 3.
        Assert.EndsWith(" <color=#F62D2D>0/3</color>", CustomerAtlas.ConditionText(stars));
    }
}
