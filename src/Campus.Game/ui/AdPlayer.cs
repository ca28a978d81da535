/*
 * Draws the ad screen and steps the network that decides what plays. Create builds the canvas and
 * keeps it across scene loads. From then on Update ticks the network, compares its Playing unit
 * with the one on screen and calls Begin when they differ, to set up a new ad or, for null, to
 * hide the screen. Buttons and the back key only call Click or Close on the unit, and the screen
 * follows once Update sees the change.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The stand-in network's ad, drawn over the whole game on a canvas of its own: a made-up advertisement,
/// the seconds left in a ring, then a close button. A rewarded ad tells that closing early pays nothing; the
/// back key leaves it early. It drives the network's clock in real time, so the time scale and the popups
/// underneath never change an ad's length.
/// </summary>
public sealed class AdPlayer : Component
{
    public const string CanvasName = "AdCanvas";
    /// <summary>Above the master canvas and the tutorial's.</summary>
    public const int SortOrder = 2000;

    AdNetwork _net = null!;
    UIRect _root = null!;
    UIText _seconds = null!, _tip = null!;
    UIProgressBar _ring = null!;
    UIButton _close = null!;
    SceneObject _ringObj = null!;
    /// <summary>
    /// The _shown fields remember what is on screen, so Update writes a text or switches an object
    /// only when its value changes.
    /// </summary>
    int _shownSeconds = -1;
    bool _shownClose, _shownReward;
    AdUnit? _unit;
    /// <summary>
    /// The length taken when the ad began; Update divides by it to fill the ring.
    /// </summary>
    float _length;

    /// <summary>
    /// Sets _net before anything can tick, as Update uses it without a null check. The component
    /// sits on the canvas and not on the AdScreen child, so hiding that child between ads does not
    /// stop Update from watching for the next one.
    /// </summary>
    public static AdPlayer Create(AdNetwork net)
    {
        var canvas = UIBuild.Canvas(CanvasName, SortOrder);
        SceneObject.DontDestroyOnLoad(canvas.sceneObject);
        var p = canvas.sceneObject.AddComponent<AdPlayer>();
        p._net = net;
        p.Build(canvas.transform);
        InputSystem.Current.Back += p.OnBack;
        return p;
    }

    /// <summary>
    /// Takes the handler off again so the input system does not call a destroyed player. The host
    /// or the input service may already be gone, in which case there is nothing to detach from.
    /// </summary>
    protected override void OnDestroy()
    {
        if (EngineHost.Current is { } host && host.GetService<InputSystem>() is { } input) input.Back -= OnBack;
    }

    /// <summary>Whether an ad covers the game now.</summary>
    public bool IsShowing => _root.sceneObject.activeSelf;
    public UIButton CloseButton => _close;

    void Build(Transform canvas)
    {
        _root = UIBuild.Stretch(canvas, "AdScreen");
        var back = UIBuild.Image(_root.transform, "Backdrop", Color.FromHex("#0B1022"));
        back.Rect().Stretch();
        // The ad itself: a tap on it is the network's click.
        var ad = UIBuild.Image(_root.transform, "Creative", Color.FromHex("#2A7BD8"), new Vector2(1280, 720), 40f);
        ad.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720), new Vector2(0, -20));
        // The handler reads _unit at the moment of the tap, so the one screen serves each ad in
        // turn; with no unit the tap does nothing.
        ad.sceneObject.AddComponent<UIButton>().onClick.AddListener(() => _unit?.Click());
        var sky = UIBuild.Image(ad.transform, "Sky", Color.FromHex("#7CC4FF"), new Vector2(1200, 380), 30f);
        sky.Rect().Place(new Vector2(0.5f, 1f), new Vector2(1200, 380), new Vector2(0, -40));
        sky.raycastTarget = false;
        Block(sky.transform, "Hall", "#F2E6C9", new Vector2(420, 200), new Vector2(-220, -80));
        Block(sky.transform, "Roof", "#C8553D", new Vector2(460, 60), new Vector2(-220, 40));
        Block(sky.transform, "Tower", "#E9D8A6", new Vector2(140, 300), new Vector2(200, -40));
        Block(sky.transform, "Lawn", "#5DB85C", new Vector2(1200, 90), new Vector2(0, -145));
        var sun = UIBuild.Image(sky.transform, "Sun", Color.FromHex("#FFD94A"), new Vector2(110, 110), 55f);
        sun.Rect().Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-90, -80));
        sun.raycastTarget = false;
        var tag = UIBuild.Image(ad.transform, "Tag", Color.White, new Vector2(230, 50), 12f);
        tag.Rect().Place(new Vector2(0, 1), new Vector2(230, 50), new Vector2(140, -70));
        tag.raycastTarget = false;
        UIBuild.Text(tag.transform, "Text", T("text_92400"), 30f, Color.FromHex("#2A7BD8")).Rect().Stretch();
        var line = UIBuild.Text(ad.transform, "Slogan", T("text_92404"), 56f, Color.White, new Vector2(1100, 90));
        line.Rect().Place(new Vector2(0.5f, 0f), new Vector2(1100, 90), new Vector2(0, 210));
        var play = UIBuild.Button(ad.transform, "PlayNow", T("text_92405"), Color.FromHex("#FFB020"), new Vector2(380, 100), () => _unit?.Click());
        play.Rect().Place(new Vector2(0.5f, 0f), new Vector2(380, 100), new Vector2(0, 80));
        TextAt(play.transform, "Text")!.color = Color.FromHex("#3A2300");

        // The countdown ring, where the close button comes once it is over.
        var ring = UIBuild.Circle(_root.transform, "Countdown", 110f, Color.FromHex("#3A4468"), Color.White, 12f);
        ring.Rect().Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-90, -80));
        _ring = ring;
        _ringObj = ring.sceneObject;
        _seconds = UIBuild.Text(ring.transform, "Seconds", "", 46f, Color.White, new Vector2(110, 110));
        _seconds.Rect().Stretch();
        _close = UIBuild.Button(_root.transform, "CloseBtn", "", Color.White, new Vector2(110, 110), () => _unit?.Close());
        _close.Rect().Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-90, -80));
        // The button's own label is switched off because the close icon takes its place.
        _close.transform.Find("Text")?.sceneObject.SetActive(false);
        UIBuild.Icon(_close.transform, "Icon", "Image/Icon/close", new Vector2(56, 56)).color = Color.FromHex("#0B1022");
        _tip = UIBuild.Text(_root.transform, "Tip", "", 34f, Color.White, new Vector2(1280, 60));
        _tip.Rect().Place(new Vector2(0.5f, 0f), new Vector2(1280, 60), new Vector2(0, 26));
        // The screen starts hidden, and Begin shows it when a unit starts playing.
        _root.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Offsets count from the parent's centre: the lawn, 90 high at -145, reaches down to -190, the
    /// lower edge of the 380 high sky. Blocks take no raycasts, so a tap on the picture reaches the
    /// ad behind it.
    /// </summary>
    static void Block(Transform parent, string name, string colour, Vector2 size, Vector2 offset)
    {
        var b = UIBuild.Image(parent, name, Color.FromHex(colour), size, 6f);
        b.Rect().Place(new Vector2(0.5f, 0.5f), size, offset);
        b.raycastTarget = false;
    }

    protected override void Update()
    {
        // The tick comes before Playing is read, so a unit that starts or ends in this step is
        // picked up in the same frame.
        _net.Tick(Time.unscaledDeltaTime);
        var playing = _net.Playing;
        // Compares identity, so a new unit resets the screen even if it directly follows another
        // one. The rest of Update then fills in its first frame.
        if (!ReferenceEquals(playing, _unit)) Begin(playing);
        if (_unit == null) return;
        float left = _unit.SecondsLeft;
        // Rounds up, so 4.2 seconds left shows 5, and 0 appears only when no time remains.
        int whole = (int)MathF.Ceiling(left);
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            _seconds.text = NumberText.Int(whole);
        }
        // The share of time left: 6 of 15 seconds gives 0.4. The test avoids dividing by a zero
        // length.
        _ring.value = _length > 0f ? left / _length : 0f;
        bool canClose = _unit.CanClose;
        if (canClose != _shownClose)
        {
            _shownClose = canClose;
            _ringObj.SetActive(!canClose);
            _close.sceneObject.SetActive(canClose);
        }
        // The tip changes once, when a rewarded ad may be closed; _shownReward keeps the text from
        // being set again each frame.
        if (_unit.IsRewarded && canClose && !_shownReward)
        {
            _shownReward = true;
            _tip.text = T("text_92402");
        }
    }

    /// <summary>
    /// Switches the screen to another unit, or hides it for null; the remaining fields are then
    /// left until the next ad resets them.
    /// </summary>
    void Begin(AdUnit? unit)
    {
        _unit = unit;
        _root.sceneObject.SetActive(unit != null);
        if (unit == null) return;
        _length = AdNetwork.Length;
        // No countdown shows -1, so the next comparison in Update always writes the seconds, even
        // if the last ad ended on the same number.
        _shownSeconds = -1;
        // This flag has to match the two SetActive calls below, ring on and close button off.
        // Update acts only on a change, so a mismatch would stay on screen.
        _shownClose = false;
        _shownReward = false;
        _ringObj.SetActive(true);
        _close.sceneObject.SetActive(false);
        _tip.text = unit.IsRewarded ? T("text_92403") : "";
    }

    /// <summary>The back key leaves a playing ad at once (early, a rewarded ad then pays nothing).</summary>
    bool OnBack()
    {
        // Returns false when no ad is up, and true once the key has been used to close one. _unit
        // is not cleared here; Update does that through Begin.
        if (_unit == null || !_unit.IsShowing) return false;
        _unit.Close();
        return true;
    }
}
