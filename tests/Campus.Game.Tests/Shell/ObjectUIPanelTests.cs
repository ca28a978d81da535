/*
 * Runs the panel that floats numbers, bubbles, faces, circles and need bars over scene objects,
 * inside a started map. A test calls Ready, places followers with InView, raises the show event
 * through Show, then steps or runs the host so that pools, lifetimes and animations advance.
 * Results are read from the panel's active lists, pool counts and created count, and from the
 * widgets under an element. Ready has to come first: InView needs the main camera, and the pool
 * counts asserted here hold once the warm-up frames have passed.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Kind = UIConst.ObjectUIType;

namespace Campus.Game.Tests;

public sealed class ObjectUIPanelTests : ShellTestBase
{
    ObjectUIPanel Panel => SceneObject.FindObjectOfType<ObjectUIPanel>()!;

    /// <summary>
    /// At one element a frame, the 50 made ahead are done within these 60 steps. With fewer steps
    /// the pools could still be filling, and the counts the tests compare with would drift.
    /// </summary>
    ObjectUIPanel Ready()
    {
        StartMap();
        Host.Step(60);   // the elements made ahead, one a frame
        return Panel;
    }

    /// <summary>
    /// Puts a new object on the ground under the middle of the view, shifted by dx along world x.
    /// Each call gives a different owner, which matters because the panel keeps its elements per
    /// object.
    /// </summary>
    static SceneObject InView(float dx = 0f)
    {
        Camera.main!.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var centre);
        var o = new SceneObject("follower");
        o.transform.position = centre + new Vector3(dx, 0, 0);
        return o;
    }

    static void Show(SceneObject o, ObjUIParameter p) => EventManager.OnShowObjUI.BroadCastEvent(o, p);

    [Fact]
    public void ElementsComeFromTheirPoolsAndGoBackAfterTheirTime()
    {
        var panel = Ready();
        Assert.Equal(50, panel.createdCount);
        Assert.Equal(10, panel.PoolCount(Kind.MoneyNum));
        var a = InView();
        Show(a, new MoneyNumParameter(5));
        var first = panel.Active(Kind.MoneyNum).Single().UIRectTrans;
        Show(a, new MoneyNumParameter(7));   // replaces the number at once
        Assert.Single(panel.Active(Kind.MoneyNum));
        // The replacement is a different pooled element: the old one is switched off and returned
        // in the same call, with no frame in between.
        Assert.NotSame(first, panel.Active(Kind.MoneyNum)[0].UIRectTrans);
        Assert.False(first.sceneObject.activeSelf);
        // Two were taken and one came back: 10 - 2 + 1 = 9.
        Assert.Equal(9, panel.PoolCount(Kind.MoneyNum));
        Assert.Equal("+7", UIQuery.Find(panel.Active(Kind.MoneyNum)[0].UIRectTrans.transform, "Text")!.TextOf());
        Assert.Equal(50, panel.createdCount);

        // Diamond numbers are not made ahead: the first one comes from its template.
        Show(a, new DiamondNumParameter(2));
        Assert.Equal(51, panel.createdCount);
        // Outlasts the lifetime of both kinds of number. The diamond element was built on demand
        // but still goes to a pool, so the next request reuses it and the created count stays at
        // 51.
        Host.RunFor(1.7);
        Assert.Empty(panel.Active(Kind.MoneyNum));
        Assert.Empty(panel.Active(Kind.DiamondNum));
        Assert.Equal(10, panel.PoolCount(Kind.MoneyNum));
        Assert.Equal(1, panel.PoolCount(Kind.DiamondNum));
        Show(a, new DiamondNumParameter(2));
        Assert.Equal(51, panel.createdCount);
    }

    /// <summary>
    /// 12.25 is exact in binary, so it is a true tie: half to even gives 12.2, where rounding away
    /// from zero would give 12.3. Whole values drop the decimal, and large ones are written out
    /// without grouping or an exponent.
    /// </summary>
    [Theory]
    [InlineData(12.25f, "+12.2")]
    [InlineData(3f, "+3")]
    [InlineData(0.5f, "+0.5")]
    [InlineData(1234567f, "+1234567")]
    public void FloatingNumbersShowOneDecimalHalvesToEven(float value, string text)
        => Assert.Equal(text, ObjUIParameter.PlusText(value));

    [Fact]
    public void BubbleLimitsPerRoomTypeAndOneBubbleOrFacePerObject()
    {
        var panel = Ready();
        // Eight separate speakers, because a speaker who already has a bubble would be turned down
        // for that reason and hide the room limit.
        var people = Enumerable.Range(0, 8).Select(i => InView(i * 0.5f)).ToArray();
        for (int i = 0; i < 5; i++) Show(people[i], new DialogBubbleParameter(5, "hi", -1));
        // The last argument is the room type. Five requests for type -1 leave four bubbles; three
        // for type 3 leave two.
        Assert.Equal(4, panel.GetDialogCountsByType(-1));
        Show(people[5], new DialogBubbleParameter(5, "a", 3));
        Show(people[6], new DialogBubbleParameter(5, "b", 3));
        Show(people[7], new DialogBubbleParameter(5, "c", 3));
        Assert.Equal(2, panel.GetDialogCountsByType(3));
        // The request of people[7] for type 3 was refused, so that speaker is still free and can
        // take a bubble for type 4.
        Show(people[7], new DialogBubbleParameter(5, "d", 4));
        Assert.Equal(1, panel.GetDialogCountsByType(4));
        // A second bubble for a speaker is ignored while the first shows.
        Show(people[7], new DialogBubbleParameter(5, "e", 4));
        // 4 of type -1, 2 of type 3 and 1 of type 4.
        Assert.Equal(7, panel.Active(Kind.DialogBubble).Count);
        // The text types in over 1.5 s.
        var text = UIQuery.Find(panel.Active(Kind.DialogBubble)[0].UIRectTrans.transform, "Text")!;
        // A thirtieth of the typing time, so at most one of the two letters may be out.
        Host.RunFor(0.05);
        Assert.True(text.TextOf()!.Length < 2);
        Host.RunFor(1.6);
        Assert.Equal("hi", text.TextOf());
    }

    [Fact]
    public void AGoneObjectLosesItsElementsAtTheNextCameraMoveAndAResetHidesEverything()
    {
        var panel = Ready();
        var a = InView();
        var b = InView(1);
        Show(a, new CircleProgressParameter(5));
        Show(a, new MoneyNumParameter(3));
        Show(b, new CircleProgressParameter(5));
        SceneObject.Destroy(a);
        Host.Step(2);
        // The circle left over belongs to b; both elements of the destroyed object are gone after
        // two frames.
        Assert.Single(panel.Active(Kind.CircleProgress));
        Assert.Empty(panel.Active(Kind.MoneyNum));
        EventManager.OnResetUI.BroadCastEvent();
        // No step lies between the broadcast and this check, so the reset has to take effect
        // within the call.
        Assert.Empty(panel.Active(Kind.CircleProgress));
        Assert.Equal(10, panel.PoolCount(Kind.CircleProgress));
        // Six seconds pass the five-second lifetimes. A second return of the same element would
        // push the pool count to 11.
        Host.RunFor(6);   // the old lifetimes end and find nothing to take back
        Assert.Equal(10, panel.PoolCount(Kind.CircleProgress));
    }

    [Fact]
    public void APooledCircleStartsEmptyAndFillsInRealTime()
    {
        var panel = Ready();
        var a = InView();
        Show(a, new CircleProgressParameter(2));
        var bar = panel.Active(Kind.CircleProgress)[0].UIRectTrans.sceneObject.GetComponentInChildren<UIProgressBar>()!;
        Host.RunFor(1);
        Assert.InRange(bar.normalizedValue, 0.4f, 0.6f);
        Host.RunFor(1.2);
        Assert.Empty(panel.Active(Kind.CircleProgress));
        // Shown again from the pool: it begins at empty, not full.
        for (int i = 0; i < 10; i++) Show(InView(i * 0.2f), new CircleProgressParameter(10));
        // Ten requests empty the pool of ten, so the circle that ran to full above is among those
        // checked, whichever end the pool hands out from.
        foreach (var e in panel.Active(Kind.CircleProgress))
            Assert.True(e.UIRectTrans.sceneObject.GetComponentInChildren<UIProgressBar>()!.normalizedValue < 0.05f);
        // The scale is set before the circle is shown. It is static, so the finally block puts it
        // back even when an assertion fails.
        Time.timeScale = 2f;
        try
        {
            Show(InView(3), new CircleProgressParameter(10));
            // The newest element stands at the end of the active list, behind the ten circles
            // still running.
            var fast = panel.Active(Kind.CircleProgress)[^1].UIRectTrans.sceneObject.GetComponentInChildren<UIProgressBar>()!;
            Host.RunFor(2.5);   // real seconds: half of 10 game seconds at double speed
            Assert.InRange(fast.normalizedValue, 0.4f, 0.6f);
        }
        finally { Time.timeScale = 1f; }
    }

    [Theory]
    [InlineData(150f, 120f, "-30")]
    [InlineData(120f, 150f, "+30")]
    public void NeedBarsMoveToTheNewValueThenAWordTellsTheChange(float from, float to, string word)
    {
        var panel = Ready();
        var a = InView();
        var d = new PropertyProgressParameter.PropertyProgressDomain { name = StudentPropertyName.Mood, minValue = 0, maxValue = 200, curValue = from, targetValue = to };
        Show(a, new PropertyProgressParameter([d], 1f));
        var e = panel.Active(Kind.PropertyProgress)[0].UIRectTrans;
        var mood = e.transform.Find("moodProgressor")!;
        Assert.True(mood.sceneObject.activeSelf);
        Assert.False(e.transform.Find("cleanProgressor")!.sceneObject.activeSelf);
        // Checked before a frame has run: the preview bar stands at the target at once, while the
        // main bar starts from the old value and travels. For 150 to 120 that is 120 against 150.
        Assert.Equal(to, mood.Find("willProgressor")!.sceneObject.GetComponent<UIProgressBar>()!.displayValue);
        Assert.Equal(from, mood.sceneObject.GetComponent<UIProgressBar>()!.displayValue, 1);
        Host.RunFor(1.2);
        Assert.Equal(to, mood.sceneObject.GetComponent<UIProgressBar>()!.displayValue, 1);
        var text = e.transform.Find("EarnGroup/Text")!.sceneObject.GetComponent<UIText>()!;
        Assert.True(text.sceneObject.activeInHierarchy);
        Assert.Equal(word, text.text);
        // Alpha is levelled on both sides so that just the colour of the word and of the bar are
        // compared.
        Assert.Equal(mood.Find("bar")!.sceneObject.GetComponent<UIImage>()!.color.WithAlpha(1), text.color.WithAlpha(1));
        Host.RunFor(1.6);
        Assert.Empty(panel.Active(Kind.PropertyProgress));
    }

    [Fact]
    public void TheSadFaceStaysUntilTheNeedIsBackAt40AndGivesWayToANumber()
    {
        var panel = Ready();
        var s = InView().AddComponent<Student>();
        s.property.Health = 30;
        Show(s.sceneObject, new ExpressionParameter(s, (int)StudentPropertyName.Health));
        Show(s.sceneObject, new ExpressionParameter(s, (int)StudentPropertyName.Health));
        // The same face was asked for twice; Single proves that the repeat added nothing.
        var face = panel.Active(Kind.Expression).Single();
        Assert.True(face.UIRectTrans.transform.Find("sad")!.sceneObject.activeSelf);
        Show(s.sceneObject, new MoneyNumParameter(1));
        Host.RunFor(0.25);
        Assert.False(face.UIRectTrans.sceneObject.activeSelf);
        Host.RunFor(1.6);
        // While the number showed, the face was hidden but not returned, so it is the same element
        // that comes back.
        Assert.Single(panel.Active(Kind.Expression));
        // A face outside the view may stay switched off, hence the second condition.
        Assert.True(face.UIRectTrans.sceneObject.activeSelf || face.offScreen);
        // 39 and 40 pin the limit: the face stays below 40 and goes at exactly 40. The 0.3 s gives
        // the panel time to notice the new value.
        s.property.Health = 39;
        Host.RunFor(0.3);
        Assert.Single(panel.Active(Kind.Expression));
        s.property.Health = 40;
        Host.RunFor(0.3);
        Assert.Empty(panel.Active(Kind.Expression));
    }
}
