using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>Characters walking routines through the door of the test room, on a fixed clock.</summary>
public sealed class RoutineWalkTests : CharacterTestBase
{
    [Fact]
    public void A_visit_walks_in_through_the_door_queues_uses_the_desk_for_its_use_time_and_leaves()
    {
        var first = MakeRole(Outside);
        var second = MakeRole(Outside + new Vector3(-2, 0, 1));
        var a = new VisitRoutine(first, RoomUid, DeskPointUid);
        var b = new VisitRoutine(second, RoomUid, DeskPointUid);
        first.SetRoleEvent(a);
        second.SetRoleEvent(b);
        bool secondQueuedWhileFirstUsed = false;
        bool throughWall = false;
        Assert.True(Host.RunUntil(() =>
        {
            if (a.Current == VisitRoutine.Name.UseItem && a.CurrentMetaEvent!.IsActing && Desk._queuePoints.Count > 0
                && b.Current == VisitRoutine.Name.UseItem && b.CurrentMetaEvent!.StepNumber == 0 && Desk._queueRoles.Contains(second))
                secondQueuedWhileFirstUsed = true;
            throughWall |= CrossesWallOutsideDoor(first) || CrossesWallOutsideDoor(second);
            return a.isCompleted && b.isCompleted;
        }, 60 * 120), string.Join(" | ", a.Trace) + " // " + string.Join(" | ", b.Trace));

        Assert.Equal(
            [
                // To the door, through it (now in the room), ended.
                "EnterRoom.0", "EnterRoom.1 in", "EnterRoom.2 in",
                // Queue, walk to the point, use it in place (the routine's check ends it), stop, ended.
                "UseItem.0 in", "UseItem.1 in", "UseItem.2 acting in placed", "UseItem.3 in", "UseItem.4 in",
                // To the inner door, out through it, ended outside.
                "OutRoom.0 in", "OutRoom.1 in", "OutRoom.2",
            ], Collapse(a.Trace));
        Assert.True(secondQueuedWhileFirstUsed, "the second waited in the desk's queue while the first used it");
        Assert.False(throughWall);
        float checkTime = GameConfigManager.instance.GetItemCheckTime(DeskPointUid);
        Assert.True(checkTime > 1f);
        // The use lasts its use time, give or take one condition check.
        Assert.InRange(a.UseEndedAt - a.UseStartedAt, checkTime - 0.35f, checkTime + 0.35f);
        foreach (var r in new[] { first, second })
        {
            Assert.False(r.IsInRoom);
            Assert.False(r.IsInPosition);
            Assert.Equal(RoomUid, r.TargetUid);
            Assert.True(Vector3.Distance(r.transform.position, DoorOut) < 1.5f, "left through the door");
        }
        Assert.False(Desk.points[0].isUsing);
        Assert.Empty(Desk._queueRoles);
        Assert.False(Desk.IsWorking);
    }

    [Fact]
    public void An_off_screen_character_ends_the_visit_like_one_in_view_in_about_the_same_game_time()
    {
        (float time, Vector3 end, uint target, List<string> trace, bool everInView) Visit()
        {
            var r = MakeRole(Outside);
            var v = new VisitRoutine(r, RoomUid, DeskPointUid);
            float start = Time.time;
            bool inView = false;
            r.SetRoleEvent(v);
            Host.Step();
            Assert.True(Host.RunUntil(() => { inView |= r.IsInView; return v.isCompleted; }, 60 * 120));
            var result = (Time.time - start, r.transform.position, r.TargetUid, v.Trace.Distinct().ToList(), inView);
            SceneObject.Destroy(r.sceneObject);
            Host.Step();
            return result;
        }

        var seen = Visit();
        LookAt(new Vector3(500, 0, 500));
        var unseen = Visit();

        Assert.True(seen.everInView);
        Assert.False(unseen.everInView);
        Assert.Equal(seen.trace, unseen.trace);
        Assert.Equal(seen.target, unseen.target);
        Assert.True(Vector3.Distance(seen.end, unseen.end) < 1f, $"{seen.end} vs {unseen.end}");
        // Each step change waits for the next 0.2 s update at most.
        Assert.InRange(unseen.time - seen.time, -0.5f, 2.5f);
    }

    /// <summary>Consecutive trace lines of one step kept once, whatever the room flag did meanwhile.</summary>
    static List<string> Collapse(List<string> trace) => trace.Distinct().ToList();

    /// <summary>Standing in the wall line of the room anywhere but the door gap.</summary>
    bool CrossesWallOutsideDoor(Role r)
    {
        var p = r.transform.position;
        bool onWestWall = MathF.Abs(p.X - 20f) < 0.15f && p.Z > 8 && p.Z < 22 && (p.Z < 14.1f || p.Z > 15.9f);
        return onWestWall || !Grid.IsWalkable(p) && r.AI!.constrainInsideGraph;
    }
}
