using Campus.Engine;

/// <summary>One spot in a dormitory room where a rubbish heap can lie; the heap is its child.</summary>
public class RubbishPoint : Component
{
    public BuildingID buildingID = BuildingID.Dormitory;
    public RoomID id = RoomID.BedRoom;
    public int roomIndex;
    bool _isHad;
    public int typeIndex;

    /// <summary>Reading looks again whether a heap (a child) is there.</summary>
    public bool IsHad
    {
        get
        {
            _isHad = transform.childCount > 0;
            return _isHad;
        }
        set => _isHad = value;
    }

    /// <summary>"roomIndex_position among its siblings": the spot's id within its building.</summary>
    public string PointId => roomIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_"
                             + transform.GetSiblingIndex().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
