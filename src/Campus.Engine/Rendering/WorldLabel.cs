using System.Numerics;

namespace Campus.Engine;

public enum TextAnchor { Center, Left, Right }

/// <summary>
/// Text placed in the world at its object's position (plus offset). size is the line height in
/// world units, so labels zoom with the campus. Billboarded text faces the screen; otherwise it lies
/// in the object's local XY plane.
/// </summary>
public sealed class WorldLabel : Component
{
    internal int renderSlot = -1;

    public string text { get; set; } = "";
    public float size { get; set; } = 0.5f;
    public Color color { get; set; } = Color.White;
    public bool billboard { get; set; } = true;
    public Vector3 offset { get; set; }
    public TextAnchor anchor { get; set; } = TextAnchor.Center;
    /// <summary>Drawn around the glyphs so the text reads on any ground, by day and by night; clear for none.</summary>
    public Color outline { get; set; } = Color.Clear;
    /// <summary>The smallest line height on screen, in pixels: zoomed out, the text stops shrinking here.</summary>
    public float minPixelSize { get; set; }
    /// <summary>A rounded plate behind billboarded text; clear for none.</summary>
    public Color backing { get; set; } = Color.Clear;

    /// <summary>World position of the text's anchor point.</summary>
    public Vector3 WorldAnchor => transform.TransformPoint(offset);

    protected internal override void OnEnable() => RenderWorld.Of(sceneObject.host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(sceneObject.host).Remove(this);
}
