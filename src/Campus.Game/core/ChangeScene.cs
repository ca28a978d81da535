using Campus.Engine;

/// <summary>
/// The map-change popup's controller. It holds the map the popup goes to; the popup manager writes it
/// before showing. The transition itself comes with the map change.
/// </summary>
public class ChangeScene : Component
{
    public MapID _nextId;

    public void SetNextMap(int nextMapId) => _nextId = (MapID)nextMapId;
}
