/*
 * Runs the game from the loading scene to a live campus, switches maps and compares what was
 * stored before with what is there after. StartGame comes first in each test; a map must be
 * unlocked or have earned its stars before it is entered. Change raises the event and returns only
 * once the new map is current and ready, so its caller can read the registry, camera and records
 * at once. Campus turns a map's buildings into text for comparison, Look brings the camera to rest
 * at a known view, and RaiseStars earns stars by levelling items.
 */
using System.Numerics;
using System.Text.Json;
using Campus.Engine;
using Campus.Engine.UI;
using Campus.Game.World;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The change between campus maps through the map popup, on the real tables and map files.</summary>
public class MapChangeTests : ShippedGameTestBase
{
    /// <summary>
    /// Loading, the spawner and the game manager each have their own flag, and a test may go on
    /// only when all three are set.
    /// </summary>
    static bool Ready() => Global.IsLoadDone && Spawner.IsInit && GameManager.IsInit;

    void StartGame()
    {
        Host.Scenes.LoadScene(LoadingScene.BuildIndex);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<LoadCtrl>() == null && Ready(), 1200));
    }

    /// <summary>
    /// Waits twice, because right after the event IsChanging may still be false while the old map
    /// counts as ready. Seeing it turn true first makes the second wait mean the end of the change
    /// and not the moment before it.
    /// </summary>
    ChangeScene Change(MapID to)
    {
        EventManager.OnShowChangeScene.BroadCastEvent(to);
        var cs = SceneObject.FindObjectOfType<ChangeScene>()!;
        Assert.True(Host.RunUntil(() => cs.IsChanging, 120));
        Assert.True(Host.RunUntil(() => !cs.IsChanging && Ready() && Global.curMapID == to, 1800), "the change to " + to + " ends");
        return cs;
    }

    /// <summary>
    /// Serialising the whole list makes one string comparison cover every serialised value of the
    /// buildings, rooms and items.
    /// </summary>
    static string Campus(int map) => JsonSerializer.Serialize(GameDataManager.instance.GetMapData(map).buildings);

    /// <summary>
    /// Looked up on each use, so that after a change no test works on an instance kept from the map
    /// before.
    /// </summary>
    static GameManager Gm => GameManager.GetInstance()!;

    [Fact]
    public void A_change_keeps_money_the_clock_hour_and_each_campus_and_loads_the_other_scene_alone()
    {
        StartGame();
        var data = GameDataManager.instance;
        data.AddMoney(50000, false);
        data.UnLockMap((int)MapID.ChuShi);
        var tm = TimeManager.GetInstance();
        Host.RunFor(31); // an hour later than the start
        // Both maps are recorded before the change: map 1 to show that leaving alters nothing, map
        // 2 to show that entering does not either.
        string map1 = Campus(1), map2 = Campus(2);
        int hour = tm.Hour;
        double money = data.GetMoney();

        Change(MapID.ChuShi);

        Assert.Equal(MapID.ChuShi, Global.curMapID);
        Assert.Equal(2, Settings.GetInt(Global.CurMapIDKey));
        // Each map's scene has the map's number as its build index, so index 1 must be gone and
        // index 2 present.
        Assert.Null(Host.Scenes.GetSceneByBuildIndex(LoadingScene.BuildIndex));
        Assert.Null(Host.Scenes.GetSceneByBuildIndex(1));
        Assert.NotNull(Host.Scenes.GetSceneByBuildIndex(2));
        Assert.Equal(MapID.ChuShi, (MapID)Gm.mapFile!.map);
        // The change neither counts time away nor pays anything: the hour goes on from where it was.
        Assert.InRange(tm.Hour, hour, hour + 1);
        // Up to 400 may come in while the campus runs on, but any money spent breaks the lower
        // bound.
        Assert.InRange(data.GetMoney(), money, money + 400);
        Assert.Equal(map1, Campus(1));
        Assert.Equal(map2, Campus(2));
        // The registry has to change with the scene: PengRen stands on map 2, and map 1's teaching
        // buildings must no longer be found.
        Assert.NotNull(Gm.GetBuildings(BuildingID.PengRen).FirstOrDefault());
        Assert.Empty(Gm.GetBuildings(BuildingID.Teaching));
        // The save already names the new map's unlock and the stored start map.
        Assert.True(SaveDataJson.TryDeserialize(Saves.Read(GameDataManager.SAVE_KEY), out var saved, out string err), err);
        // The list of maps counts from 0, so entry 1 is map 2.
        Assert.Equal(1, saved!.maps[1].isUnLocked);

        // Building on map 2 changes map 2 only, and the change back brings map 1 back as it was.
        var room = data.GetMapData(2).buildings[1].rooms[1];
        room.isBuilt = 1; room.Lv = 1;
        // Taken after the edit, so the way back has an actual difference in map 2 to preserve.
        string map2Built = Campus(2);
        Change(MapID.QingBei);
        Assert.Equal(map1, Campus(1));
        Assert.Equal(map2Built, Campus(2));
        Assert.NotNull(Gm.GetBuildings(BuildingID.Teaching).FirstOrDefault());
        Assert.Equal(1, Settings.GetInt(Global.CurMapIDKey));
    }

    [Fact]
    public void A_change_back_restores_each_maps_camera_view()
    {
        StartGame();
        GameDataManager.instance.UnLockMap((int)MapID.ChuShi);
        // Keeps the position where the camera rests, not the ground point, as that position is
        // what can be compared after the return.
        var view1 = Look(new Vector3(20, 0, -60));

        Change(MapID.ChuShi);
        var cam2 = Gm.MainCamera!;
        var start2 = cam2.transform.position;
        // Only X and Z are compared, within 40 units of the expected start; the camera's height
        // plays no part.
        Assert.True(Vector2.Distance(new(start2.X, start2.Z), new(10, -330)) < 40f, "map 2 opens at its own start view, not map 1's: " + start2);
        var view2 = Look(new Vector3(60, 0, -250));

        Change(MapID.QingBei);
        var back1 = Gm.MainCamera!.transform.position;
        Assert.Equal(view1.X, back1.X, 1f);
        Assert.Equal(view1.Z, back1.Z, 1f);

        // On its first visit map 2 opened at its start view. This second visit must give the view
        // it was left with, so the view has to be stored on leaving.
        Change(MapID.ChuShi);
        var back2 = Gm.MainCamera!.transform.position;
        Assert.Equal(view2.X, back2.X, 1f);
        Assert.Equal(view2.Z, back2.Z, 1f);
    }

    [Fact]
    public void The_map_popup_unlocks_map_2_after_map_1s_stars_and_goes_there_without_spending()
    {
        StartGame();
        var data = GameDataManager.instance;
        var row = GameConfigManager.instance.MapConfig[MapID.ChuShi];
        // Guards the test's sense: with no stars needed the unlock would not start disabled, and
        // with no cost the check for spending would prove nothing.
        Assert.True(row.needStar >= 3 && row.unlockCost > 0);
        // The full cost is in hand, so only the missing stars can keep the unlock disabled.
        data.AddMoney(row.unlockCost, false);
        EventManager.OnPopUI.BroadCastEvent(Map2PopupName);
        Host.Step(30);
        var popup = SceneObject.FindObjectOfType<global::Map>()!;
        var card = popup.Items[1].transform;
        // Without map 1's stars the unlock stays disabled.
        Assert.False(WorldPopupKit.ButtonAt(card, "bg/container_Btn/UnLockBtn")!.interactable);
        Assert.False(WorldPopupKit.At(card, "bg/soon")!.activeSelf);

        // The stars change while the popup is open, so it is closed and shown again to read them.
        // The card fetched earlier is still used afterwards, which relies on the popup keeping its
        // objects.
        RaiseStars(1, row.needStar);
        popup.OnCloseBtn();
        Host.Step(30);
        EventManager.OnPopUI.BroadCastEvent(Map2PopupName);
        Host.Step(30);
        var go = WorldPopupKit.ButtonAt(card, "bg/container_Btn/TransferBtn")!;
        Assert.True(go.sceneObject.activeInHierarchy && go.interactable);
        double money = data.GetMoney();
        // The press starts the change itself, so the two waits of Change are repeated here without
        // its event.
        go.Click();
        var cs = SceneObject.FindObjectOfType<ChangeScene>()!;
        Assert.True(Host.RunUntil(() => cs.IsChanging, 120));
        Assert.True(Host.RunUntil(() => !cs.IsChanging && Ready() && Global.curMapID == MapID.ChuShi, 1800));
        // The unlock button was never pressed; reaching the stars and going there has to unlock
        // the map, free of charge.
        Assert.Equal(1, data.GetMapData(2).isUnLocked);
        Assert.InRange(data.GetMoney(), money, money + 400);
    }

    /// <summary>The camera eases to look at a ground point; answers where it came to rest.</summary>
    Vector3 Look(Vector3 ground)
    {
        EventManager.OnCameraFocus.BroadCastEvent(ground, CameraCtrl.FocusPos.Center, false);
        // The camera moves over many frames, and a position read before IsFocus falls would be one
        // from along the way.
        Assert.True(Host.RunUntil(() => !CameraCtrl.GetInstance()!.IsFocus, 600));
        return Gm.MainCamera!.transform.position;
    }

    const string Map2PopupName = global::Map.PopupName;

    /// <summary>Levels items of the map's template up until it has that many whole stars.</summary>
    static void RaiseStars(int map, int stars)
    {
        var data = GameDataManager.instance;
        var items = GameConfigManager.instance.ItemConfig;
        foreach (var b in data.GetMapData(map).buildings)
        {
            b.isBuilt = 1;
            foreach (var r in b.rooms)
            {
                r.isBuilt = 1; r.Lv = 4;
                foreach (var it in r.items)
                {
                    // Asked before each item, so levelling stops at the first item after the goal
                    // is reached and the rest keep their levels.
                    if (data.GetStarByMap(map) >= stars) return;
                    int max = ItemLevels.MaxLevel(items[it.id]);
                    // The difference has to be passed on before the level is overwritten, or it
                    // would be zero. An item at level 1 with a maximum of 10 adds 9.
                    data.ChangeTotalLv(max - it.Lv);
                    it.Lv = max;
                }
            }
        }
        // Reached only when the items ran out, so it tells a map that cannot give enough stars
        // from one that did so with its last item.
        Assert.True(data.GetStarByMap(map) >= stars);
    }
}
