using System.Collections;
using Campus.Engine;

/// <summary>
/// Brings the map's people in. For now it only reports the map ready once the map scene has started,
/// so loading can finish; restoring and scheduling the characters come with the characters.
/// </summary>
public class Spawner : MonoSingletonAuto<Spawner>
{
    /// <summary>The saved people of the map are restored.</summary>
    public static bool IsInit;

    protected override void Init()
    {
        SingletonRegistry.Register("Spawner.IsInit", static () => IsInit = false);
        IsInit = false;
    }

    protected override void Start() => StartRoutine(WaitForMap());

    IEnumerator WaitForMap()
    {
        while (!GameManager.IsInit) yield return null;
        IsInit = true;
    }

    /// <summary>
    /// A student: from its saved record (point index -1), or a new one at the spawner (no record, -2) with a
    /// random body 0 to 2, sex 1 unless body 0. Both join the map's live characters.
    /// The model and the first routine come with the students.
    /// </summary>
    public Student CreateStudent(StudentData? data, int pointIndex)
    {
        var obj = new SceneObject("XueSheng", transform);
        var student = obj.AddComponent<Student>();
        student.RoleId = RoleID.XueSheng;
        if (data != null)
        {
            student.Init();
            student.RegisterPointUid = data.registerUid;
            student.IsRegistered = data.registerUid != 0;
            student.Sex = data.sex;
            var p = data.property;
            student.property.Clean = Global.SaveGetValue(p, 0);
            student.property.Satiety = Global.SaveGetValue(p, 1);
            student.property.Mood = Global.SaveGetValue(p, 2);
            student.property.Health = Global.SaveGetValue(p, 3);
            student.property.Study = Global.SaveGetValue(p, 4);
        }
        else
        {
            obj.transform.position = transform.position;
            int body = RandomSource.Range(0, 3);
            student.Sex = body == 0 ? 0 : 1;
            student.Init();
        }
        var gm = GameManager.GetInstance();
        if (gm != null) gm.AddRole(RoleID.XueSheng, student);
        return student;
    }

    /// <summary>The offline manager of the kind (All: the three kinds), skipping a kind already present.</summary>
    public void CreateOfflineMgr(RoleID roleId, ShopTimerType type)
    {
        if (type == ShopTimerType.All)
        {
            CreateOfflineMgr(roleId, ShopTimerType.Primary);
            CreateOfflineMgr(roleId, ShopTimerType.Senior);
            CreateOfflineMgr(roleId, ShopTimerType.Expert);
            return;
        }
        if (type == ShopTimerType.NULL) return;
        foreach (var m in GetComponentsInChildren<OfflineMgr>(true))
            if (m.TimerType == type) return;
        var gm = GameManager.GetInstance();
        var mgr = new SceneObject("OfflineMgr_" + type, transform).AddComponent<OfflineMgr>();
        mgr.TimerType = type;
        mgr.Init();
        if (gm != null) gm.AddRole(roleId, mgr);
    }
}
