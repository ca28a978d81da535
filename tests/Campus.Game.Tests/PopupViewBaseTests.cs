/*
 * Tests how a view controller names the views below it, and when a drawer closes on a touch. Both
 * tests build a small canvas tree in code and put a private subclass of the UI base class on it.
 * The naming test reads the names once the root is activated. The drawer test feeds pointer input
 * through Host.Step and then checks the drawer's state and the number of Hide calls.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class PopupViewBaseTests : ShellTestBase
{
    sealed class MainView : UIViewCtrlBase { }

    sealed class Drawer : UIDrawerCtrlBase
    {
        /// <summary>
        /// Counts the calls and still passes them to the base, so the drawer really closes and a
        /// repeated Hide shows as 2.
        /// </summary>
        public int hides;
        public override void Hide(bool instantAction) { hides++; base.Hide(instantAction); }
    }

    [Fact]
    public void A_view_names_the_views_below_it_after_itself_and_their_positions()
    {
        var canvas = UIBuild.Canvas("C");
        var root = UIBuild.Stretch(canvas.transform, "Main");
        // The root stays inactive until the tree is complete, so its activation finds the views in
        // place.
        root.sceneObject.SetActive(false);
        var a = UIBuild.Stretch(root.transform, "A"); a.sceneObject.AddComponent<UIView>();
        var b = UIBuild.Stretch(a.transform, "B"); b.sceneObject.AddComponent<UIView>();
        var hidden = UIBuild.Stretch(root.transform, "Hidden"); hidden.sceneObject.AddComponent<UIView>().viewName = "kept";
        hidden.sceneObject.SetActive(false);
        var ctrl = root.sceneObject.AddComponent<MainView>();
        root.sceneObject.SetActive(true);
        Assert.Equal("Main", ctrl.ctrlView!.viewName);
        Assert.Equal("Main_1", a.GetComponent<UIView>()!.viewName);
        Assert.Equal("Main_2", b.GetComponent<UIView>()!.viewName);
        Assert.Equal("kept", hidden.GetComponent<UIView>()!.viewName);
    }

    [Theory]
    [InlineData(true, "Overlay", true)]
    [InlineData(false, "Overlay", false)]
    [InlineData(true, "Content", false)]
    public void A_drawer_closes_on_a_touch_of_its_overlay_only_when_set(bool overlayClose, string touched, bool closes)
    {
        RenderWorld.Of(Host).SetScreenSize(1280, 720);
        var canvas = UIBuild.Canvas("C");
        var d = UIBuild.Drawer(canvas.transform, "LvUp", 400);
        var ctrl = d.sceneObject.AddComponent<Drawer>();
        ctrl.IsOverlayClose = overlayClose;
        ctrl.Show(true);
        Host.Step();
        // On a screen 720 high with a drawer of 400, y = 100 meets the overlay and y = 600 the
        // content.
        var target = touched == "Overlay" ? new Vector2(640, 100) : new Vector2(640, 600);
        Input.BeginFrame(); Input.SetPointer(target); Input.SetButton(PointerButton.Left, true); Host.Step();
        Host.Step(3);   // the touch held: one close, not one per frame
        Input.BeginFrame(); Input.SetButton(PointerButton.Left, false); Host.Step();
        Host.Step(30);
        Assert.Equal(closes, d.isClosed);
        Assert.Equal(closes ? 1 : 0, ctrl.hides);
    }
}
