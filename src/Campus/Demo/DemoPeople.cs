using System.Numerics;
using Campus.Engine;
using Campus.Game.World;
using Constant;

namespace Campus.Demo;

/// <summary>
/// A look at the figures on map 1 (demo only): once the door fields are ready, one figure of every kind of
/// character stands in a row south of the teaching block, facing the camera. With --walkers they are joined by walkers on
/// the door paths.
/// </summary>
public sealed class DemoPeople : Component
{
    /// <summary>The row, left to right: students (boy, girl), staff, headmaster, managers, customers.</summary>
    public static readonly (RoleID id, int body)[] Kinds =
    [
        (RoleID.XueSheng, 0), (RoleID.XueSheng, 1), (RoleID.LaoShi, 0), (RoleID.ChuShi, 0), (RoleID.DaFan, 0),
        (RoleID.SuGuan, 1), (RoleID.YiSheng, 0), (RoleID.KuaiDiYuan, 0), (RoleID.ShouYinYuan, 1), (RoleID.DengJiYuan, 1),
        (RoleID.TuShuGuan, 1), (RoleID.XiaoZhang, 0), (RoleID.OfflineMgr, 0), (RoleID.Customer, 0), (RoleID.Customer, 1),
    ];

    /// <summary>Registers map 1 so that its scene gets the row of figures.</summary>
    public static void Register(EngineHost host)
        => host.Scenes.Register(1, "map1", _ =>
        {
            MapLoader.Build(MapFile.Load(MapFile.PathOf(1)));
            new SceneObject("DemoPeople").AddComponent<DemoPeople>();
        });

    bool _done;

    protected override void Update()
    {
        var pm = PathManager.GetInstance();
        if (_done || pm == null || !pm.IsCalculated) return;
        _done = true;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Open ground between the teaching block and the dining hall, in the starting view.
        var at = new Vector3(-76f, 0, -68f);
        for (int i = 0; i <= Kinds.Length; i++)
        {
            var o = new SceneObject("Figure" + i, transform);
            o.transform.position = at + new Vector3(i * 2.1f, 0, 0);
            o.transform.rotation = facing;
            var animator = i < Kinds.Length ? RoleLooks.Build(o, Kinds[i].id, Kinds[i].body) : RoleLooks.Build(o, RoleLooks.Guard());
            animator.Play(i % 3 == 0 ? ActionName.Zou : ActionName.DaiJi_Zhan[i % ActionName.DaiJi_Zhan.Count]);
        }
    }
}
