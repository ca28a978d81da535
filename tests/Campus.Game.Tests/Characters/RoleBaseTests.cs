/*
 * Checks how a role passes time to its routine and how its state machine picks animations and held
 * props. A recording routine notes the time steps and counts condition checks, driven by hand in
 * one test and by the host loop in another. The state tests bring a role to idle through
 * StartedFsm, then request a transition, which marks the active state as exiting at once and
 * changes the state on a following Host.Step. The prop tests fill InHandObjectDic or register
 * templates, then compare GetObjectShow with what was asked for.
 */
using System.Numerics;
using Objects;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>The role's delivered time, its condition check, its animation states and its props.</summary>
public sealed class RoleBaseTests : CharacterTestBase
{
    /// <summary>Writes down the time each delivered update hands over, and counts the checks while its step acts.</summary>
    sealed class RecordingRoutine : RoleEvent
    {
        /// <summary>
        /// Filled before the base update runs, so an entry is the time handed over, untouched by
        /// the routine.
        /// </summary>
        public readonly List<float> Delivered = new();
        public int Checks;

        public RecordingRoutine(Role role) : base(role)
        {
            // Slot 0 acts and slot 1 idles. Acting, OnEnter and GetEndName use these numbers, so
            // they must change together.
            _metaEvents[0] = new DoAction(role, null, 1, "");
            _metaEvents[1] = new DoNothing(role);
        }

        public bool Acting { set => EnterEvent(value ? 0 : 1, true); }
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        public override void OnUpdate(float dt) { Delivered.Add(dt); base.OnUpdate(dt); }
        public override int GetEndName() => 1;
        /// <summary>
        /// Counts without completing the step, so the routine keeps acting for as long as a test
        /// feeds it time.
        /// </summary>
        public override void RoleActionCondition() => Checks++;
        public override void MoveNextTarget() { }
    }

    /// <summary>
    /// The check timer must keep its remainder: 0.7 s runs one check and leaves 0.4 s, so a further
    /// 0.01 s runs the second. In the first row 30 x 0.2 s is 6 s, or 20 checks, with one allowed
    /// to slip by rounding; a timer reset to zero would check on every second update and reach just
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f }, 30, 19, 20)]    // off screen: about two checks in three updates
    [InlineData(new[] { 0.7f }, 1, 1, 1)]       // a long delivery runs it once...
    [InlineData(new[] { 0.7f, 0.01f }, 1, 2, 2)] // ...and the rest carries over
    [InlineData(new[] { 1f / 60f }, 60, 3, 3)]  // in view, one second
    public void The_condition_check_runs_once_per_0_3_s_of_delivered_time(float[] deliveries, int repeat, int min, int max)
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        // Not given to SetRoleEvent, and the host is not stepped, so the loop below is the one
        // source of time.
        var routine = new RecordingRoutine(r);
        routine.OnEnter();
        for (int k = 0; k < repeat; k++) foreach (var dt in deliveries) routine.OnUpdate(dt);
        Assert.InRange(routine.Checks, min, max);
        // Not acting: no check at all.
        routine.Acting = false;
        // Cleared after the switch, so a check during the next 5 s (10 updates of 0.5 s) would
        // show.
        routine.Checks = 0;
        for (int k = 0; k < 10; k++) routine.OnUpdate(0.5f);
        Assert.Equal(0, routine.Checks);
    }

    [Fact]
    public void Off_screen_the_role_hands_over_about_0_2_s_at_a_time_and_in_view_every_frame()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var routine = new RecordingRoutine(r);
        r.SetRoleEvent(routine);
        Host.Step(30);
        Assert.All(routine.Delivered.Skip(1), dt => Assert.Equal(1f / 60f, dt, 4));
        Assert.True(r.IsInView);

        LookAt(new Vector3(500, 0, 500));
        // Cleared so that the 1/60 s entries from the time in view do not count among the lumps.
        routine.Delivered.Clear();
        Host.RunFor(3);
        Assert.False(r.IsInView);
        // 3 s in lumps of 0.2 s gives 15. A lump may run one frame over, to about 0.217 s, which
        // brings the count down to about 14.
        Assert.InRange(routine.Delivered.Count, 14, 17);
        // After the first, staggered one, each lump is 0.2 s of game time to the frame.
        Assert.All(routine.Delivered.Skip(1), dt => Assert.InRange(dt, 0.2f - 1e-4f, 0.2f + 1f / 60f));
        // Up to one lump may still be held back when the run stops, so the sum can fall about 0.22
        // s short of 3 s.
        Assert.InRange(routine.Delivered.Sum(), 2.75f, 3.01f);
    }

    /// <summary>
    /// One step is enough to find the machine in Idle. Asserting it here keeps a wrong start from
    /// looking like a failed transition later.
    /// </summary>
    FiniteStateMachine StartedFsm(Role r)
    {
        Host.Step();
        Assert.Equal(StateName.Idle, r.FSM.CurrentStateName);
        return r.FSM;
    }

    [Fact]
    public void Asking_for_the_state_the_character_is_in_does_nothing_unless_its_prop_changed()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var fsm = StartedFsm(r);
        // The last argument forces the change; with false, a request for the current state counts
        // only if the shown prop differs.
        fsm.TransitionToState(StateName.Walk, null, false);
        Host.Step();
        Assert.Equal(StateName.Walk, fsm.CurrentStateName);
        Assert.Equal(ActionName.Zou, r.GetWishingAniName());

        fsm.TransitionToState(StateName.Walk, null, false);
        Assert.False(fsm.activeState!.IsExiting);

        var suitcase = new SceneObject("Dj_005_RHAND_LGXIANG", r.transform.GetChild(0));
        // Registered under its own name, so SetObjectShow finds it carried and needs no template.
        r.InHandObjectDic[suitcase.name] = suitcase;
        r.SetObjectShow(suitcase.name);
        fsm.TransitionToState(StateName.Walk, null, false);
        Assert.True(fsm.activeState!.IsExiting);
        Host.Step();
        Assert.Equal(StateName.Walk, fsm.CurrentStateName);
        Assert.Equal(ActionName.TuoXiang, r.GetWishingAniName());

        // Forced, the same state is entered again.
        fsm.TransitionToState(StateName.Walk, null, true);
        Assert.True(fsm.activeState!.IsExiting);
    }

    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.45f)]   // out of view the clip runs in the routine's 0.2 s lumps
    public void A_one_shot_action_plays_through_at_triple_speed_then_returns_to_idle_and_calls_back_once(bool inView, float slack)
    {
        if (!inView) LookAt(new Vector3(500, 0, 500));
        var r = MakeRole(new Vector3(8, 0, 5));
        var fsm = StartedFsm(r);
        int calls = 0;
        fsm.TransitionToState(StateName.Work, 114, "", () => calls++, true);
        Assert.True(Host.RunUntil(() => fsm.CurrentStateName == StateName.Work, 30));
        // Timing starts once Work is entered, so the wait for the transition is not counted as
        // play time.
        float start = Time.time;
        Assert.True(Host.RunUntil(() => fsm.CurrentStateName == StateName.Idle, 600));
        float played = Time.time - start;
        var clip = RoleAnimations.Controller.GetClip("XueSheng_paizhao")!;
        Assert.False(clip.loop);
        // At triple speed a 3 s clip would take 1 s. The slack is larger out of view because the
        // end is noticed up to a lump late.
        Assert.InRange(played, clip.length / 3f - 0.05f, clip.length / 3f + slack);
        Assert.Equal(inView, r.animator!.enabled);
        Assert.Equal(1, calls);
        // Half a second more, to catch a callback that fires again after the return to idle.
        Host.Step(30);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(RoleID.DengJiYuan, true)]   // staff at the registration desk sit
    [InlineData(RoleID.XueSheng, false)]    // a student at the same desk stands
    public void Idle_at_a_desk_sits_staff_and_stands_students(RoleID kind, bool sits)
    {
        Desk.id = ItemID.DengJiChu;
        Role r = kind == RoleID.XueSheng ? MakeRole<Student>(DeskAct, kind) : MakeRole<Role>(DeskAct, kind);
        r.TargetUid = DeskPointUid;
        var fsm = StartedFsm(r);
        var clips = sits ? ActionName.DaiJi_Zuo : ActionName.DaiJi_Zhan;
        Assert.Contains(r.GetWishingAniName(), clips);
        // Asked again with the same prop, the seated idle stays as it is.
        var prop = new SceneObject("Dj_001_RHAND_CUP", r.transform.GetChild(0));
        r.InHandObjectDic[prop.name] = prop;
        r.SetObjectShow(prop.name);
        // Idle is left and entered again with the prop in hand, so the last request finds the prop
        // it was entered with and must be ignored.
        fsm.TransitionToState(StateName.Walk, null, false);
        Host.Step();
        fsm.TransitionToState(StateName.Idle, null, false);
        Host.Step();
        fsm.TransitionToState(StateName.Idle, null, false);
        Assert.False(fsm.activeState!.IsExiting);
    }

    /// <summary>
    /// The index is the level less one, held within the list: level 2 gives index 1, and level 7
    /// gives 6, cut to 2.
    /// </summary>
    [Theory]
    [InlineData(0, "Dj_001")]    // level 0: the first part
    [InlineData(1, "Dj_001")]
    [InlineData(2, "Dj_002")]
    [InlineData(3, "Dj_003")]
    [InlineData(7, "Dj_003")]    // past the parts: the last one
    public void A_prop_list_by_level_takes_the_part_of_the_target_items_level(int lv, string shown)
    {
        var r = MakeRole(DeskAct);
        foreach (var n in new[] { "Dj_001", "Dj_002", "Dj_003" })
            r.InHandObjectDic[n] = new SceneObject(n, r.transform.GetChild(0));
        r.TargetUid = DeskPointUid;
        Desk.Lv = lv;
        r.SetObjectShow("Dj_001|Dj_002|Dj_003");
        Assert.Equal(shown, r.GetObjectShow());
        // Looks at the objects themselves, since GetObjectShow alone might not reveal a second
        // prop left visible.
        Assert.Single(r.InHandObjectDic.Values, p => p.activeSelf);
    }

    [Fact]
    public void A_prop_not_carried_is_made_on_the_bone_its_name_tags_once_and_reused()
    {
        int made = 0;
        // The middle part of the name (RHAND, HEAD) is the template's folder, and the same tag
        // picks the bone.
        Resources.Store.RegisterTemplate("Prefabs/InHandObjects/RHAND/Dj_005_RHAND_LGXIANG", () => { made++; return new SceneObject("case"); });
        Resources.Store.RegisterTemplate("Prefabs/InHandObjects/HEAD/Dj_050_HEAD_LIMAO", () => { made++; return new SceneObject("hat"); });
        var r = MakeRole(new Vector3(8, 0, 5));
        // A comma shows the listed props together, unlike the bar, which picks one by level.
        r.SetObjectShow("Dj_005_RHAND_LGXIANG,Dj_050_HEAD_LIMAO");
        var suitcase = r.InHandObjectDic["Dj_005_RHAND_LGXIANG"];
        Assert.Equal("Bip001 R Hand", suitcase.transform.parent!.name);
        Assert.Equal("Bip001 Head", r.InHandObjectDic["Dj_050_HEAD_LIMAO"].transform.parent!.name);
        Assert.True(suitcase.activeSelf);
        r.SetObjectShow("Dj_000");
        Assert.Equal("", r.GetObjectShow());
        r.SetObjectShow("Dj_005_RHAND_LGXIANG");
        Assert.Same(suitcase, r.InHandObjectDic["Dj_005_RHAND_LGXIANG"]);
        // Two for the whole test: hiding the suitcase with Dj_000 kept it in the dictionary, so
        // showing it again made nothing.
        Assert.Equal(2, made);
        Assert.Equal("Dj_005_RHAND_LGXIANG", r.GetObjectShow());

        // A name with fewer than three parts stops the list there.
        r.SetObjectShow("Dj_x,Dj_050_HEAD_LIMAO");
        // Dj_x splits into two parts, so the hat after it is not shown although it is already
        // carried.
        Assert.Equal("", r.GetObjectShow());
    }

    /// <summary>
    /// AfterObj has two entries: level 2 takes index 1, while level 3 would need index 2 and so
    /// falls back to index 1 and logs the mismatch.
    /// </summary>
    [Theory]
    [InlineData(2, "Dj_002", false)]
    [InlineData(3, "Dj_002", true)]    // a list shorter than the level: its last entry, and the error once
    public void After_a_use_the_props_of_the_items_level_are_shown(int lv, string shown, bool error)
    {
        var point = GameConfigManager.instance.GetItemConfig(Desk.id)!.points[0];
        point.WorkingObj = "Dj_003";
        point.AfterObj = "Dj_001|Dj_002";
        Desk.Lv = lv;
        var r = MakeRole(DeskAct);
        foreach (var n in new[] { "Dj_001", "Dj_002", "Dj_003" })
            r.InHandObjectDic[n] = new SceneObject(n, r.transform.GetChild(0));
        r.TargetUid = DeskPointUid;
        var fsm = StartedFsm(r);
        fsm.TransitionToState(StateName.Work, null, false);
        Host.Step();
        Assert.Equal("Dj_003", r.GetObjectShow());
        // Both requests come before the next step. The machine ends in Walk, and the after-use
        // prop must still be set, with the error logged once and not per request.
        fsm.TransitionToState(StateName.Idle, null, false);
        fsm.TransitionToState(StateName.Walk, null, false);
        Host.Step();
        Assert.Equal(StateName.Walk, fsm.CurrentStateName);
        Assert.Equal(shown, r.GetObjectShow());
        lock (Logged) Assert.Equal(error ? 1 : 0, Logged.Count(l => l.text.Contains("该物品道具显示数量与等级不一致")));
    }
}
