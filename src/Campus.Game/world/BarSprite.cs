using System.Numerics;
using Campus.Engine;

namespace Objects;

/// <summary>The fill of a countdown bar: an upright box anchored at the bar's left end, resized by width.</summary>
public sealed class BarSprite : Component
{
    ShapeRenderer? _r;
    float _width = 10f;
    public float fullWidth = 10f;
    public float height = 0.9f;

    public float width
    {
        get => _width;
        set { _width = Math.Max(0f, value); Apply(); }
    }

    protected override void Awake()
    {
        _r = sceneObject.GetOrAddComponent<ShapeRenderer>();
        _r.shape = ShapeKind.Box;
        _r.color = Color.FromHex("#4CD964");
        _r.unlit = true;
        Apply();
    }

    void Apply()
    {
        if (_r == null) return;
        // Upright, in front of the bar's plate, so the camera sees its face.
        _r.size = new Vector3(Math.Max(0.01f, _width), height, 0.2f);
        _r.offset = new Vector3(-fullWidth / 2 + _width / 2, 0, -0.12f);
    }
}

/// <summary>The preview looks of an item's next level: a bought item blinks, an unbought one shows as a green ghost.</summary>
public static class ItemPreview
{
    public static void Blink(IEnumerable<ShapeRenderer> r) => EffectManager.GetInstance().Blink(r);
    public static void StopBlink() => EffectManager.GetInstance().StopBlink();
    public static void Green(ShapeRenderer r) => EffectManager.GetInstance().Green(r);
    public static void StopGreen(ShapeRenderer r) => EffectManager.GetInstance().StopGreen(r);
}
