/*
 * Drives map 1's item level total to a chosen star rating, opens the privileges popup through its
 * UI event and compares stars, rows and progress bar with that rating. Open does the setup and
 * returns the live StarPrivilege component, whose widgets the first test reads directly. The
 * second test needs no map, since it calls the static icon and text helpers.
 */
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

/// <summary>The star privileges popup on map 1 at several star ratings.</summary>
public sealed class StarPrivilegeTests : ShellTestBase
{
    /// <summary>Sets map 1's item level total to that many fifths of a star step and opens the popup.</summary>
    StarPrivilege Open(float stars)
    {
        StartMap();
        var data = GameDataManager.instance;
        // The amounts passed here are changes, not totals, so the level goes to its bottom first.
        // Measured from there, the next star's need is one full step: with a step of 100, 2.4
        // stars would add 240 levels.
        data.ChangeTotalLv(-1_000_000);
        int step = data.GetNextStarNeedLv(1);   // a fifth of the map's levels at level 0
        data.ChangeTotalLv(stars >= 5 ? 1_000_000 : (int)MathF.Round(stars * step));
        // The levels must be set before the popup opens, and the frames stepped afterwards give it
        // time to appear before it is looked up.
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_StarPrivilege);
        Host.Step(30);
        return PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_StarPrivilege)!.GetComponent<StarPrivilege>()!;
    }

    static string Text(SceneObject row, string path) => row.transform.Find(path)!.sceneObject.GetComponent<UIText>()!.text;

    [Theory]
    [InlineData(2.4f, 2)]
    [InlineData(4.6f, 4)]
    [InlineData(5f, 5)]
    public void StarsRowsAndTheBarFollowTheMapsRating(float stars, int whole)
    {
        var sp = Open(stars);
        // Read back rather than taken from the parameter, because rounding to whole levels can
        // move the rating slightly off 2.4 or 4.6.
        float s = GameDataManager.instance.GetStarByMap(1);
        Assert.Equal(whole, (int)MathF.Floor(s));
        for (int i = 0; i < 5; i++) Assert.Equal(sp._starColors[i < whole ? 1 : 0], sp.curMapStar[i].color);
        var rows = sp.starParent;
        Assert.Equal(5, rows.Count(r => r.activeSelf));   // map 1 grants a privilege at each star
        for (int i = 0; i < 5; i++)
        {
            bool reached = i < whole;
            // Colour 0 marks a row not reached, 1 a reached one and 2 the reached fifth row. With
            // 2 whole stars the rows use 1, 1, 0, 0, 0.
            int k = !reached ? 0 : i == 4 ? 2 : 1;
            Assert.Equal(sp._bgColors[k], rows[i].GetComponent<UIImage>()!.color);
            // The child called Lock is active on reached rows and UnLock on the others, so go by
            // this state and not by the names.
            Assert.Equal(reached, rows[i].transform.Find("LockBg/Lock")!.sceneObject.activeSelf);
            Assert.Equal(!reached, rows[i].transform.Find("LockBg/UnLock")!.sceneObject.activeSelf);
        }
        bool top = whole == 5;
        Assert.Equal(!top, sp.curStarProgress!.sceneObject.activeSelf);
        if (top) Assert.Equal("All five stars earned", sp.curProgressDes!.text);
        else
        {
            // The bar shows the fraction of the current star, about 0.4 at a rating of 2.4. At
            // five stars it is hidden and a fixed text takes its place.
            Assert.Equal(s - whole, sp.curStarProgress.value, 3);
            Assert.Equal(NumberText.Format("{0} more item levels to the next star", GameDataManager.instance.GetNextStarNeedLv(1)), sp.curProgressDes!.text);
        }
        Assert.Equal("+10%", Text(rows[0], "TextValue"));
        Assert.Equal("-10%", Text(rows[3], "TextValue"));
        Assert.Equal("Image/StarPrivilege/2", rows[3].transform.Find("TextDes/Image")!.sceneObject.GetComponent<UIImage>()!.spritePath);
    }

    [Theory]
    [InlineData(12, -0.1f, 5, "-10%")]
    [InlineData(1, -0.05f, 2, "-5%")]
    [InlineData(4, 0.25f, 4, "+25%")]
    [InlineData(10, 0.1f, 4, "+10%")]
    [InlineData(11, 0.3f, 3, "+30%")]
    [InlineData(7, 0.2f, 1, "+20%")]
    [InlineData(99, 0f, 1, "0%")]
    public void EachKindHasItsIconAndASignedPercentage(int addType, float value, int icon, string text)
    {
        // Kind 99 gets icon 1, the same as kind 7. ValueText puts a plus before gains, keeps the
        // minus of losses and leaves zero unsigned.
        Assert.Equal(icon, (int)StarPrivilege.IconOf(addType));
        Assert.Equal(text, StarPrivilege.ValueText(value));
    }
}
