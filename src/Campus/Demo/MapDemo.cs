using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Game.World;

namespace Campus.Demo;

/// <summary>Temporary start straight into a map scene with a fixed camera (the loading scene and camera rig replace it).</summary>
public static class MapDemo
{
    public static void Register(EngineHost host, int map, string? focus)
    {
        Global.curMapID = (Constant.MapID)map;
        var (x, z, size) = ParseFocus(focus);
        MapLoader.RegisterScenes(host);
        if (!host.Scenes.IsRegistered(map)) Log.Error($"No map file for map {map}");
        host.Scenes.Register(0, "MapDemo", _ =>
        {
            var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(x, 200, z - 200);
            cam.transform.eulerAngles = new Vector3(45, 0, 0);
            var c = cam.AddComponent<Camera>();
            c.orthographicSize = size;
            c.farClipPlane = 2000f;
            SceneObject.DontDestroyOnLoad(cam);
            if (host.Scenes.IsRegistered(map))
            {
                var op = host.Scenes.LoadScene(map);
                op.completed += _ => { if (Environment.GetEnvironmentVariable("CAMPUS_SHOWCASE") == "1" && GameManager.GetInstance() is { } gm) Showcase(gm); };
            }
        });
    }

    /// <summary>For looking at the art: every building built, rooms at level 4, items at mixed levels, a few jobs running.
    /// It changes the save of the data folder (which is written on quit): use a throwaway --data-dir.</summary>
    static void Showcase(GameManager gm)
    {
        int k = 0;
        foreach (var b in gm.GetBuildingsInOrder())
        {
            var data = b.Data!;
            bool job = k % 4 == 3;
            data.isBuilt = job && b.id != Constant.BuildingID.Dormitory ? 0 : 1;
            if (data.isBuilt == 0) { data.buildTime = 95; data.allTime = 144; }
            b.IsBuilt = data.isBuilt == 1;
            for (int r = 0; r < data.rooms.Count; r++)
            {
                var rd = data.rooms[r];
                bool last = r == data.rooms.Count - 1 && data.rooms.Count > 2;
                rd.isBuilt = last ? 0 : 1;
                rd.Lv = last ? 0 : 4;
                if (last && k % 2 == 0) { rd.buildTime = 40; rd.allTime = 90; }
                for (int i = 0; i < rd.items.Count; i++)
                {
                    int max = QJ.Data.GameConfigManager.instance.ItemConfig.TryGetValue(rd.items[i].id, out var c) ? c.datachangearray.Count : 1;
                    rd.items[i].Lv = last ? 0 : Math.Min(max, 1 + (i + r + k) % 4);
                }
            }
            b.UpdateAllBuild(false);
            k++;
        }
    }

    static (float x, float z, float size) ParseFocus(string? text)
    {
        var parts = (text ?? "").Split(',');
        float Get(int i, float d) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : d;
        return (Get(0, -45f), Get(1, -55f), Get(2, 48f));
    }
}
