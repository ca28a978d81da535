using System.Collections;
using Campus.Engine;
using Core.Data;
using Objects;

// Short remarks of a student: its lowest need each hour, long queues, leaving and graduating, and room
// remarks that point at the room's least upgraded item.
public partial class Student
{
    /// <summary>Seconds a bubble stays.</summary>
    public const float BubbleDuration = 5f;

    /// <summary>What a bubble would say: its text, the chance in percent it is shown and the room type it belongs to.</summary>
    public readonly record struct BubblePick(string Text, float Probit, int RoomType);

    /// <summary>
    /// The bubble of a kind: the room's row when the student stands in a room that has one and its
    /// least upgraded item of the row can still go up, else the kind's default row. None without a default row.
    /// </summary>
    public static BubblePick? PickDialogBubble(DialogBubbleType type, Room? room)
    {
        var rows = GameConfigManager.instance.DialogBubbleConfig;
        var text = TextManager.instance;
        if (room != null)
        {
            int roomType = (int)GameConfigManager.instance.GetRoomType(room.id);
            foreach (var row in rows)
            {
                if (row.roomType != roomType || row.id != (int)type) continue;
                var item = GameManager.GetRoomMinLevelItem(room, row.propId);
                if (item == null || GameManager.ItemIsMaxLv(item) || row.dialogStrings.Length == 0) break;
                string s = text.GetString(RandomEntry(row.dialogStrings));
                if (s.Contains('@'))
                {
                    s = s.Replace("#", text.GetString(item.Lv > 0 ? "text_5" : "text_6"));
                    var cfg = GameConfigManager.instance.GetItemConfig(item.id);
                    s = s.Replace("@", "<color=#ff0000>" + text.GetString(cfg?.name) + "</color>");
                }
                return new BubblePick(s, row.probit, row.roomType);
            }
        }
        foreach (var row in rows)
        {
            if (row.roomType >= 0 || row.id != (int)type) continue;
            if (row.dialogStrings.Length == 0) break;
            return new BubblePick(text.GetString(RandomEntry(row.dialogStrings)), row.probit, row.roomType);
        }
        Log.Error(string.Format("ID {0} 在表中没有找到roomType = -1 的值", type));
        return null;
    }

    static string RandomEntry(string[] keys) => keys[RandomSource.Range(0, keys.Length)];

    /// <summary>Whether a draw in [0, 100) shows a bubble of this chance.</summary>
    public static bool BubbleDrawShows(int draw, float probit) => draw <= probit;

    /// <summary>Says something, if the student is registered, seen and not in a special event, with the row's chance.</summary>
    public void ShowDialogBubble(DialogBubbleType type)
    {
        if (!IsRegistered || !CanSpeak()) return;
        Room? room = null;
        if (IsInRoom && Global.IsRoom(TargetUid)) room = GameManager.GetInstance()?.GetRoom(TargetUid);
        var pick = PickDialogBubble(type, room);
        if (pick is not { } p) return;
        if (!BubbleDrawShows(RandomSource.Range(0, 100), p.Probit)) return;
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new DialogBubbleParameter(BubbleDuration, p.Text, p.RoomType));
    }

    /// <summary>The bubble kind of the hourly remark for a lowest need.</summary>
    public static DialogBubbleType HourlyBubble(float lowest, StudentPropertyName name)
    {
        if (!(lowest > 0f && lowest < 100f)) return DialogBubbleType.OtherState;
        int i = (int)name;
        return lowest < 40f ? DialogBubbleType.CleanWorse + i : DialogBubbleType.CleanBad + i;
    }

    /// <summary>The hourly remark: at once about a breakdown or a serious illness, else a moment later about the lowest need.</summary>
    public void CheckStateToShowDialog()
    {
        if (property.Mood == 0f) { ShowDialogBubble(DialogBubbleType.MoodWorst); return; }
        if (property.Health == 0f) { ShowDialogBubble(DialogBubbleType.HealthWorst); return; }
        var gm = GameManager.GetInstance();
        if (gm == null || !GameManager.IsInit || !IsRegistered) return;
        if (!gm.RoleDic.TryGetValue(RoleID.XueSheng, out var list) || !list.Contains(this)) return;
        if (sceneObject != null) StartRoutine(ShowDialogDelay());
    }

    /// <summary>Waits up to a second, so that the students of a map do not all speak in the same frame.</summary>
    IEnumerator ShowDialogDelay()
    {
        yield return new WaitForSeconds(RandomSource.Range(0f, 1f));
        float m = property.GetMin(out var name);
        ShowDialogBubble(HourlyBubble(m, name));
    }
}
