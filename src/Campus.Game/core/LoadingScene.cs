/*
 * Builds the loading screen entirely in code and hands its parts to a LoadCtrl component, which is
 * returned to the caller. Register ties the scene's build index to Build, so the screen is made
 * when the scene system runs that callback. Build requests the managers first, then creates the
 * widgets under one canvas, and last stores them in the controller's fields.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>Scene 0: the loading screen (logo, bar, tip, version, error line) and its controller.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    public const string CanvasName = "LoadingCanvas";

    public static void Register(EngineHost host) => host.Scenes.Register(BuildIndex, "Loading", s => Build(s));

    public static LoadCtrl Build(Scene scene)
    {
        // Managers of the whole run that the map needs ready.
        AudioManager.GetInstance();
        EffectManager.GetInstance();
        SaveWarning.GetInstance();

        var canvas = UIBuild.Canvas(CanvasName, 1000);
        var root = canvas.transform;
        UIBuild.Image(root, "Background", Color.FromHex("#2E4A7A")).rectTransform.Stretch();
        UIBuild.Image(root, "Lawn", Color.FromHex("#5E9E57")).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1920, 300));

        // Every logo gets the same anchor, size and offset, so logos overlap while more than one
        // is active. The scene object is returned rather than the text, so the holder can switch a
        // whole logo on or off.
        SceneObject Logo(string name, string text)
        {
            var t = UIBuild.Text(root, name, text, 120f, Color.White, new Vector2(1400, 180));
            t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1400, 180), new Vector2(0, 200));
            return t.sceneObject;
        }

        var bar = UIBuild.Bar(root, "Progressor", new Vector2(1100, 40), Color.FromHex("#1B2C4A"), Color.FromHex("#FFC83D"));
        bar.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(1100, 40), new Vector2(0, 190));

        var tip = UIBuild.Text(root, "TipText", "", 40f, Color.White, new Vector2(1500, 60));
        tip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1500, 60), new Vector2(0, 250));

        var ver = UIBuild.Text(root, "version", "", 30f, Color.FromHex("#DDE3F0"), new Vector2(300, 50), UITextAnchor.LowerRight);
        ver.rectTransform.Place(new Vector2(1f, 0f), new Vector2(300, 50), new Vector2(-30, 20));

        var err = UIBuild.Text(root, "ErrorText", "", 38f, Color.FromHex("#FFD9D4"), new Vector2(1600, 260));
        err.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1600, 260), new Vector2(0, -60));
        err.sceneObject.SetActive(false);

        // Added before the button because the click handler below is a method of this instance.
        // Its widget fields are filled only further down, so code running inside AddComponent
        // would still find them unset.
        var ctrl = canvas.sceneObject.AddComponent<LoadCtrl>();
        var newGame = UIBuild.Button(root, "NewGameButton", "New game (the unreadable save is kept)", UIBuild.ButtonGreen,
            new Vector2(820, 90), ctrl.StartNewGame);
        newGame.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 90), new Vector2(0, -230));
        // Starts inactive, like the error text, so neither shows until something activates it.
        newGame.sceneObject.SetActive(false);

        ctrl.logo_cn = Logo("logo_cn", "校园");
        ctrl.logo_en = Logo("logo_en", "Campus");
        ctrl.logo_ww = Logo("logo_ww", "校園");
        ctrl.Progressor = bar;
        ctrl.TipText = tip;
        ctrl.version = ver;
        ctrl.ErrorText = err;
        ctrl.NewGameButton = newGame;
        return ctrl;
    }
}
