/*
 * Checks what the UI draws and in which order, how it behaves when tweens drive it, and what
 * drawing costs in memory. UISystem.Draw sends its output to an IDraw2D, so a test passes in a
 * Recorder and compares positions in its list of calls. The order matters because text is held
 * back to keep shapes in one batch, and has to be released before a covering shape is drawn or a
 * clip ends. The cost test uses a drawing target that keeps no record, since a growing list would
 * itself allocate.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static Campus.Engine.Tests.UiTestKit;

namespace Campus.Engine.Tests;

public class UiDrawTests
{
    /// <summary>Records what the UI draws, in order.</summary>
    sealed class Recorder : IDraw2D
    {
        public readonly List<string> calls = new();
        public void Rect(Rect rect, Color color) => calls.Add("rect");
        public void RectLines(Rect rect, float thickness, Color color) => calls.Add("lines");
        public void RoundedRect(Rect rect, float radius, Color color) => calls.Add("round");
        public void Circle(Vector2 center, float radius, Color color) => calls.Add("circle");
        public void Sector(Vector2 center, float radius, float s, float e, Color color) => calls.Add("sector");
        public void Ring(Vector2 center, float i, float o, float s, float e, Color color) => calls.Add("ring");
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) => calls.Add("line");
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => calls.Add("tri");
        public void Texture(TextureHandle texture, Rect source, Rect dest, Color tint) => calls.Add($"tex {dest.x:F0},{dest.y:F0}");
        public void Text(string text, Vector2 position, float size, Color color) => calls.Add("text " + text);
        public Vector2 MeasureText(string text, float size) => TextMetrics.Estimate(text, size);
        public float LineHeight(float size) => TextMetrics.LineHeight(size);
        public void PreloadGlyphs(string text) { }
        public void PushClip(Rect rect) => calls.Add("clip");
        public void PopClip() => calls.Add("unclip");
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(1, width, height);
        public void DestroyTexture(TextureHandle texture) { }
    }

    /// <summary>
    /// Matches by prefix, so "tex 700" finds an image by its left edge whatever its Y is. The space
    /// after "tex" keeps text records from matching.
    /// </summary>
    static int IndexOf(List<string> calls, string prefix) => calls.FindIndex(c => c.StartsWith(prefix));
    static int LastIndexOf(List<string> calls, string prefix) => calls.FindLastIndex(c => c.StartsWith(prefix));

    [Fact]
    public void Text_is_drawn_late_but_never_over_a_shape_that_covers_it()
    {
        var host = NewHost(1920, 1080);
        var canvas = UIBuild.Canvas("C");
        // Two labelled tiles side by side, then a panel over the first label only.
        for (int i = 0; i < 2; i++)
        {
            var tile = UIBuild.Image(canvas.transform, "Tile" + i, Color.Gray, new Vector2(300, 100));
            // Anchored and pivoted at the bottom-left corner, the tiles start at x = 100 and x =
            // 700. At 1920x1080 one reference unit is one pixel, so the same numbers appear in the
            // recorded calls.
            tile.rectTransform.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(100 + i * 600, 100), Vector2.Zero);
            UIBuild.Text(tile.transform, "Label", "label" + i, 30).rectTransform.Stretch();
        }
        var cover = UIBuild.Image(canvas.transform, "Cover", Color.Red, new Vector2(200, 200));
        // Spans x 150 to 350 and so overlaps the first tile (100 to 400) but not the second (700
        // to 1000).
        cover.rectTransform.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(150, 50), Vector2.Zero);

        var rec = new Recorder();
        UISystem.Of(host).Draw(rec);
        var c = rec.calls;
        // Both tiles come before either label (one batch of shapes), and label0 before the cover over it.
        Assert.True(LastIndexOf(c, "tex 700") < IndexOf(c, "text label0"), string.Join(" | ", c));
        Assert.True(IndexOf(c, "text label0") < IndexOf(c, "tex 150"));
        Assert.Contains("text label1", c);
    }

    [Fact]
    public void Clipped_lists_draw_their_text_inside_the_clip()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var list = UIBuild.ScrollList(canvas.transform, "List", new Vector2(400, 300),
            p => UIBuild.Text(p, "Row", "row", 30, size: new Vector2(380, 60)).sceneObject);
        list.AddRow();
        var rec = new Recorder();
        UISystem.Of(host).Draw(rec);
        // Whole-string search for the clip calls, prefix search for the text. Text that is held
        // back must still be drawn before the clip is removed, or a row could show outside its
        // list.
        int clip = rec.calls.IndexOf("clip"), text = IndexOf(rec.calls, "text row"), unclip = rec.calls.IndexOf("unclip");
        Assert.True(clip < text && text < unclip, string.Join(" | ", rec.calls));
    }

    [Fact]
    public void Hidden_and_transparent_widgets_draw_nothing()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var a = UIBuild.Image(canvas.transform, "A", Color.White);
        var b = UIBuild.Text(canvas.transform, "B", "hidden");
        b.sceneObject.SetActive(false);
        var group = UIBuild.Rect(canvas.transform, "G");
        // The group itself draws no shape; its zero alpha has to carry down to the white image
        // inside it.
        group.alpha = 0f;
        UIBuild.Image(group.transform, "InGroup", Color.White);
        var rec = new Recorder();
        UISystem.Of(host).Draw(rec);
        // The visible image A accounts for the single call, so the inactive text and the image in
        // the transparent group added none.
        Assert.Single(rec.calls);
        Assert.Equal(1, UISystem.Of(host).LastDrawnCount);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_popup_whose_tween_is_killed_still_finishes_its_show()
    {
        var host = NewHost();
        var vm = UIViewManager.Of(host);
        vm.RegisterPopup("P", parent => UIBuild.Popup(parent, "P", new Vector2(600, 400)).sceneObject);
        var p = vm.CreatePopup("P")!;
        int shown = 0;
        p.onShowFinished.AddListener(() => shown++);
        vm.Show(p, false, false);
        // One frame starts the show animation and leaves it unfinished, so there is a running
        // tween to kill.
        Frame(host);
        Tween.KillAll();
        // No frame runs after KillAll, so the kill itself must finish the show: final state, full
        // scale and one event. Otherwise the popup would stay half open, with nothing left to move
        // it on.
        Assert.Equal(UIPanelState.Shown, p.state);
        Assert.Equal(1, shown);
        Assert.Equal(1f, p.animationTarget!.localScale.X);
    }

    [Fact]
    public void Widgets_fade_and_move_by_tween()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Image(canvas.transform, "I", Color.White);
        var txt = UIBuild.Text(canvas.transform, "T", "");
        img.TweenFade(0f, 0.5f);
        img.rectTransform.TweenAnchorPosY(40f, 0.5f);
        txt.TweenText("+12", 0.3f);
        // Outlasts the longest of the three tweens (0.5 s), so end values can be checked.
        Idle(host, 0.6);
        Assert.Equal(0f, img.alpha);
        Assert.Equal(40f, img.rectTransform.anchoredPosition.Y, 3);
        Assert.Equal("+12", txt.text);
    }
}

/// <summary>
/// Guards the per-frame paths against garbage: a steady screen is drawn, hit-tested and laid out
/// many times while the thread's allocated bytes are compared.
/// </summary>
public class UiFrameCostTests
{
    [Fact]
    public void Drawing_and_hit_testing_a_steady_screen_allocates_nothing()
    {
        var host = UiTestKit.NewHost();
        var canvas = UIBuild.Canvas("C");
        // Each row mixes a rounded image, an icon, coloured text in two scripts and a bar, so
        // several drawing paths are measured together. Twenty rows of 90 also overflow the 500
        // high list, which brings clipping in.
        var list = UIBuild.ScrollList(canvas.transform, "List", new Vector2(600, 500), p =>
        {
            var row = UIBuild.Image(p, "Row", Color.White, new Vector2(580, 90), 12f);
            UIBuild.Icon(row.transform, "Icon", "Image/RoomIcon/1", new Vector2(80, 80));
            UIBuild.Text(row.transform, "Text", "Dormitory <color=#FF0000>宿舍</color>", 30);
            UIBuild.Bar(row.transform, "Bar", new Vector2(200, 20)).value = 0.5f;
            return row.sceneObject;
        });
        for (int i = 0; i < 20; i++) list.AddRow();
        var draw = new NullDraw2D();
        var ui = UISystem.Of(host);
        // Warm-up: work done once, such as filling caches, has to happen before the counter is
        // read, or it would be charged to the steady state.
        for (int i = 0; i < 5; i++) { ui.Draw(draw); UiTestKit.Frame(host); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            ui.Draw(draw);
            ui.Raycast(new Vector2(640, 360));
            ui.ApplyLayouts();
        }
        // Fifty rounds must add exactly 0 bytes, so even one small object per round fails. The
        // counter covers this thread alone, so work on other threads does not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
