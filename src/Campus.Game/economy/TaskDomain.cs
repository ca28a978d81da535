/*
 * Turns each row of the task table into a typed goal with a target number, and leads the player to
 * the place where that goal is met. TaskManager.MakeDomain picks the class by task type; the base
 * constructor splits the comma-separated target text, then the subclass constructor reads its own
 * parts through Part. Progress is not kept here: TaskManager recounts it into the save's TaskData
 * and compares it with targetValue. GotoTarget reads the live campus and answers by broadcasting
 * an event for the UI or camera.
 */
using Campus.Engine;
using System.Globalization;
using Core.Data;
using Objects;

/// <summary>One task of the current map's book, made from its table row.</summary>
public class TaskDomain
{
    public readonly int taskId;
    public readonly TaskType type;
    /// <summary>
    /// A task is complete once its recounted value is at least this. It stays writable because
    /// subclass constructors set it after the base constructor has run.
    /// </summary>
    public int targetValue;
    public readonly string[] datas;
    /// <summary>The row the task was made from: its texts and its reward.</summary>
    public readonly TaskConfig config;

    public TaskDomain(TaskConfig cfg)
    {
        // config, taskId and datas must be set before the first Part call, which reads all three.
        config = cfg;
        taskId = cfg.id;
        type = (TaskType)cfg.taskType;
        datas = (cfg.targetData ?? "").Split(',');
        // Split yields at least one part, so an empty text also lands here, is logged and becomes
        // int.MaxValue. For a map task with text "3" this sets 3, which UnLockMapDomain then
        // replaces with 1.
        if (datas.Length == 1) targetValue = Part(0);
    }

    /// <summary>Leads the player to the task's target; true when something was shown.</summary>
    public virtual bool GotoTarget() => false;

    /// <summary>
    /// Part i of the target text as an integer. A missing or unreadable part is a fault of the table: it is
    /// logged and reads as an unreachable target, so the task can never be claimed by mistake.
    /// </summary>
    protected int Part(int i)
    {
        if (i < datas.Length && int.TryParse(datas[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        // Parts are counted from 0 in code but from 1 in the log: a failed Part(1) is reported as
        // part 2.
        Log.Error("task " + NumberText.Int(taskId) + ": targetData \"" + config.targetData + "\" has no number at part " + NumberText.Int(i + 1));
        return int.MaxValue;
    }

    /// <summary>
    /// Null while no GameManager exists; campus searches then return false, and TaskManager's
    /// building and room recounts keep the stored value.
    /// </summary>
    internal static GameManager? Campus => GameManager.HasInstance() ? GameManager.GetInstance() : null;

    /// <summary>Whether a room is built and stands in a built building.</summary>
    internal static bool InBuiltBuilding(Room r) => r.IsBuilt && r.Parent is { IsBuilt: true };
}

public sealed class BuildBuildingDomain : TaskDomain
{
    public readonly BuildingID buildingId;

    public BuildBuildingDomain(TaskConfig cfg) : base(cfg)
    {
        buildingId = (BuildingID)Part(0);
        // "3,2" means two built buildings of id 3.
        targetValue = Part(1);
    }

    public override bool GotoTarget()
    {
        var gm = Campus;
        if (gm == null) return false;
        foreach (var b in gm.GetBuildings(buildingId))
        {
            if (b.IsBuilt) continue;
            // Any unbuilt state other than NewBuild is sent as BuildIng, so listeners receive one
            // of two states.
            EventManager.OnShowBuilding.BroadCastEvent(b.id, b.index, b.curBuildState == BulidState.NewBuild ? BulidState.NewBuild : BulidState.BuildIng);
            return true;
        }
        return false;
    }
}

public sealed class BuildRoomDomain : TaskDomain
{
    public readonly RoomID roomId;

    public BuildRoomDomain(TaskConfig cfg) : base(cfg)
    {
        roomId = (RoomID)Part(0);
        targetValue = Part(1);
    }

    public override bool GotoTarget()
    {
        var gm = Campus;
        if (gm == null) return false;
        foreach (var r in gm.GetRoomsByRoomId(roomId))
        {
            if (r.IsBuilt) continue;
            if (r.curBuildState is BulidState.BuildIng or BulidState.NewBuild && r.Parent is { } b)
                EventManager.OnShowBuildEvent.BroadCastEvent(b.id, b.index, r.index, r.curBuildState);
            return true;
        }
        return false;
    }
}

public sealed class LvUpItemDomain : TaskDomain
{
    public readonly RoomID roomID;
    public readonly ItemID itemID;
    /// <summary>
    /// Lowest level that counts: the recount takes items with Lv &gt;= needLv, so GotoTarget looks
    /// for Lv &lt; needLv.
    /// </summary>
    public readonly int needLv;

    public LvUpItemDomain(TaskConfig cfg) : base(cfg)
    {
        roomID = (RoomID)Part(0);
        itemID = (ItemID)Part(1);
        targetValue = Part(2);
        needLv = Part(3);
    }

    public override bool GotoTarget()
    {
        var gm = Campus;
        if (gm == null) return false;
        var rooms = gm.GetRoomsByRoomId(roomID);
        foreach (var r in rooms)
        {
            if (!r.IsBuilt || r.Parent is not { } b) continue;
            foreach (var it in r.items)
                if (it.id == itemID && it.Lv < needLv)
                {
                    EventManager.OnShowBagUI.BroadCastEvent(b.id, b.index, r.index, it.index);
                    return true;
                }
        }
        // Reached only when no built room holds such an item below needLv; the camera then goes to
        // the first unbuilt room instead.
        foreach (var r in rooms)
        {
            if (r.IsBuilt) continue;
            var at = r.FocusTransform ?? r.transform;
            EventManager.OnCameraFocus.BroadCastEvent(at.position, CameraCtrl.FocusPos.Center, false);
            return true;
        }
        return false;
    }
}

public sealed class HireWorkerDomain : TaskDomain
{
    public readonly RoleID roleId;

    public HireWorkerDomain(TaskConfig cfg) : base(cfg)
    {
        roleId = (RoleID)Part(0);
        targetValue = Part(1);
    }

    public override bool GotoTarget()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_ZhaoMu);
        return true;
    }
}

public sealed class CompleteEventDomain : TaskDomain
{
    public readonly List<ItemID> eventItemIDs = new();

    public CompleteEventDomain(TaskConfig cfg) : base(cfg)
    {
        // The first part is itself a list split by '|': "101|102,5" gives ids 101 and 102 with
        // target 5. An unreadable id is logged and skipped, and the others still count.
        foreach (var s in (datas.Length > 0 ? datas[0] : "").Split('|'))
        {
            if (int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) eventItemIDs.Add((ItemID)id);
            else Log.Error("task " + NumberText.Int(taskId) + ": item id \"" + s + "\" is no number");
        }
        targetValue = Part(1);
    }

    public override bool GotoTarget()
    {
        var gm = Campus;
        if (gm == null) return false;
        Item? lowest = null;
        foreach (var id in eventItemIDs)
            foreach (var it in gm.GetItemsByItemId(id))
            {
                if (it.Parent is not { } r || !InBuiltBuilding(r)) continue;
                // Level 0 is taken as the lowest possible, so the search ends here; otherwise the
                // lowest level wins, and the first found on a tie.
                if (it.Lv == 0) return Focus(it);
                if (lowest == null || it.Lv < lowest.Lv) lowest = it;
            }
        // A listed item that the map lacks (a fault of the table) simply leads nowhere.
        return lowest != null && Focus(lowest);
    }

    static bool Focus(Item it)
    {
        var at = it.FocusTransform ?? it.transform;
        EventManager.OnCameraFocus.BroadCastEvent(at.position, CameraCtrl.FocusPos.Center, false);
        return true;
    }
}

public sealed class UnLockMapDomain : TaskDomain
{
    public readonly int targetMapId;

    public UnLockMapDomain(TaskConfig cfg) : base(cfg)
    {
        targetMapId = Part(0);
        // The recount stores the map's isUnLocked number as progress, so 1 completes the task.
        targetValue = 1;
    }

    public override bool GotoTarget()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Map);
        return true;
    }
}
