/*
 * Covers the trial of special rooms in two layers. TrialModeTests puts the shared
 * ExperienceDataMgr into a state, makes one call and checks the next state, the game speed, the
 * payout or the offered rooms. TrialMapTests loads the trial map itself and lets game time run
 * until the students have arrived, used a room and moved on. Coins are credited when their effect
 * lands, so tests that check amounts finish the pending landings first.
 */
using Campus.Engine;
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

public sealed class TrialModeTests : CampusTestBase
{
    static ExperienceDataMgr Trial => ExperienceDataMgr.instance;

    // from state, event, game hour, expected state
    [Theory]
    [InlineData(ExperienceState.Running, "hour", 12, ExperienceState.Running)]
    [InlineData(ExperienceState.Success, "hour", 23, ExperienceState.None)]
    [InlineData(ExperienceState.Success, "hour", 3, ExperienceState.None)]
    [InlineData(ExperienceState.Success, "hour", 12, ExperienceState.Success)]
    [InlineData(ExperienceState.Wait, "choose-without-students", 12, ExperienceState.None)]
    [InlineData(ExperienceState.Start, "choose-without-students", 12, ExperienceState.Start)]
    [InlineData(ExperienceState.Running, "over", 12, ExperienceState.End)]
    [InlineData(ExperienceState.Wait, "over", 12, ExperienceState.Wait)]
    [InlineData(ExperienceState.End, "claim", 12, ExperienceState.Success)]
    [InlineData(ExperienceState.Running, "claim", 12, ExperienceState.Running)]
    [InlineData(ExperienceState.Wait, "decline", 12, ExperienceState.Success)]
    [InlineData(ExperienceState.Running, "decline", 12, ExperienceState.Running)]
    public void The_trial_state_moves_as_its_table_says(ExperienceState from, string happening, int hour, ExperienceState to)
    {
        // The start state is written directly, so each row stands alone and needs no earlier
        // events to reach it.
        Trial.State = from;
        switch (happening)
        {
            // Success goes back to None at hours 23 and 3 but stays at 12, while a running trial
            // ignores the hour.
            case "hour": Trial.CheckState(hour); break;
            // Zero students turn a waiting offer back to None, but leave the Start state as it is.
            case "choose-without-students": Trial.StartTiYan(0); break;
            case "over": Trial.TiYanOver(); break;
            // The amount is zero because only the state change matters in this table.
            case "claim": Trial.AddProperty(0, 1); break;
            case "decline": Trial.Decline(); break;
        }
        Assert.Equal(to, Trial.State);
    }

    [Fact]
    public void Ending_the_trial_sets_the_game_speed_back_to_normal()
    {
        Trial.State = ExperienceState.Running;
        // The raised speed makes the later check meaningful, as 1 is also the normal value.
        Time.timeScale = 3f;
        Trial.TiYanOver();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(ExperienceState.End, Trial.State);
    }

    [Fact]
    public void The_settlement_is_paid_once_however_often_it_is_claimed()
    {
        double before = GameDataManager.instance.GetMoney();
        Trial.State = ExperienceState.End;
        // The first claim pays 100 times 2 and moves the state to Success, which refuses the other
        // two. Had all three counted, the balance would rise by 500 instead of 200.
        Trial.AddProperty(100, 2);
        Trial.AddProperty(100, 2);
        Trial.AddProperty(100, 1);
        EffectManager.CompletePendingLandings();
        Assert.Equal(before + 200.0, GameDataManager.instance.GetMoney(), 3);
        Assert.Equal(ExperienceState.Success, Trial.State);
    }

    [Fact]
    public void The_offer_holds_three_distinct_trial_rooms_with_their_values()
    {
        Trial.CheckRoom();
        Assert.Equal(3, Trial.ExperienceRoom.Distinct().Count());
        Assert.All(Trial.ExperienceRoom, r => Assert.InRange((int)r, 101, 120));
        Assert.Equal(Trial.ExperienceRoom.Select(r => (int)r), Trial.RoomProperty.Select(p => p.id));
        // One ad amount for the whole offer: each price is the room's cost times it, cut to a whole number.
        var rows = Trial.RoomProperty.Select(p => (p, row: GameConfigManager.instance.TiYanRoomPropertyDic[(RoomID)p.id])).ToList();
        // Prices are cut to whole numbers, so the shared factor can only be estimated; adding a
        // half aims at the middle of the possible range. With cost 10 and factor 1.27 the price is
        // 12 and the estimate 1.25. The margin of 1 in the checks below takes up the remaining
        // error.
        float amount = (rows[0].p.price + 0.5f) / rows[0].row.cost;
        foreach (var (p, row) in rows)
        {
            Assert.InRange(p.price, (int)(row.cost * amount) - 1, (int)(row.cost * amount) + 1);
            Assert.InRange(p.extra, (int)(row.extra * amount) - 1, (int)(row.extra * amount) + 1);
            // The offer carries only the first five properties of the configured row.
            Assert.Equal(row.properties.Take(5), p.pro);
        }
    }
}

public sealed class TrialMapTests : ShellTestBase
{
    static ExperienceDataMgr Trial => ExperienceDataMgr.instance;

    /// <summary>
    /// Brings up the trial map with the given rooms and two students, and returns once loading is
    /// done. The current map id is set before ParseCurMap, which works on the current map, and the
    /// trial data is in place before the map is built. Rooms are tried in the order given.
    /// </summary>
    GameManager LoadTrialMap(params RoomID[] rooms)
    {
        Global.curMapID = MapID.TiYan;
        GameDataManager.instance.ParseCurMap();
        var students = new List<StudentData> { new() { registerUid = 1, sex = 1 }, new() { registerUid = 2, sex = 0 } };
        Trial.StartForTests(MapID.QingBei, rooms, students);
        RenderWorld.Of(Host).SetScreenSize(1280, 720);
        _ = AudioManager.GetInstance(); _ = EffectManager.GetInstance(); _ = GuideManager.GetInstance();
        var gm = MapLoader.Build(MapFile.Load(MapFile.PathOf((int)MapID.TiYan)));
        Assert.True(Host.RunUntil(() => GameManager.IsInit && Global.IsLoadDone, 1200), "the trial map did not start");
        return gm;
    }

    [Fact]
    public void The_trial_students_ride_in_try_the_room_and_ride_out_to_the_next()
    {
        var gm = LoadTrialMap(RoomID.HDRoom_QieCai, RoomID.HDRoom_TiYuGuan);
        var mgr = ExperenceGameManager.GetInstance()!;
        // Only the room being tried is active; the others stay hidden until their turn.
        Assert.All(gm.GetRooms(), r => Assert.Equal(r.id == RoomID.HDRoom_QieCai, r.sceneObject.activeSelf));
        Assert.True(Host.RunUntil(() => mgr.Roles.Count == 2, 60 * 20), "no trial students came out of the car");
        // The copy keeps these very students, so the last check can show that the same ones come
        // out for the second room and no new ones are made.
        var first = mgr.Roles.ToList();
        Assert.True(Host.RunUntil(() => first.Any(s => s.Routine is { IsWork: true }), 60 * 60), "no trial student used the room");
        Assert.True(Host.RunUntil(() => mgr.CurRoom == RoomID.HDRoom_TiYuGuan, 60 * 120), "the trial did not go on to the next room");
        Assert.All(gm.GetRooms(), r => Assert.Equal(r.id == RoomID.HDRoom_TiYuGuan, r.sceneObject.activeSelf));
        Assert.True(Host.RunUntil(() => first.All(s => s.sceneObject.activeSelf), 60 * 30), "the same students did not come out again");
        Assert.Equal(first, mgr.Roles);
    }

    [Fact]
    public void The_skip_ends_the_trial_at_once_at_normal_speed_and_a_tapped_bubble_adds_the_room_extra()
    {
        LoadTrialMap(RoomID.HDRoom_DiaoKe, RoomID.HDRoom_TuShuGuan);
        var mgr = ExperenceGameManager.GetInstance()!;
        Assert.True(Host.RunUntil(() => mgr.Roles.Count == 2 && mgr.Roles.Any(s => s.Routine is { IsWork: true }), 60 * 60), "nobody used the room");
        var worker = mgr.Roles.First(s => s.Routine is { IsWork: true });
        worker.ShowPrice();
        Assert.True(worker.IsPriceShown);
        // The second click must add nothing: ClickPrice ends at one extra of the first room, not
        // two.
        worker.OnPriceClick();
        worker.OnPriceClick();
        EffectManager.CompletePendingLandings();
        int extra = Trial.RoomProperty.First(p => p.id == (int)RoomID.HDRoom_DiaoKe).extra;
        Assert.Equal(extra, Trial.ClickPrice);

        // Double speed is set so that the final check proves the skip resets it.
        Time.timeScale = 2f;
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYanTiaoGuo);
        Host.Step(60);
        var skip = Views.TopPopup!;
        Assert.Equal(UIConst.Popup_TiYanTiaoGuo, skip.popupName);
        // The click goes in at the button's place on the screen, so it passes through the UI's own
        // hit handling.
        Click(Widget(skip, "Panel/Btn2").ScreenCenter);
        Host.Step(5);
        Assert.Equal(ExperienceState.End, Trial.State);
        Assert.Equal(1f, Time.timeScale);
    }
}
