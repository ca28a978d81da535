/*
 * Turns a HumanMotion into an animation clip whose pose is computed from sines of the clip's
 * phase. Clip picks a pose function and wraps it in a callback; the Animator calls that with
 * itself and the clip time from Play and Advance, and the callback resets the rig before the pose
 * writes to it. Poses keep no state between frames, so one clip can serve many figures. Positive
 * Swing angles carry a hanging limb toward +Z, and positive side angles toward +X, where the right
 * limbs are.
 */
namespace Campus.Engine.Animation;

/// <summary>
/// A new member gets a clip in Standard by itself, but until the switches below name it, it uses
/// the Idle pose, lasts 1.2 seconds and loops.
/// </summary>
public enum HumanMotion { Idle, Walk, Run, Work, Sit, Sleep, Carry, CarryWalk, Clean, Teach, Cheer }

/// <summary>
/// The procedural poses of a person. Each is a clip whose pose function moves the rig's bones;
/// the game names its clips after what a character does and picks one of these motions for each.
/// </summary>
public static class HumanMotions
{
    /// <summary>
    /// Shared by the figures built without a controller of their own, so a clip or transition added
    /// to it reaches them all.
    /// </summary>
    static AnimatorController? _controller;

    /// <summary>A controller holding one clip per motion, named after the motion in lower case ("walk", "idle" ...).</summary>
    public static AnimatorController Controller => _controller ??= Standard("Human");

    public static AnimatorController Standard(string name)
    {
        var c = new AnimatorController(name, "idle");
        // CarryWalk becomes "carrywalk". The invariant form matters: under Turkish rules "Idle"
        // would get a dotless i and no longer match the default state "idle".
        foreach (HumanMotion m in Enum.GetValues<HumanMotion>()) c.Add(Clip(m, m.ToString().ToLowerInvariant()));
        return c;
    }

    /// <summary>
    /// Cheer plays once and then holds its last pose, which is back on the ground with the arms
    /// still up, since its sine is 0 at phase 1.
    /// </summary>
    public static bool DefaultLoop(HumanMotion m) => m != HumanMotion.Cheer;

    public static float DefaultLength(HumanMotion m) => m switch
    {
        HumanMotion.Walk or HumanMotion.CarryWalk => 1.0f,
        HumanMotion.Run => 0.6f,
        HumanMotion.Idle or HumanMotion.Sleep => 3.0f,
        HumanMotion.Cheer => 1.5f,
        _ => 1.2f,
    };

    public static AnimationClip Clip(HumanMotion motion, string name, bool? loop = null, float? length = null)
    {
        float len = length ?? DefaultLength(motion);
        // The carrying motions run a whole-body pose first and CarryArms second, as the later
        // write to the arms wins.
        Action<HumanRig, float, float> pose = motion switch
        {
            HumanMotion.Idle => Idle,
            HumanMotion.Walk => (r, p, t) => Walk(r, p, 1f, true),
            HumanMotion.Run => (r, p, t) => Walk(r, p, 1.6f, true),
            HumanMotion.Work => Work,
            HumanMotion.Sit => Sit,
            HumanMotion.Sleep => Sleep,
            HumanMotion.Carry => (r, p, t) => { Idle(r, p, t); CarryArms(r); },
            HumanMotion.CarryWalk => (r, p, t) => { Walk(r, p, 0.8f, false); CarryArms(r); },
            HumanMotion.Clean => Clean,
            HumanMotion.Teach => Teach,
            HumanMotion.Cheer => Cheer,
            _ => Idle,
        };
        // The phase is time divided by len, so len must be above zero. A looping clip stays below
        // phase 1, while a finished one-shot clip rests at exactly 1.
        return new AnimationClip(name, len, loop ?? DefaultLoop(motion), (a, time) =>
        {
            if (a.rig is not HumanRig rig) return;
            // Each pose writes only some joints. Without this, a figure going from Sit to Idle
            // would keep its bent legs and lowered pelvis.
            rig.Reset();
            pose(rig, time / len, time);
        });
    }

    const float Tau = MathF.PI * 2f;

    // p: phase 0..1 of the clip; t: seconds into it.

    static void Idle(HumanRig r, float p, float t)
    {
        // One full sine per clip, so the last frame meets the first without a jump; the other
        // looping poses also use whole cycles.
        float b = MathF.Sin(p * Tau);
        r.spine.localScale = new System.Numerics.Vector3(1f + 0.015f * b, 1f + 0.02f * b, 1f + 0.015f * b);
        r.lUpperArm.localRotation = HumanRig.Swing(2f * b, -4f);
        r.rUpperArm.localRotation = HumanRig.Swing(2f * b, 4f);
        r.head.localRotation = HumanRig.Swing(-2f * b);
    }

    /// <summary>
    /// Stride scales the leg, knee, arm and bob amplitudes: thighs reach 28 degrees at 1 and 44.8
    /// at Run's 1.6. With swingArms false the arms stay at rest for CarryArms to set.
    /// </summary>
    static void Walk(HumanRig r, float p, float stride, bool swingArms)
    {
        float s = MathF.Sin(p * Tau);
        float legA = 28f * stride;
        r.lThigh.localRotation = HumanRig.Swing(legA * s);
        r.rThigh.localRotation = HumanRig.Swing(-legA * s);
        // Knees bend while the leg travels back under the body.
        r.lCalf.localRotation = HumanRig.Swing(-MathF.Max(0, -s) * 35f * stride);
        // The opposite sign of s makes the knees take turns: the right one bends in the first half
        // of the cycle, while its thigh is behind the body, and the left one in the second.
        r.rCalf.localRotation = HumanRig.Swing(-MathF.Max(0, s) * 35f * stride);
        if (swingArms)
        {
            r.lUpperArm.localRotation = HumanRig.Swing(-24f * stride * s, -5f);
            r.rUpperArm.localRotation = HumanRig.Swing(24f * stride * s, 5f);
            r.lForearm.localRotation = r.rForearm.localRotation = HumanRig.Swing(15f * stride);
        }
        // The absolute cosine peaks twice per cycle, when the legs pass each other. At stride 1
        // and height 2.2 the pelvis moves between -0.033 and +0.033 around its rest height.
        float bob = MathF.Abs(MathF.Cos(p * Tau)) * 0.03f * r.height * stride;
        r.pelvis.localPosition = r.pelvisRest + new System.Numerics.Vector3(0, bob - 0.015f * r.height, 0);
        r.spine.localRotation = HumanRig.Swing(stride > 1.2f ? 10f : 3f);
    }

    static void CarryArms(HumanRig r)
    {
        r.lUpperArm.localRotation = HumanRig.Swing(40f, -6f);
        r.rUpperArm.localRotation = HumanRig.Swing(40f, 6f);
        r.lForearm.localRotation = r.rForearm.localRotation = HumanRig.Swing(50f);
    }

    static void Work(HumanRig r, float p, float t)
    {
        // Two strokes per clip, 0.6 seconds each at the default length, with the arms in opposite
        // phase.
        float s = MathF.Sin(p * Tau * 2f);
        r.lUpperArm.localRotation = HumanRig.Swing(45f + 6f * s, -5f);
        r.rUpperArm.localRotation = HumanRig.Swing(45f - 6f * s, 5f);
        r.lForearm.localRotation = HumanRig.Swing(35f + 15f * s);
        r.rForearm.localRotation = HumanRig.Swing(35f - 15f * s);
        r.spine.localRotation = HumanRig.Swing(8f);
        r.head.localRotation = HumanRig.Swing(12f);
    }

    static void Sit(HumanRig r, float p, float t)
    {
        float b = MathF.Sin(p * Tau);
        // The thighs go level and the calves turn back by the same 90 degrees, so they hang
        // straight down. Dropping by 0.95 of a thigh leaves the ankles 0.05 of a thigh above the
        // ground.
        r.pelvis.localPosition = r.pelvisRest + new System.Numerics.Vector3(0, -r.thighLength * 0.95f, 0);
        r.lThigh.localRotation = r.rThigh.localRotation = HumanRig.Swing(90f);
        r.lCalf.localRotation = r.rCalf.localRotation = HumanRig.Swing(-90f);
        r.lUpperArm.localRotation = HumanRig.Swing(30f + 2f * b, -4f);
        r.rUpperArm.localRotation = HumanRig.Swing(30f + 2f * b, 4f);
        r.lForearm.localRotation = r.rForearm.localRotation = HumanRig.Swing(30f);
        r.spine.localScale = new System.Numerics.Vector3(1f, 1f + 0.015f * b, 1f);
    }

    static void Sleep(HumanRig r, float p, float t)
    {
        float b = MathF.Sin(p * Tau);
        // Lying on the back, head toward -Z, the chest over the spot and raised to a bed's height.
        r.root.localRotation = HumanRig.Swing(90f);
        // The turn lays the body along -Z from the root, so the root moves +Z by the leg length
        // and half the torso to bring the chest to the origin: 1.012 + 0.352 = 1.364 at height
        // 2.2.
        r.root.localPosition = r.rootRest + new System.Numerics.Vector3(0, r.height * 0.28f, r.thighLength + r.calfLength + r.torsoLength * 0.5f);
        r.spine.localScale = new System.Numerics.Vector3(1f + 0.03f * b, 1f, 1f + 0.03f * b);
        r.lUpperArm.localRotation = HumanRig.Swing(0, -8f);
        r.rUpperArm.localRotation = HumanRig.Swing(0, 8f);
    }

    static void Clean(HumanRig r, float p, float t)
    {
        float s = MathF.Sin(p * Tau);
        // The right-hand factor applies first, so the spine twists about its own axis, by up to
        // 0.25 radians (about 14 degrees), and is then tilted.
        r.spine.localRotation = HumanRig.Swing(18f) * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.25f * s);
        // Both arms add the same 25 * s to the side angle, so they sweep to the same side
        // together.
        r.lUpperArm.localRotation = HumanRig.Swing(55f, -10f + 25f * s);
        r.rUpperArm.localRotation = HumanRig.Swing(50f, 10f + 25f * s);
        r.lForearm.localRotation = r.rForearm.localRotation = HumanRig.Swing(20f);
        r.lThigh.localRotation = r.rThigh.localRotation = HumanRig.Swing(12f);
        r.lCalf.localRotation = r.rCalf.localRotation = HumanRig.Swing(-20f);
        r.pelvis.localPosition = r.pelvisRest + new System.Numerics.Vector3(0, -0.02f * r.height, 0);
    }

    static void Teach(HumanRig r, float p, float t)
    {
        float s = MathF.Sin(p * Tau);
        // One hand points at the board and moves along it; the head follows now and then.
        r.rUpperArm.localRotation = HumanRig.Swing(110f + 15f * s, 12f);
        r.rForearm.localRotation = HumanRig.Swing(10f);
        r.lUpperArm.localRotation = HumanRig.Swing(20f, -5f);
        r.lForearm.localRotation = HumanRig.Swing(60f);
        // The added radian shifts the head's turn against the arm's sweep by about 0.16 of a
        // cycle, so they don't move in step.
        r.head.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.3f * MathF.Sin(p * Tau + 1f));
    }

    static void Cheer(HumanRig r, float p, float t)
    {
        float s = MathF.Sin(p * Tau * 3f);
        // Max drops the negative half of each sine, giving three hops with a pause on the ground
        // after each. At height 2.2 a hop peaks at 0.264.
        float jump = MathF.Max(0, MathF.Sin(p * Tau * 3f)) * 0.12f * r.height;
        r.root.localPosition = r.rootRest + new System.Numerics.Vector3(0, jump, 0);
        r.lUpperArm.localRotation = HumanRig.Swing(165f, -18f - 10f * s);
        r.rUpperArm.localRotation = HumanRig.Swing(165f, 18f + 10f * s);
        r.lForearm.localRotation = r.rForearm.localRotation = HumanRig.Swing(15f);
    }
}
