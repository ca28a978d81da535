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

    /// <summary>World position of the text's anchor point.</summary>
    public Vector3 WorldAnchor => transform.TransformPoint(offset);

    protected internal override void OnEnable() => RenderWorld.Of(sceneObject.host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(sceneObject.host).Remove(this);
}
