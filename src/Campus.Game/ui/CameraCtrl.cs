/// <summary>The map camera; it belongs to the map scene.</summary>
public sealed class CameraCtrl : MonoSingletonAuto<CameraCtrl>
{
    /// <summary>Where a focused point lands on screen.</summary>
    public enum FocusPos
    {
        UP = 0,
        Center = 1,
        Down = 2,
    }
}
