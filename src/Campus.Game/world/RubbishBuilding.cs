using System.Globalization;
using System.Numerics;
using Campus.Engine;

namespace Objects;

// Dormitory rubbish: heaps appear on free spots of the built bedrooms every 30 s, raise the map's
// rubbish factor, are kept per map in the save and are swept by the dorm manager.
public partial class Building
{
    public const string RubbishPointsName = "RubbishPoints";
    const string CreateRubbishCall = nameof(CreateSuSheRubbish);
    const float FirstHeapDelay = 5f, HeapInterval = 30f;

    // Where the spots of a bedroom lie, from its centre, when the map brings none.
    static readonly Vector2[] DefaultSpots = [new(-4.5f, -3f), new(3.5f, -4f), new(-3f, 3.5f), new(4.5f, 2.5f)];

    readonly List<RubbishPoint> _rubbishPoints = new();
    bool _rubbishPointsReady;

    /// <summary>The key of this building's heaps in the save: its kind's name and index ("Dormitory0").</summary>
    public string RubbishKey => id.ToString() + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Allows rubbish here and puts the saved heaps back on their spots.</summary>
    public void InitRubbishUI()
    {
        _canCreateRubbish = true;
        var list = RubbishList();
        foreach (var rec in list)
        {
            var point = FindRubbishPoint(rec.pointId);
            if (point == null || point.IsHad) continue;
            if (PutHeap(point, rec.rubbishType)) point.typeIndex = rec.rubbishType;
        }
        RefreshRubbishFactor();
    }

    /// <summary>Schedules a heap 5 s from now and then every 30 s, unless rubbish is off, a sweep runs or it is scheduled.</summary>
    public void StartCreateRubbish()
    {
        if (!_canCreateRubbish || suGuanIsDaSao || IsInvoking(CreateRubbishCall)) return;
        InvokeRepeating(CreateRubbishCall, FirstHeapDelay, HeapInterval);
    }

    public void StopCreateRubbish()
    {
        if (IsInvoking(CreateRubbishCall)) CancelInvoke(CreateRubbishCall);
    }

    /// <summary>One new heap on a random free spot of a built room; no free spot stops the schedule.</summary>
    public void CreateSuSheRubbish()
    {
        if (!_canCreateRubbish || suGuanIsDaSao) return;
        var gm = GameManager.GetInstance();
        var free = new List<RubbishPoint>();
        foreach (var p in ActiveRubbishPoints())
        {
            var room = gm?.GetRoom(BuildingID.Dormitory, index, p.roomIndex);
            if (room != null && room.IsBuilt && !p.IsHad) free.Add(p);
        }
        if (free.Count == 0)
        {
            StopCreateRubbish();
            return;
        }
        var point = free[RandomSource.Range(0, free.Count)];
        int kind = RandomSource.Range(0, Math.Max(1, Config.RubbishTypeCounts));
        if (!PutHeap(point, kind)) return;
        point.typeIndex = kind;
        point.IsHad = true;
        RefreshRubbishData(point, true);
    }

    /// <summary>Adds or removes the spot's record in the save, then refreshes the factor.</summary>
    public void RefreshRubbishData(RubbishPoint point, bool isAdd)
    {
        var list = RubbishList();
        string pid = point.PointId;
        int at = list.FindIndex(r => r.pointId == pid);
        if (isAdd)
        {
            if (at < 0) list.Add(new RubbishData { pointId = pid, rubbishType = point.typeIndex });
        }
        else if (at >= 0)
        {
            list.RemoveAt(at);
        }
        RefreshRubbishFactor();
    }

    /// <summary>The spot numbers of a room that hold a heap, in scene order; none before the restore.</summary>
    public List<int> GetRoomRubbishIdList(RoomID roomID, int roomIndex)
    {
        var ids = new List<int>();
        if (!_canCreateRubbish) return ids;
        foreach (var p in ActiveRubbishPoints())
        {
            if (p.buildingID != id || p.id != roomID || p.roomIndex != roomIndex || !p.IsHad) continue;
            var parts = p.PointId.Split('_');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) ids.Add(n);
        }
        return ids;
    }

    public RubbishPoint? GetRubbishPositionById(int roomIndex, int pointId) =>
        FindRubbishPoint(roomIndex.ToString(CultureInfo.InvariantCulture) + "_" + pointId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The dorm manager swept the heap: it goes, and so does its record.</summary>
    public void ClearRubbishById(int roomIndex, int pointId)
    {
        var point = GetRubbishPositionById(roomIndex, pointId);
        if (point == null) return;
        point.IsHad = false;
        foreach (var child in point.transform.Children.ToArray()) SceneObject.Destroy(child.sceneObject);
        RefreshRubbishData(point, false);
    }

    List<RubbishData> RubbishList()
    {
        var dic = GameDataManager.instance.GetMapData().rubbishPointsDic;
        if (!dic.TryGetValue(RubbishKey, out var list)) dic[RubbishKey] = list = new List<RubbishData>();
        return list;
    }

    static void RefreshRubbishFactor()
    {
        int total = 0;
        foreach (var l in GameDataManager.instance.GetMapData().rubbishPointsDic.Values) total += l.Count;
        Config.RefreshRubbishFactor(total);
    }

    RubbishPoint? FindRubbishPoint(string pointId)
    {
        foreach (var p in ActiveRubbishPoints())
            if (p.PointId == pointId) return p;
        return null;
    }

    static bool PutHeap(RubbishPoint point, int kind)
    {
        var heap = Resources.Instantiate(GameManager.RubbishTemplate + kind.ToString(CultureInfo.InvariantCulture), point.transform);
        if (heap == null)
        {
            Log.Error("没有垃圾模板: " + GameManager.RubbishTemplate + kind);
            return false;
        }
        heap.transform.localScale = Vector3.One;
        heap.transform.localPosition = Vector3.Zero;
        return true;
    }

    /// <summary>The active spots under the building, in scene order. Bedrooms without spots of their own get the default ones.</summary>
    List<RubbishPoint> ActiveRubbishPoints()
    {
        if (!_rubbishPointsReady)
        {
            _rubbishPointsReady = true;
            RubbishLooks.Register(Resources.Store);
            foreach (var room in rooms)
            {
                if (room == null || room.id != RoomID.BedRoom) continue;
                if (room.GetComponentsInChildren<RubbishPoint>(true).Count > 0) continue;
                var holder = room.transform.Find(RubbishPointsName)?.sceneObject ?? new SceneObject(RubbishPointsName, room.transform);
                foreach (var spot in DefaultSpots)
                {
                    var o = new SceneObject("Point", holder.transform);
                    o.transform.localPosition = new Vector3(spot.X, 0.05f, spot.Y);
                    var p = o.AddComponent<RubbishPoint>();
                    p.buildingID = id;
                    p.id = room.id;
                    p.roomIndex = room.index;
                }
            }
        }
        _rubbishPoints.Clear();
        foreach (var p in GetComponentsInChildren<RubbishPoint>(false))
            if (p != null) _rubbishPoints.Add(p);
        return _rubbishPoints;
    }
}
