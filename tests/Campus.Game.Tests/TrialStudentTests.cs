/*
 * Checks that a trial student follows the item it uses, keeping its offset, from StartIn until
 * EndIn.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class TrialStudentTests : CampusTestBase
{
    [Fact]
    public void A_student_moves_with_the_item_it_uses_until_it_stops()
    {
        var gm = LoadMap1();
        var bed = gm.GetItem(BuildingID.Dormitory, 0, 0, 2)!;
        var student = new SceneObject("trial").AddComponent<Experence>();
        student.transform.position = bed.transform.position + new Vector3(1f, 0f, 0f);
        student.TargetUid = bed.Uid;

        student.StartIn();
        // The bed moves after StartIn, and one step lets the student catch up; it must still stand
        // 1 unit to the side, where it began.
        bed.transform.position += new Vector3(0f, 2f, 3f);
        Host.Step();
        Assert.Equal(bed.transform.position + new Vector3(1f, 0f, 0f), student.transform.position);

        student.EndIn();
        var left = student.transform.position;
        bed.transform.position += new Vector3(5f, 0f, 0f);
        Host.Step();
        Assert.Equal(left, student.transform.position);
    }
}
