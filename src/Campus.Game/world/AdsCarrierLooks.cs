/*
 * Builds the two ad carriers' object trees from primitive shapes and supplies the motion that
 * moves the car. RegisterTemplates hands the store one factory per resource path, and each factory
 * makes a root with one child, then fills the carrier's fields (ani, collider, arriveParticle and
 * so on) that AdsBehaviourBase and its subclasses use without creating them. After that, control
 * runs through the "Status" float: the carriers set it in PlayIn and PlayOut, the transitions
 * built here pick the clip, and clip events call back into the carrier.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;

/// <summary>
/// The object templates of the ad carriers, drawn from shapes: a red car with a gift on its roof that drives
/// in and turns round to leave, and the headmaster in his dark suit who takes a call. Each template's first
/// child holds the carrier, its animator (one controller per carrier) and its tap target; a spinning gold
/// coin over it marks a waiting offer.
/// </summary>
public static class AdsCarrierLooks
{
    /// <summary>
    /// These names serve both as clip names in the controller and as aniArriveName and
    /// levelAniName. AddAniEvent finds the clip by that name; on a mismatch AddEvent only logs, so
    /// Arrive would not fire and the carrier would stay in Coming.
    /// </summary>
    public const string CarIn = "VCAR1_In", CarOut = "VCAR1_Out";
    public const string MasterCall = "XiaoZhang_Call";
    /// <summary>How far away the car starts and ends, along its own forward axis.</summary>
    const float DriveLength = 70f, TurnRadius = 6f;

    static readonly Color Red = Color.FromHex("#D8333A"), DarkRed = Color.FromHex("#9E2228"), Glass = Color.FromHex("#3B4C66"),
        Tyre = Color.FromHex("#1E1E22"), Hub = Color.FromHex("#C9CDD6"), Gold = Color.FromHex("#F8C44E"), Ribbon = Color.FromHex("#F3E9C8");

    public static void RegisterTemplates(ResourceStore store)
    {
        // A path that already has a template keeps it, so calling this again changes nothing.
        if (!store.TemplateExists(AdsCar.ResPath)) store.RegisterTemplate(AdsCar.ResPath, MakeCar);
        if (!store.TemplateExists(AdsSchoolMaster.ResPath)) store.RegisterTemplate(AdsSchoolMaster.ResPath, MakeMaster);
    }

    static ShapeRenderer Shape(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = kind; r.size = size; r.offset = offset; r.color = color;
        return r;
    }

    /// <summary>
    /// The size goes to the renderer and not to the transform's scale, so a piece hung under
    /// another one, such as a hub on its wheel, inherits position and rotation but is not
    /// stretched.
    /// </summary>
    static SceneObject Piece(Transform parent, string name, ShapeKind kind, Vector3 size, Vector3 pos, Color color, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = pos;
        if (rot is { } q) o.transform.localRotation = q;
        Shape(o, kind, size, Vector3.Zero, color);
        return o;
    }

    /// <summary>The marker of a waiting offer: a gold coin on its edge and a ring on the ground.</summary>
    static SceneObject Marker(Transform parent, float height, float ring)
    {
        var m = new SceneObject("ArriveParticle", parent);
        // AdsBehaviourBase.Update rewrites this Y around MarkerHeight while the marker is active,
        // so the height passed in has to match that property: 5 for the car, 3.6 for the
        // headmaster.
        m.transform.localPosition = new Vector3(0, height, 0);
        var coin = Piece(m.transform, "Coin", ShapeKind.Cylinder, new Vector3(1.6f, 0.3f, 1.6f), Vector3.Zero, Gold,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        coin.GetComponent<ShapeRenderer>()!.unlit = true;
        // At 0.36 deep against the coin's 0.3 thickness, the mark stands out 0.03 on both faces.
        Piece(m.transform, "Mark", ShapeKind.Box, new Vector3(0.35f, 0.9f, 0.36f), Vector3.Zero, Color.FromHex("#C98A12"));
        // Placed under the carrier first so that its height counts from the ground, then moved
        // under the marker so that one SetActive shows or hides both.
        var ground = Piece(parent, "Ring", ShapeKind.Cylinder, new Vector3(ring, 0.05f, ring), new Vector3(0, 0.03f, 0), Color.FromHex("#FFE08A"));
        ground.transform.SetParent(m.transform, true);
        return m;
    }

    /// <summary>The template's root and its first child holding the carrier.</summary>
    static T Carrier<T>(Transform? parent, string rootName, string childName, AdsBehaviourTypeEnum kind, string arrive, string leave,
        out SceneObject root) where T : AdsBehaviourBase, new()
    {
        // Two levels are needed: Init moves and turns the root to its place on the map, while the
        // car's clips overwrite the child's local position and rotation.
        root = new SceneObject(rootName, parent);
        var obj = new SceneObject(childName, root.transform);
        var c = obj.AddComponent<T>();
        c.behaviourType = kind;
        c.aniArriveName = arrive;
        c.levelAniName = leave;
        return c;
    }

    /// <summary>The tap target: off until the carrier is in place.</summary>
    static TapArea Tap(SceneObject obj, Vector3 center, Vector3 size)
    {
        // The area is not switched off here; Init disables it, Arrive enables it, and OnSelect and
        // PlayOut disable it again.
        var tap = obj.AddComponent<TapArea>();
        tap.center = center;
        tap.size = size;
        tap.priority = 5;
        return tap;
    }

    static SceneObject MakeCar(Transform? parent)
    {
        var car = Carrier<AdsCar>(parent, "VCAR1", "Car", AdsBehaviourTypeEnum.Car, CarIn, CarOut, out var root);
        var obj = car.sceneObject;
        // Facing west along the road: it comes from the east edge of the campus.
        car.startRotation = new Vector3(0, 180, 0);

        // A child of its own, so Gone can hide the car without deactivating the object that holds
        // the AdsCar and its Animator.
        var model = new SceneObject("Model", obj.transform);
        var m = model.transform;
        // The car is built with its nose towards +X, the direction DriveIn moves it; the root's
        // half-turn then points it west.
        Piece(m, "Body", ShapeKind.Box, new Vector3(5.6f, 1.1f, 2.4f), new Vector3(0, 0.95f, 0), Red);
        Piece(m, "Skirt", ShapeKind.Box, new Vector3(5.7f, 0.3f, 2.45f), new Vector3(0, 0.45f, 0), DarkRed);
        Piece(m, "Cabin", ShapeKind.Box, new Vector3(3f, 1f, 2.2f), new Vector3(-0.3f, 2f, 0), Red);
        // Wider than the cabin (2.26 against 2.2) so the glass shows on the sides, but shorter, so
        // the front needs the separate windscreen.
        Piece(m, "Windows", ShapeKind.Box, new Vector3(2.7f, 0.75f, 2.26f), new Vector3(-0.3f, 2f, 0), Glass);
        Piece(m, "Windscreen", ShapeKind.Box, new Vector3(0.1f, 0.75f, 2f), new Vector3(1.22f, 2f, 0), Glass);
        Piece(m, "LightL", ShapeKind.Box, new Vector3(0.1f, 0.3f, 0.5f), new Vector3(2.82f, 1.1f, 0.8f), Color.FromHex("#FFF4B0"));
        Piece(m, "LightR", ShapeKind.Box, new Vector3(0.1f, 0.3f, 0.5f), new Vector3(2.82f, 1.1f, -0.8f), Color.FromHex("#FFF4B0"));
        Piece(m, "TailL", ShapeKind.Box, new Vector3(0.1f, 0.3f, 0.5f), new Vector3(-2.82f, 1.1f, 0.8f), Color.FromHex("#FF4D4D"));
        Piece(m, "TailR", ShapeKind.Box, new Vector3(0.1f, 0.3f, 0.5f), new Vector3(-2.82f, 1.1f, -0.8f), Color.FromHex("#FF4D4D"));
        // Lays the cylinder's axis across the car. A wheel is 1.2 across with its centre at 0.6,
        // so it just touches the ground.
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (1.8f, 1.15f), (1.8f, -1.15f), (-1.8f, 1.15f), (-1.8f, -1.15f) })
        {
            var w = Piece(m, "Wheel", ShapeKind.Cylinder, new Vector3(1.2f, 0.5f, 1.2f), new Vector3(x, 0.6f, z), Tyre, side);
            Piece(w.transform, "Hub", ShapeKind.Cylinder, new Vector3(0.55f, 0.54f, 0.55f), Vector3.Zero, Hub);
        }
        // The thank-you gift on the roof rack.
        Piece(m, "Gift", ShapeKind.Box, new Vector3(1.4f, 1f, 1.4f), new Vector3(-0.3f, 3f, 0), Color.FromHex("#E8478B"));
        // Each ribbon is 0.04 larger than the gift where it wraps it, which keeps its faces from
        // coinciding with the box's.
        Piece(m, "RibbonA", ShapeKind.Box, new Vector3(1.44f, 1.04f, 0.3f), new Vector3(-0.3f, 3f, 0), Ribbon);
        Piece(m, "RibbonB", ShapeKind.Box, new Vector3(0.3f, 1.04f, 1.44f), new Vector3(-0.3f, 3f, 0), Ribbon);

        // Kept apart from the model because it is shown only while driving: PlayIn and PlayOut
        // turn it on, Arrive and Gone turn it off.
        var puff = new SceneObject("Particle", obj.transform);
        Piece(puff.transform, "Puff", ShapeKind.Sphere, new Vector3(0.7f, 0.6f, 0.7f), new Vector3(-3.3f, 0.6f, 0.5f), Color.FromHex("#D9DDE3"));
        Piece(puff.transform, "Puff2", ShapeKind.Sphere, new Vector3(0.5f, 0.45f, 0.5f), new Vector3(-3.9f, 0.8f, 0.6f), Color.FromHex("#E8EBEF"));
        car.particle = puff;
        car.bone = new SceneObject("Bone", obj.transform);
        car.model = model;
        car.arriveParticle = Marker(obj.transform, 5f, 8f);

        car.collider = Tap(obj, new Vector3(0, 1.5f, 0), new Vector3(6.5f, 3.5f, 3.2f));

        // Init adds events to these clips, so each car needs its own controller. PlayIn sets
        // Status to 1 and PlayOut to 2; such small whole numbers are exact in a float, so == is
        // reliable.
        var controller = new AnimatorController("VCAR1", "Away")
            .Add(new AnimationClip(CarIn, 4f, false, DriveIn))
            .Add(new AnimationClip(CarOut, 5f, false, DriveOut))
            .AddTransition(null, CarIn, a => a.GetFloat("Status") == 1f)
            .AddTransition(null, CarOut, a => a.GetFloat("Status") == 2f);
        // 5 is the clip's full length. Init adds StartDelay at the same end, so the car is hidden
        // and its next wait begins together.
        controller.GetClip(CarOut)!.AddEvent(5f, nameof(AdsCar.Gone));
        car.ani = obj.AddComponent<Animator>();
        car.ani.controller = controller;
        obj.transform.localPosition = new Vector3(DriveLength, 0, 0) * -1f;
        return root;
    }

    /// <summary>From far behind to its place, slowing down at the end.</summary>
    static void DriveIn(Animator a, float t)
    {
        // The 4 must equal CarIn's clip length. Halfway, at t = 2, k is 0.5 and eased 0.75, so the
        // car is already at x = -17.5 of the 70 it covers.
        float k = Math.Clamp(t / 4f, 0f, 1f);
        float eased = 1f - (1f - k) * (1f - k);
        a.transform.localPosition = new Vector3(-DriveLength * (1f - eased), 0, 0);
        // Undoes the half-turn that an earlier DriveOut left on the transform.
        a.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>A half-turn to the side, then away the way it came.</summary>
    static void DriveOut(Animator a, float t)
    {
        const float turn = 1.6f;
        if (t < turn)
        {
            // The angle runs from 0 to pi along a half circle, and the yaw of -th keeps the nose
            // on the tangent. At t = 0.8 the car is at (6, 0, 6) facing +Z; the turn ends at (0,
            // 0, 12) facing -X, just where the straight part starts.
            float th = MathF.PI * (t / turn);
            a.transform.localPosition = new Vector3(TurnRadius * MathF.Sin(th), 0, TurnRadius * (1f - MathF.Cos(th)));
            a.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -th);
            return;
        }
        // The remaining 3.4 seconds, speeding up from rest: at t = 3.3, k is 0.5 and x is -17.5.
        // The 5 must equal CarOut's clip length.
        float k = Math.Clamp((t - turn) / (5f - turn), 0f, 1f);
        a.transform.localPosition = new Vector3(-DriveLength * k * k, 0, 2f * TurnRadius);
        a.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI);
    }

    static SceneObject MakeMaster(Transform? parent)
    {
        // The leave name is empty because AdsSchoolMaster overrides AddAniEvent to add only
        // Arrive, and its PlayOut calls StartDelay directly.
        var master = Carrier<AdsSchoolMaster>(parent, "XiaoZhang", "Figure", AdsBehaviourTypeEnum.Schoolmaster, MasterCall, "", out var root);
        var obj = master.sceneObject;
        // Facing the camera's side of the campus.
        master.startRotation = new Vector3(0, 180, 0);
        var animator = RoleLooks.Build(obj, RoleID.XiaoZhang);
        var controller = new AnimatorController("XiaoZhang", "XiaoZhang_Idle1")
            .Add(HumanMotions.Clip(HumanMotion.Idle, "XiaoZhang_Idle1"))
            .Add(HumanMotions.Clip(HumanMotion.Cheer, "XiaoZhang_Idle2", true))
            .Add(HumanMotions.Clip(HumanMotion.Work, "XiaoZhang_Idle3"))
            .Add(HumanMotions.Clip(HumanMotion.Idle, "XiaoZhang_Idle4"))
            .Add(HumanMotions.Clip(HumanMotion.Teach, MasterCall));
        for (int s = 1; s <= 4; s++)
        {
            // A for loop has one variable shared by all its lambdas, so capturing s would make
            // every condition compare with 5, its value after the loop. The copy fixes 1 to 4, one
            // for each idle that PickIdle can choose.
            float v = s;
            controller.AddTransition(null, "XiaoZhang_Idle" + s, a => a.GetFloat("Status") == v);
        }
        controller.AddTransition(null, MasterCall, a => a.GetFloat("Status") == 5f);
        animator.controller = controller;
        master.ani = animator;
        // Event functions are called by name on the animator's object, while the carrier sits on
        // obj, so this relay passes them on.
        animator.sceneObject.AddComponent<AdsAnimationEvents>().carrier = master;
        var rig = (HumanRig)animator.rig!;
        // The phone hangs on the arm so that it follows the motion; without a hand child the
        // forearm carries it. PickIdle and PlayIn switch it on and off.
        var hand = rig.rForearm.Find("Bip001 R Hand") ?? rig.rForearm;
        master.cellPhone = Piece(hand, "CellPhone", ShapeKind.Box, new Vector3(0.12f, 0.26f, 0.05f), new Vector3(0, -0.12f, 0.06f), Color.FromHex("#15161A"));
        master.arriveParticle = Marker(obj.transform, 3.6f, 3.2f);
        master.collider = Tap(obj, new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.8f, 2.4f));
        return root;
    }
}
