/*
 * Builds a person of a given height as a tree of bone objects with box and sphere shapes hung on
 * them, and records the joints that animation moves. Build makes the tree, fills a HumanRig with
 * bones, rest positions and lengths, then puts an Animator on the model child and hands it the rig
 * and a controller. After that the poses in HumanMotions work on the rig: Reset puts it back to
 * rest, and Swing makes most of the rotations they write. Sizes are fractions of the height, with
 * the ankles at the model's origin and +Z as the front.
 */
using System.Numerics;

namespace Campus.Engine.Animation;

/// <summary>Colours and size of a shape-drawn person.</summary>
public readonly record struct HumanLook(Color shirt, Color trousers, Color skin, Color hair, float height = 2.2f)
{
    /// <summary>
    /// The height of 2.2 comes from the constructor's default argument; default(HumanLook) has
    /// height 0, and every size in Build would then be zero.
    /// </summary>
    public static HumanLook Default => new(new Color(0.3f, 0.5f, 0.85f), new Color(0.2f, 0.22f, 0.3f), new Color(0.96f, 0.8f, 0.66f), new Color(0.15f, 0.1f, 0.08f));
}

/// <summary>The bones of a built figure, with their rest placement, for the pose functions.</summary>
public sealed class HumanRig
{
    /// <summary>
    /// The paths start below the object that holds the animator, as Animator.GetBone searches from
    /// there. Build spells most bone names out again, so a rename must be made in both places.
    /// </summary>
    public const string Root = "Bip001";
    public const string PelvisPath = "Bip001/Bip001 Pelvis";
    public const string SpinePath = PelvisPath + "/Bip001 Spine";
    public const string NeckPath = SpinePath + "/Bip001 Neck";
    public const string HeadPath = NeckPath + "/Bip001 Head";
    /// <summary>
    /// The arms hang from the neck and not from the spine directly, so a hand's path runs through
    /// the neck bone.
    /// </summary>
    public const string LeftHandPath = NeckPath + "/Bip001 L Clavicle/Bip001 L UpperArm/Bip001 L Forearm/Bip001 L Hand";
    public const string RightHandPath = NeckPath + "/Bip001 R Clavicle/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand";

    public Transform root = null!, pelvis = null!, spine = null!, neck = null!, head = null!;
    public Transform lUpperArm = null!, lForearm = null!, rUpperArm = null!, rForearm = null!;
    public Transform lThigh = null!, lCalf = null!, rThigh = null!, rCalf = null!;
    /// <summary>
    /// Local positions taken at build time. Poses add their offsets to these and not to the current
    /// position, so movement doesn't pile up from frame to frame.
    /// </summary>
    public Vector3 rootRest, pelvisRest;
    public float thighLength, calfLength, torsoLength, height;

    /// <summary>Every joint back to its rest pose.</summary>
    public void Reset()
    {
        // A pose that writes something not restored here, such as a head position, needs it added,
        // or the change stays after the state switches.
        root.localPosition = rootRest;
        root.localRotation = Quaternion.Identity;
        pelvis.localPosition = pelvisRest;
        pelvis.localRotation = Quaternion.Identity;
        spine.localRotation = Quaternion.Identity;
        spine.localScale = Vector3.One;
        neck.localRotation = Quaternion.Identity;
        head.localRotation = Quaternion.Identity;
        lUpperArm.localRotation = rUpperArm.localRotation = Quaternion.Identity;
        lForearm.localRotation = rForearm.localRotation = Quaternion.Identity;
        lThigh.localRotation = rThigh.localRotation = Quaternion.Identity;
        lCalf.localRotation = rCalf.localRotation = Quaternion.Identity;
    }

    /// <summary>Rotation that swings a hanging limb forward by degrees (negative: backward), and out to the side.</summary>
    public static Quaternion Swing(float forwardDegrees, float sideDegrees = 0f)
        => Quaternion.CreateFromYawPitchRoll(0, -forwardDegrees * MathUtil.Deg2Rad, sideDegrees * MathUtil.Deg2Rad);
}

/// <summary>
/// Builds a person from shapes: a model child holding the "Bip001" bone tree (so props attach by the usual
/// bone paths), a box body, a sphere head and capsule limbs, with an animator on the model.
/// </summary>
public static class HumanFigure
{
    public const string ModelName = "Model";

    /// <summary>
    /// Adds a new model child on each call without looking for an earlier one. The returned
    /// animator sits on that child, so clip events reach components of the model object, not those
    /// of the owner.
    /// </summary>
    public static Animator Build(SceneObject owner, HumanLook look, AnimatorController? controller = null)
    {
        float h = look.height;
        float leg = h * 0.46f, torso = h * 0.32f, headD = h * 0.17f;
        // Thigh and calf must add up to leg: the pelvis is placed that far above the origin, and
        // both are subtracted again down to the foot. At height 2.2 the leg is 1.012 and each half
        // 0.506.
        float thigh = leg * 0.5f, calf = leg * 0.5f;
        float upper = h * 0.18f, fore = h * 0.17f;
        float shoulder = h * 0.13f, hip = h * 0.06f, limbW = h * 0.075f;

        var model = new SceneObject(ModelName, owner.transform);
        var root = Bone(HumanRig.Root, model.transform, Vector3.Zero);
        var pelvis = Bone("Bip001 Pelvis", root, new Vector3(0, leg, 0));
        var spine = Bone("Bip001 Spine", pelvis, Vector3.Zero);
        Shape(spine, ShapeKind.Box, new Vector3(h * 0.26f, torso, h * 0.14f), new Vector3(0, torso * 0.5f, 0), look.shirt);
        Shape(pelvis, ShapeKind.Box, new Vector3(h * 0.24f, h * 0.08f, h * 0.13f), new Vector3(0, -h * 0.02f, 0), look.trousers);
        var neck = Bone("Bip001 Neck", spine, new Vector3(0, torso, 0));
        var head = Bone("Bip001 Head", neck, new Vector3(0, h * 0.02f, 0));
        Shape(head, ShapeKind.Sphere, new Vector3(headD), new Vector3(0, headD * 0.5f, 0), look.skin);
        Shape(head, ShapeKind.Sphere, new Vector3(headD * 1.04f, headD * 0.5f, headD * 1.04f), new Vector3(0, headD * 0.82f, -headD * 0.04f), look.hair);

        Transform Arm(string side, float x)
        {
            var clav = Bone($"Bip001 {side} Clavicle", neck, new Vector3(x, -h * 0.02f, 0));
            var up = Bone($"Bip001 {side} UpperArm", clav, Vector3.Zero);
            // The box centre lies half a length below the joint, so the arm turns about its upper
            // end. The shape must be made before the forearm, because the rig takes the forearm as
            // child 1.
            Shape(up, ShapeKind.Box, new Vector3(limbW, upper, limbW), new Vector3(0, -upper * 0.5f, 0), look.shirt);
            var fa = Bone($"Bip001 {side} Forearm", up, new Vector3(0, -upper, 0));
            Shape(fa, ShapeKind.Box, new Vector3(limbW * 0.9f, fore, limbW * 0.9f), new Vector3(0, -fore * 0.5f, 0), look.skin);
            Bone($"Bip001 {side} Hand", fa, new Vector3(0, -fore, 0));
            return up;
        }
        Transform Leg(string side, float x)
        {
            var th = Bone($"Bip001 {side} Thigh", pelvis, new Vector3(x, 0, 0));
            // Made before the calf, which the rig also reads as child 1.
            Shape(th, ShapeKind.Box, new Vector3(limbW * 1.2f, thigh, limbW * 1.2f), new Vector3(0, -thigh * 0.5f, 0), look.trousers);
            var ca = Bone($"Bip001 {side} Calf", th, new Vector3(0, -thigh, 0));
            Shape(ca, ShapeKind.Box, new Vector3(limbW * 1.1f, calf, limbW * 1.1f), new Vector3(0, -calf * 0.5f, 0), look.trousers);
            var foot = Bone($"Bip001 {side} Foot", ca, new Vector3(0, -calf, 0));
            // Raising the box by half its thickness puts the sole level with the ankle joint, and
            // the +Z shift moves the toes to the front.
            Shape(foot, ShapeKind.Box, new Vector3(limbW * 1.2f, h * 0.03f, h * 0.1f), new Vector3(0, h * 0.015f, h * 0.025f), new Color(0.12f, 0.12f, 0.12f));
            return th;
        }
        var lUp = Arm("L", -shoulder);
        var rUp = Arm("R", shoulder);
        var lTh = Leg("L", -hip);
        var rTh = Leg("R", hip);

        var rig = new HumanRig
        {
            root = root, pelvis = pelvis, spine = spine, neck = neck, head = head,
            lUpperArm = lUp, lForearm = lUp.GetChild(1), rUpperArm = rUp, rForearm = rUp.GetChild(1),
            lThigh = lTh, lCalf = lTh.GetChild(1), rThigh = rTh, rCalf = rTh.GetChild(1),
            rootRest = root.localPosition, pelvisRest = pelvis.localPosition,
            thighLength = thigh, calfLength = calf, torsoLength = torso, height = h,
        };
        var animator = model.AddComponent<Animator>();
        // The rig goes in before the controller: assigning the controller plays its default state
        // at once, and a HumanMotions pose does nothing while the rig is missing.
        animator.rig = rig;
        animator.controller = controller ?? HumanMotions.Controller;
        return animator;
    }

    static Transform Bone(string name, Transform parent, Vector3 local)
    {
        // Only the position is set here, as Reset takes no rotation to be the rest pose of a
        // joint.
        var o = new SceneObject(name, parent);
        o.transform.localPosition = local;
        return o.transform;
    }

    static void Shape(Transform bone, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        var o = new SceneObject("Shape", bone);
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.offset = offset;
        r.color = color;
    }
}
