/*
 * Checks where widgets end up on screen and that hit tests, path lookups and text agree with it.
 * Layout is written in reference units for a 1920x1080 canvas and scaled to the window, with
 * anchored Y pointing up while screen Y points down. ScreenRect gives the result in pixels, and
 * tests compare it with hand-worked numbers before using it for Raycast or Tap. Several tests
 * share CornerButton, which needs a host to have been made first.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static Campus.Engine.Tests.UiTestKit;

namespace Campus.Engine.Tests;

public class UiLayoutTests
{
    // A button anchored to the bottom-right corner, 40 reference pixels in from each edge, 200x100.
    static (UICanvas canvas, UIButton button) CornerButton()
    {
        var canvas = UIBuild.Canvas("Canvas");
        var corner = UIBuild.Rect(canvas.transform, "RightBottom");
        // Anchor (1, 0) is the bottom-right corner, so the offset (-40, 40) goes left and up. The
        // button below uses the same anchor with no offset, so its corner meets the panel's
        // corner.
        corner.Place(new Vector2(1, 0), new Vector2(400, 300), new Vector2(-40, 40));
        var b = UIBuild.Button(corner.transform, "TuJian_Button", "Atlas", size: new Vector2(200, 100));
        b.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(200, 100));
        return (canvas, b);
    }

    /// <summary>
    /// The scale is also applied to the margins. For 1280x720 the button's left edge is 1280 -
    /// 26.67 - 133.33 = 1120 and its top is 720 - 26.67 - 66.67 = 626.67.
    /// </summary>
    [Theory]
    // 1280x720: scale 2/3. The corner panel's right edge is 40 ref px from the right: 1280 - 26.67.
    [InlineData(1280, 720, 1280 - 40 * 2f / 3f - 200 * 2f / 3f, 720 - 40 * 2f / 3f - 100 * 2f / 3f, 200 * 2f / 3f, 100 * 2f / 3f)]
    // 1600x1200 is taller than 16:9: the width decides (scale 1600/1920), the canvas is taller than 1080.
    [InlineData(1600, 1200, 1600 - 40 * 1600f / 1920f - 200 * 1600f / 1920f, 1200 - 40 * 1600f / 1920f - 100 * 1600f / 1920f, 200 * 1600f / 1920f, 100 * 1600f / 1920f)]
    public void Screen_rectangles_follow_anchors_and_scale(int w, int h, float x, float y, float width, float height)
    {
        var host = NewHost(w, h);
        var (_, b) = CornerButton();
        var r = b.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);

        // The hit test agrees at both sizes: inside hits the button, just outside hits nothing.
        var ui = UISystem.Of(host);
        Assert.Equal(b.sceneObject, ui.Raycast(r.center));
        // Two pixels outside the button is still inside the 400x300 panel around it, so a plain
        // rectangle must let the touch through.
        Assert.Null(ui.Raycast(new Vector2(r.x - 2, r.center.Y)));
        Assert.Null(ui.Raycast(new Vector2(r.center.X, r.y - 2)));
    }

    [Fact]
    public void Resizing_the_window_moves_the_hit_area_with_the_widget()
    {
        var host = NewHost(1280, 720);
        var (_, b) = CornerButton();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var small = b.GetComponent<UIRect>()!.ScreenRect;
        RenderWorld.Of(host).SetScreenSize(1920, 1080);
        // Read without running a frame, so the rectangle has to follow the new size at once. The
        // old centre, about (1187, 660), lies well outside the new button, which begins at (1680,
        // 940).
        var big = b.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(new Rect(1920 - 240, 1080 - 140, 200, 100), big);
        Tap(host, small.center);   // where the button was: now empty
        Assert.Equal(0, clicks);
        Tap(host, big.center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Stretch_scale_and_edge_on_turns_shape_the_rectangle()
    {
        NewHost(1920, 1080);
        var canvas = UIBuild.Canvas("C");
        var panel = UIBuild.Rect(canvas.transform, "Panel").Stretch(100, 50, 100, 50);
        // The margins come off each side: 1920 - 200 = 1720 wide and 1080 - 100 = 980 high.
        Assert.Equal(new Rect(100, 50, 1720, 980), panel.ScreenRect);
        var child = UIBuild.Rect(panel.transform, "Child", new Vector2(200, 100));
        child.transform.localScale = new Vector3(2, 2, 1);
        // Scaling works about the child's centre, which stays at (960, 540) while the size doubles
        // to 400x200.
        Assert.Equal(new Rect(960 - 200, 540 - 100, 400, 200), child.ScreenRect);
        // A quarter turn about Y puts it edge-on: no width left.
        child.transform.localEulerAngles = new Vector3(0, 90, 0);
        Assert.True(child.ScreenRect.width < 0.01f);
        // Anchored Y is up on screen.
        child.transform.localEulerAngles = Vector3.Zero;
        child.anchoredPosition = new Vector2(0, 40);
        // The 40 is subtracted because up means a smaller screen Y; the child's own scale of 2
        // does not enlarge the offset.
        Assert.Equal(540 - 100 - 40, child.ScreenRect.y, 3);
    }

    [Fact]
    public void Widgets_are_found_by_path_and_read()
    {
        NewHost();
        var (canvas, b) = CornerButton();
        var dot = UIBuild.RedPoint(b.transform);
        dot.sceneObject.SetActive(false);
        // The dot is inactive at this point, so the lookup must also find hidden widgets. The
        // result is kept and reads the live state, as the second IsShown check shows.
        var found = UIQuery.Find(canvas.transform, "RightBottom/TuJian_Button/redPoint");
        Assert.NotNull(found);
        Assert.False(found!.IsShown());
        dot.sceneObject.SetActive(true);
        Assert.True(found.IsShown());
        var button = UIQuery.Find(canvas.transform, "RightBottom/TuJian_Button")!;
        Assert.Equal("Atlas", button.TextOf());
        Assert.True(button.IsInteractable());
        b.interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Null(UIQuery.Find(canvas.transform, "RightBottom/Missing"));
        // The same path through the scene lookup.
        Assert.Equal(found.sceneObject, SceneObject.Find("Canvas/RightBottom/TuJian_Button/redPoint"));
        // A group switched off makes the controls below it non-interactable.
        b.interactable = true;
        // The button's own flag is on again, so the refusal can come from the group above it
        // alone.
        canvas.transform.Find("RightBottom")!.sceneObject.GetComponent<UIRect>()!.interactable = false;
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Clipped_lists_do_not_take_touches_outside_their_viewport()
    {
        var host = NewHost(1920, 1080);
        var canvas = UIBuild.Canvas("C");
        var list = UIBuild.ScrollList(canvas.transform, "List", new Vector2(400, 300),
            parent => UIBuild.Button(parent, "Row", "row", size: new Vector2(380, 100)).sceneObject);
        // Rows are named by their index so that they can be found by path below.
        for (int i = 0; i < 6; i++) list.AddRow().name = i.ToString();
        var viewport = list.GetComponent<UIRect>()!.ScreenRect;
        var row5 = list.content!.transform.Find("5")!.sceneObject.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(row5.y > viewport.yMax);   // below the visible part
        var ui = UISystem.Of(host);
        // The row exists at this point on the screen, but the viewport cuts it off, so a touch
        // there must not reach it.
        Assert.Null(ui.Raycast(row5.center));
        var row0 = list.content.transform.Find("0")!.sceneObject.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal("0", ui.Raycast(row0.center)!.name);
    }

    /// <summary>
    /// Covers nested tags, which are removed at each level, and a lone "&lt;" followed by a space,
    /// which is ordinary text and must stay.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<color=#FF0000>+30</color> money", "+30 money")]
    [InlineData("a<color=#00FF00>b<color=#0000FF>c</color>d</color>e", "abcde")]
    [InlineData("1 < 2 and <b>bold</b>", "1 < 2 and bold")]
    public void Colour_tags_are_stripped_from_what_reads(string text, string visible)
    {
        Assert.Equal(visible, RichText.Strip(text));
    }

    [Fact]
    public void Rich_runs_keep_their_colours_and_long_text_wraps()
    {
        var runs = RichText.Parse("a<color=#FF0000>red</color>b").ToList();
        // Splits at the colour changes into "a", "red" and "b"; the closing tag takes the last run
        // back to having no colour of its own.
        Assert.Equal(3, runs.Count);
        Assert.True(runs[1].hasColor);
        Assert.Equal(Color.Red, runs[1].color);
        Assert.False(runs[2].hasColor);

        NewHost();
        var canvas = UIBuild.Canvas("C");
        var t = UIBuild.Text(canvas.transform, "T", "one two three four five six seven eight", 40, size: new Vector2(200, 400));
        // LineCount takes the width to wrap at. With wrap off the same width must give one line,
        // however long the text is.
        Assert.True(t.LineCount(200) > 2);
        t.wrap = false;
        Assert.Equal(1, t.LineCount(200));
        // Chinese breaks between any two characters.
        t.wrap = true;
        t.text = "学生宿舍食堂教学楼图书馆";
        // The text has no spaces, so a wrapper that breaks at spaces alone would report one line.
        Assert.True(t.LineCount(200) >= 2);
    }
}
