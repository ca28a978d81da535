/*
 * Builds a developer popup and runs the state changes behind its buttons.
 * DebugPanelLayout.Register hands Create to the view manager; Create adds a DebugPanel component
 * to the popup, lists a label, colour and action per button, then places the buttons in a grid. A
 * press calls a DebugPanel method, which writes game data through GameDataManager and, for levels
 * and students, brings the live objects in line. Level and student changes finish with broadcasts
 * so that other screens catch up. ClearData and SwitchLanguage store their change first and then
 * quit the game.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;
using static WorldPopupKit;

/// <summary>
/// The developer popup "DebugPanel", offered by the main screen in debug builds only (CAMPUS_DEBUG=1): each
/// button changes the game state directly for testing, from money to a full school at the highest level.
/// </summary>
public sealed class DebugPanel : Component
{
    public const string PopupName = UIConst.Popup_DebugPanel;
    public const int HighLevelTotal = 1000000;
    /// <summary>
    /// Filled by DebugPanelLayout once the button exists; OnFirstRoleSwitch skips the caption while
    /// it is null.
    /// </summary>
    public UIText? firstRoleText;

    static GameDataManager Data => GameDataManager.instance;

    public void AddMoney(float num) => Data.AddMoney(num, true);

    public void AddDiamond(int num) => Data.AddDiamond("test", num, true);

    /// <summary>
    /// The highest level is the number of entries in datachangearray, so 10 entries mean level 10.
    /// An item without a config gives 0.
    /// </summary>
    static int MaxLevel(Item item) => GameConfigManager.instance.GetItemConfig(item.id)?.datachangearray.Count ?? 0;

    /// <summary>
    /// Needs both the room and the building above it to be built; a missing parent at either step
    /// counts as not built.
    /// </summary>
    static bool Built(Item item) => item.Parent is { IsBuilt: true } room && room.Parent is { IsBuilt: true };

    /// <summary>With flag every building, room and item of the map is built at its highest level; without, the items of built rooms.</summary>
    public void LvMax(bool flag)
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        var hooks = CampusHooks.Current;
        if (flag)
        {
            foreach (var b in gm.GetBuildings())
            {
                var bd = Data.GetBuildingData((int)b.id, b.index);
                // Record and live building are both marked before UpdateAllBuild runs, and Built
                // further down reads the live flag.
                bd.isBuilt = 1;
                b.IsBuilt = true;
                b.UpdateAllBuild(true);
                // Rooms and their records are paired by index; stopping at the shorter list keeps
                // both lookups in range. The item loop below does the same.
                for (int r = 0; r < b.rooms.Count && r < bd.rooms.Count; r++)
                {
                    var room = b.rooms[r];
                    var rd = bd.rooms[r];
                    rd.isBuilt = 1;
                    room.ShowChildren();
                    room.UpdateAllRoom(rd);
                    for (int i = 0; i < room.items.Count && i < rd.items.Count; i++)
                    {
                        var item = room.items[i];
                        if (!Built(item)) continue;
                        int max = MaxLevel(item);
                        rd.items[i].Lv = max;
                        item.Lv = max;
                        item.ChangeModel(max);
                    }
                }
            }
            Data.ChangeTotalLv(HighLevelTotal);
            hooks.CheckDoor();
            hooks.UpdateBuildBuildingTask();
            hooks.UpdateBuildRoomTask();
        }
        else
        {
            // Collects the levels gained, not the levels reached: items at 2 and 5 with a maximum
            // of 10 add 8 and 5, so ChangeTotalLv gets 13. The old level must therefore be read
            // before rec.Lv is overwritten.
            int sum = 0;
            foreach (var item in gm.GetItems())
            {
                if (!Built(item)) continue;
                var rec = Data.GetItemData(item.Uid);
                if (rec == null) continue;
                int before = rec.Lv, max = MaxLevel(item);
                rec.Lv = max;
                item.Lv = max;
                item.ChangeModel(max);
                sum += max - before;
            }
            Data.ChangeTotalLv(sum);
        }
        // Runs for both branches once records and total hold their new values, so listeners that
        // read them see the finished state.
        hooks.UpdateLvUpItemTask();
        EventManager.OnEarnChanged.BroadCastEvent();
        hooks.CheckWorker();
        EventManager.OnCheckLackWorker.BroadCastEvent();
    }

    /// <summary>A fresh game from the template on the first map, with or without the tutorial; the run then ends.</summary>
    public void ClearData(bool flag)
    {
        Data.Clear();
        Global.curMapID = MapID.QingBei;
        Settings.SetInt("CurMapID", 1);
        // Step 1 with the flag, 99 without. It is set after Clear and before SaveGame, so the
        // saved game carries it.
        Data.SetGuideStepId(flag ? 1 : 99);
        Data.SaveGame();
        Quit();
    }

    static void Quit() => EngineHost.Current.Quit();

    public void AddHour(int hour) => TimeManager.GetInstance().DebugAddHour(hour);

    /// <summary>The offline stamp goes to the earliest date it can hold: the next offline check finds the longest absence.</summary>
    public void AddOfflineTime(int id) => Data.SetOfflineTime(DateText.Write(DateTime.MinValue));

    public void speedUp(float speed) => Time.timeScale = speed;

    static IEnumerable<Student> Students()
    {
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var list)) yield break;
        // Walks a copy of the list, so students may join or leave the original while a caller
        // loops. Entries that are not Student are passed over.
        foreach (var r in list.ToArray()) if (r is Student s) yield return s;
    }

    /// <summary>0 Clean, 1 Satiety, 2 Mood, 3 Health, 4 Study to 200; any other value changes nothing.</summary>
    public void MaxStudentProperty(int propertyName) => SetNeed(propertyName, 200f, 4);

    /// <summary>0 to 3 (Clean, Satiety, Mood, Health) to 40; Study and other values change nothing.</summary>
    public void MinStudentProperty(int propertyName) => SetNeed(propertyName, 40f, 3);

    /// <summary>
    /// The parameter last is inclusive: MaxStudentProperty passes 4 and MinStudentProperty 3, so
    /// Study can be raised but not lowered. The value is edited in a copy and handed back whole
    /// through SetProperty, with the other needs as they were.
    /// </summary>
    static void SetNeed(int index, float value, int last)
    {
        if (index < 0 || index > last) return;
        foreach (var s in Students())
        {
            var needs = s.property.ToArray();
            needs[index] = value;
            s.property.SetProperty(needs);
        }
    }

    public void ShowAd(int adType) => AdsManager.GetInstance().PlayAd((AdsBehaviourTypeEnum)adType);

    public void OnFirstRoleSwitch()
    {
        Global.FirstRoleSwitch = !Global.FirstRoleSwitch;
        if (firstRoleText != null) firstRoleText.text = FirstRoleLabel();
    }

    static string FirstRoleLabel() => "第一人称开关\n(" + (Global.FirstRoleSwitch ? "开" : "关") + ")";

    public void HideUI()
    {
        GetComponent<UIPopup>()?.Hide(true);
        UIViewManager.Current.MasterCanvas.sceneObject.SetActive(false);
    }

    /// <summary>
    /// A student in every free bed. The free beds are listed first: a student made during the hourly pass
    /// joins the map's list only after it, so asking for "the next free bed" would find the same one forever.
    /// </summary>
    public void MaxStudent()
    {
        var gm = GameManager.GetInstance();
        if (gm != null)
        {
            var students = Data.GetMapData().students;
            foreach (uint p in FreeBeds(gm, students))
            {
                // Clean, Satiety, Mood and Health start at 100 and Study at 0, in the index order
                // SetNeed uses. registerUid ties the student to the bed, which is how FreeBeds
                // finds it taken on the next run.
                var rec = new StudentData { registerUid = p, property = [100f, 100f, 100f, 100f, 0f], sex = RandomSource.Range(0, 2) };
                students.Add(rec);
                Spawner.GetInstance()?.CreateStudent(rec, -1);
            }
        }
        EventManager.OnStudentInfoChange.BroadCastEvent();
    }

    /// <summary>
    /// Gathers the points held by saved records and live students, then lists bed points outside
    /// that set. Add returns false for a uid already present, so one test skips taken beds and
    /// repeated uids: with 7 held, points 7, 8 and 8 give just 8. Beds at level 0 and points with
    /// uid 0 are left out.
    /// </summary>
    static List<uint> FreeBeds(GameManager gm, List<StudentData> students)
    {
        var held = new HashSet<uint>();
        foreach (var s in students) held.Add(s.registerUid);
        if (gm.RoleDic.TryGetValue(RoleID.XueSheng, out var live))
            foreach (var r in live) held.Add(r.RegisterPointUid);
        var free = new List<uint>();
        foreach (var item in gm.GetItems())
        {
            if (item.id != ItemID.Chuang || item.Lv == 0) continue;
            foreach (var p in item.points)
                if (p.roleId == RoleID.XueSheng && p.uid != 0 && held.Add(p.uid)) free.Add(p.uid);
        }
        return free;
    }

    public void SwitchLanguage(int index)
    {
        // The index is a position in TextManager.LanguageCodes, as the layout passes it; it is
        // saved before Quit so the choice outlives the run.
        Settings.SetInt(Core.Data.TextManager.DebugLanguageKey, index);
        Settings.Save();
        Quit();
    }

    internal string FirstRoleCaption => FirstRoleLabel();
}

/// <summary>The developer panel's layout: a grid of labelled buttons, each bound to one operation and its argument.</summary>
public static class DebugPanelLayout
{
    static readonly Vector2 Size = new(1560, 900);
    const int Columns = 5;
    static readonly Vector2 Cell = new(280, 84);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(DebugPanel.PopupName, Create);

    static string N(long v) => NumberText.Int(v);

    static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, DebugPanel.PopupName, Size);
        var d = popup.sceneObject.AddComponent<DebugPanel>();
        TitleBand(panel, Size, PopupTemplates.Text(PopupTemplates.TitleId(DebugPanel.PopupName)));
        Close(panel, () => popup.Hide(false));
        // Need names have consecutive text ids, text_92466 for index 0 up to text_92470 for index
        // 4, so they must stay in SetNeed's order.
        string need(int i) => T("text_" + (92466 + i));
        var buttons = new List<(string label, Color colour, Action run)>
        {
            (T("text_92450") + " +" + N(1_000_000), Gold, () => d.AddMoney(1_000_000f)),
            (T("text_92450") + " +" + N(1_000_000_000), Gold, () => d.AddMoney(1_000_000_000f)),
            (T("text_92451") + " +" + N(1000), Color.FromHex("#4FB3E8"), () => d.AddDiamond(1000)),
            (T("text_92452"), UIBuild.ButtonGreen, () => d.LvMax(true)),
            (T("text_92453"), UIBuild.ButtonGreen, () => d.LvMax(false)),
            (T("text_92464"), UIBuild.ButtonGreen, d.MaxStudent),
            ("+" + N(1) + " " + T("text_92456"), Color.FromHex("#6C7BD8"), () => d.AddHour(1)),
            ("+" + N(6) + " " + T("text_92456"), Color.FromHex("#6C7BD8"), () => d.AddHour(6)),
            (T("text_92457"), Color.FromHex("#6C7BD8"), () => d.AddOfflineTime(0)),
        };
        foreach (int s in new[] { 1, 2, 5, 10 })
            buttons.Add((T("text_92458") + " x" + N(s), Color.FromHex("#8A6CD8"), () => d.speedUp(s)));
        for (int i = 0; i < 5; i++)
        {
            // The passes of a for loop share one variable. Without this copy the five buttons
            // would pass 5, which SetNeed ignores.
            int k = i;
            buttons.Add((T("text_92459") + ": " + need(i), Color.FromHex("#2FA37A"), () => d.MaxStudentProperty(k)));
        }
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            buttons.Add((T("text_92460") + ": " + need(i), Color.FromHex("#D8823A"), () => d.MinStudentProperty(k)));
        }
        buttons.Add((T("text_92461"), Color.FromHex("#F29E38"), () => d.ShowAd((int)AdsBehaviourTypeEnum.Car)));
        buttons.Add((T("text_92462"), Color.FromHex("#F29E38"), () => d.ShowAd((int)AdsBehaviourTypeEnum.Schoolmaster)));
        buttons.Add(("", Color.FromHex("#4B5A78"), d.OnFirstRoleSwitch));
        // Must directly follow its Add to point at the right button: 24 come before it, so the
        // index is 24. Its empty label is filled in the loop below.
        int firstRole = buttons.Count - 1;
        buttons.Add((T("text_92463"), Color.FromHex("#4B5A78"), d.HideUI));
        buttons.Add((T("text_92454"), Color.FromHex("#C0392B"), () => d.ClearData(false)));
        buttons.Add((T("text_92455"), Color.FromHex("#C0392B"), () => d.ClearData(true)));
        for (int i = 0; i < Core.Data.TextManager.LanguageCodes.Length; i++)
        {
            int k = i;
            buttons.Add((T("text_92465") + ": " + Core.Data.TextManager.LanguageCodes[i], Grey, () => d.SwitchLanguage(k)));
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            var (label, colour, run) = buttons[i];
            // Fills row by row, with the columns centred on the panel. Index 24 gives column 4 and
            // row 4, so x is (4 - 2) * 294 = 588 and y is -150 - 4 * 96 = -534.
            int col = i % Columns, row = i / Columns;
            var b = UIBuild.Button(panel, "Btn_" + i, label, colour, Cell, run);
            b.Rect().Place(new Vector2(0.5f, 1f), Cell, new Vector2((col - (Columns - 1) / 2f) * (Cell.X + 14), -150 - row * (Cell.Y + 12)));
            var text = TextAt(b.transform, "Text")!;
            text.fontSize = 28f;
            // Dark ink on the light gold buttons, white on the others.
            if (colour == Gold) text.color = Ink;
            if (i == firstRole)
            {
                d.firstRoleText = text;
                text.fontSize = 24f;
                text.text = d.FirstRoleCaption;
            }
        }
        return popup.sceneObject;
    }
}
