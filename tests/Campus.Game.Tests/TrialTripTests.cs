/*
 * Runs the full round trip between the campus and the trial map, using the real scene loading and
 * saving. StartCampus brings the game up, GoToTrial prepares the trial data and asks for the map
 * change by event, and each waits until its map is ready. One test quits during the trial and
 * compares the stored campus, the other returns and claims the settlement.
 */
using System.Text.Json.Nodes;
using Campus.Engine;
using Campus.Game.World;
using Objects;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The whole trip: from the campus to the trial map and back, with the real map change.</summary>
public sealed class TrialTripTests : ShippedGameTestBase
{
    static ExperienceDataMgr Trial => ExperienceDataMgr.instance;

    void StartCampus()
    {
        Host.Scenes.LoadScene(LoadingScene.BuildIndex);
        Assert.True(Host.RunUntil(() => GameManager.IsInit && Global.IsLoadDone && Spawner.IsInit && PopUpManager.IsInit, 60 * 60), "the campus did not start");
    }

    /// <summary>
    /// Reads the stored save text, not the live data, and picks the campus by its id, so two
    /// results can be compared as strings.
    /// </summary>
    string Map1Saved()
    {
        var root = JsonNode.Parse(Saves.Read(GameDataManager.SAVE_KEY)!)!;
        return root["maps"]!.AsArray().First(m => (int)m!["id"]! == 1)!.ToJsonString();
    }

    void GoToTrial()
    {
        var students = new List<StudentData> { new() { registerUid = 1, sex = 1 } };
        Trial.StartForTests(MapID.QingBei, [RoomID.HDRoom_TiYuGuan], students);
        EventManager.OnShowChangeScene.BroadCastEvent(MapID.TiYan);
        // Waiting for the change popup to be hidden makes sure that the transition is over, not
        // just that the new map exists.
        Assert.True(Host.RunUntil(() => Global.curMapID == MapID.TiYan && GameManager.IsInit && ExperenceGameManager.GetInstance() != null
            && PopUpManager.GetInstance()?.GetUIPopup(UIConst.Popup_ChangeScene) is { isHidden: true }, 60 * 60), "the trial map did not open");
    }

    [Fact]
    public void A_trial_quit_half_way_leaves_the_campus_save_as_it_was_and_the_next_start_opens_the_campus()
    {
        StartCampus();
        Host.RunFor(5);
        GoToTrial();
        // The campus as it was left, saved by the change.
        string before = Map1Saved();
        Host.RunFor(20);
        Host.Quit();

        Assert.Equal(before, Map1Saved());
        // The campus is also the default here, so a key that was never written passes as well as
        // one holding the campus.
        Assert.Equal((int)MapID.QingBei, Prefs.GetInt(Global.CurMapIDKey, (int)MapID.QingBei));
    }

    [Fact]
    public void Back_from_the_trial_the_settlement_opens_on_the_campus_and_pays_once()
    {
        StartCampus();
        GoToTrial();
        Trial.TiYanOver();
        Assert.True(Host.RunUntil(() => Global.curMapID == MapID.QingBei && GameManager.IsInit && Spawner.IsInit, 60 * 60), "no way back to the campus");
        // The test does not open the settlement; it has to come up by itself after the return.
        Assert.True(Host.RunUntil(() => PopUpManager.GetInstance()?.GetUIPopup(UIConst.Popup_TiYanJieSuan) is { isHidden: false }, 60 * 10),
            "the settlement did not open");
        var popup = PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_TiYanJieSuan)!.GetComponent<TiYanJieSuan>()!;
        double money = GameDataManager.instance.GetMoney();
        int price = popup.price;
        Assert.True(price > 0);
        popup.Claim();
        // The second claim must be refused, as the first has already moved the trial to Success.
        popup.Claim();
        EffectManager.CompletePendingLandings();
        Host.Step(5);
        Assert.InRange(GameDataManager.instance.GetMoney() - money, price, price + 200);
        Assert.Equal(ExperienceState.Success, Trial.State);
        Assert.Equal((int)MapID.QingBei, Prefs.GetInt(Global.CurMapIDKey, (int)MapID.QingBei));
    }
}
