using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;

/// <summary>
/// How each kind of character looks: the shape figure's colours and height, plus the pieces that give the
/// kind its own outline (a backpack, a chef's hat, a cap, an apron, a long coat ...), so that a student, a
/// teacher, a cook, a cleaner, a guard and a customer read apart at the default zoom by colour and shape.
/// </summary>
public static class RoleLooks
{
    /// <summary>The bone a piece hangs on.</summary>
    public enum Part { Head, Spine, Pelvis, LeftHand, RightHand }

    /// <summary>One piece on a bone; sizes and offsets are in figure heights (1 = the figure's height).</summary>
    public readonly record struct Extra(Part part, ShapeKind shape, Vector3 size, Vector3 offset, Color color);

    /// <summary>The figure's colours and height and its pieces.</summary>
    public sealed record Look(string name, HumanLook body, IReadOnlyList<Extra> extras);

    const float Student = 2.1f, Adult = 2.3f;

    static Color C(string hex) => Color.FromHex(hex);

    static readonly Color[] Skins = [C("#F2C9A0"), C("#DDA77C"), C("#B9825A")];
    static readonly Color[] Hairs = [C("#201A16"), C("#5A3A22"), C("#2B2320")];
    static readonly Color White = C("#F7F7F2"), Dark = C("#2E2E35");

    static Extra E(Part p, ShapeKind s, float w, float h, float d, float x, float y, float z, Color c) => new(p, s, new(w, h, d), new(x, y, z), c);

    // Pieces shared by several kinds, placed for the figure's proportions (see HumanFigure).
    static Extra Glasses => E(Part.Head, ShapeKind.Box, 0.15f, 0.025f, 0.02f, 0, 0.09f, 0.083f, C("#1E1E22"));
    static Extra Tie(Color c) => E(Part.Spine, ShapeKind.Box, 0.04f, 0.15f, 0.012f, 0, 0.21f, 0.072f, c);
    static Extra Collar => E(Part.Spine, ShapeKind.Box, 0.09f, 0.06f, 0.012f, 0, 0.29f, 0.071f, White);
    static Extra[] Apron(Color c) =>
    [
        E(Part.Spine, ShapeKind.Box, 0.22f, 0.25f, 0.014f, 0, 0.12f, 0.074f, c),
        E(Part.Pelvis, ShapeKind.Box, 0.23f, 0.14f, 0.014f, 0, -0.07f, 0.072f, c),
    ];
    static Extra[] PeakedCap(Color c, Color visor) =>
    [
        E(Part.Head, ShapeKind.Cylinder, 0.2f, 0.06f, 0.2f, 0, 0.175f, -0.005f, c),
        E(Part.Head, ShapeKind.Box, 0.13f, 0.012f, 0.07f, 0, 0.15f, 0.1f, visor),
    ];
    static Extra[] BallCap(Color c, Color visor) =>
    [
        E(Part.Head, ShapeKind.Sphere, 0.18f, 0.09f, 0.18f, 0, 0.15f, -0.005f, c),
        E(Part.Head, ShapeKind.Box, 0.11f, 0.012f, 0.09f, 0, 0.13f, 0.1f, visor),
    ];
    static Extra[] LongHair(Color c) =>
    [
        E(Part.Head, ShapeKind.Box, 0.16f, 0.17f, 0.05f, 0, 0.06f, -0.075f, c),
        E(Part.Head, ShapeKind.Sphere, 0.07f, 0.07f, 0.07f, 0, 0.12f, -0.11f, c),
    ];
    static Extra Bun(Color c) => E(Part.Head, ShapeKind.Sphere, 0.08f, 0.08f, 0.08f, 0, 0.17f, -0.07f, c);

    /// <summary>The look of a kind of character; body picks the variant (students: 0 male, 1 and 2 female; customers: their kind).</summary>
    public static Look Of(RoleID id, int body = 0)
    {
        int b = Math.Abs(body);
        var skin = Skins[b % Skins.Length];
        var hair = Hairs[b % Hairs.Length];
        bool woman = b % 2 == 1;
        switch (id)
        {
            case RoleID.XueSheng:
            {
                // Blue uniform, yellow backpack; girls with long hair and a pleated skirt.
                var uniform = C("#2F6FE0");
                var navy = C("#1F2F5A");
                var extras = new List<Extra>
                {
                    E(Part.Spine, ShapeKind.Box, 0.2f, 0.21f, 0.09f, 0, 0.17f, -0.115f, C("#F2B632")),
                    E(Part.Spine, ShapeKind.Box, 0.1f, 0.05f, 0.012f, 0, 0.28f, 0.071f, White),
                };
                bool girl = body is 1 or 2;
                if (girl)
                {
                    extras.AddRange(LongHair(hair));
                    extras.Add(E(Part.Pelvis, ShapeKind.Cylinder, 0.29f, 0.13f, 0.2f, 0, -0.07f, 0, navy));
                }
                else extras.Add(Tie(C("#D8433A")));
                return new Look(girl ? "student-girl" : "student-boy", new HumanLook(uniform, navy, skin, hair, Student), extras);
            }
            case RoleID.LaoShi:
                // Green jacket with a white collar, glasses and a book.
                return new Look("teacher", new HumanLook(C("#3F7D5A"), Dark, skin, hair, Adult),
                [
                    Collar, Glasses, Tie(C("#F2C14E")),
                    E(Part.LeftHand, ShapeKind.Box, 0.12f, 0.15f, 0.035f, 0, -0.05f, 0.03f, C("#A8322D")),
                    .. woman ? new[] { Bun(hair) } : [],
                ]);
            case RoleID.XiaoZhang:
                return new Look("headmaster", new HumanLook(C("#26262C"), C("#26262C"), skin, C("#B8B8B8"), Adult + 0.05f),
                    [Collar, Tie(C("#C0282D")), Glasses]);
            case RoleID.ChuShi:
                // Chef's whites with a tall hat.
                return new Look("cook", new HumanLook(White, C("#3A3A3A"), skin, hair, Adult),
                [
                    E(Part.Head, ShapeKind.Cylinder, 0.16f, 0.16f, 0.16f, 0, 0.24f, 0, White),
                    E(Part.Head, ShapeKind.Sphere, 0.2f, 0.1f, 0.2f, 0, 0.33f, 0, White),
                    E(Part.Spine, ShapeKind.Box, 0.05f, 0.05f, 0.012f, -0.05f, 0.25f, 0.072f, C("#D8433A")),
                ]);
            case RoleID.DaFan:
                return new Look("server", new HumanLook(White, Dark, skin, hair, Adult),
                [
                    E(Part.Head, ShapeKind.Sphere, 0.19f, 0.08f, 0.19f, 0, 0.16f, -0.005f, White),
                    .. Apron(C("#D84040")),
                ]);
            case RoleID.SuGuan:
                // The cleaner of the dormitory: teal overall, a pink headscarf and a white apron.
                return new Look("cleaner", new HumanLook(C("#22A39A"), C("#1C7F78"), skin, hair, Adult),
                [
                    E(Part.Head, ShapeKind.Sphere, 0.2f, 0.12f, 0.2f, 0, 0.15f, -0.012f, C("#E85D75")),
                    E(Part.Head, ShapeKind.Box, 0.06f, 0.06f, 0.04f, 0, 0.1f, -0.1f, C("#E85D75")),
                    .. Apron(C("#F4F1E8")),
                ]);
            case RoleID.YiSheng:
                // A long white coat over a blue shirt, with a red cross.
                return new Look("doctor", new HumanLook(C("#8EC9E8"), C("#5E6B7A"), skin, hair, Adult),
                [
                    E(Part.Spine, ShapeKind.Box, 0.28f, 0.47f, 0.155f, 0, 0.085f, -0.002f, White),
                    E(Part.Spine, ShapeKind.Box, 0.06f, 0.02f, 0.01f, -0.06f, 0.24f, 0.08f, C("#D8433A")),
                    E(Part.Spine, ShapeKind.Box, 0.02f, 0.06f, 0.01f, -0.06f, 0.24f, 0.08f, C("#D8433A")),
                    E(Part.Spine, ShapeKind.Box, 0.09f, 0.12f, 0.01f, 0, 0.26f, 0.079f, C("#8EC9E8")),
                ]);
            case RoleID.KuaiDiYuan:
            case RoleID.GuiTaiYuan:
                // Parcel staff in amber with a cap.
                return new Look("courier", new HumanLook(C("#F2A22C"), C("#5A4632"), skin, hair, Adult),
                [
                    .. BallCap(C("#F2A22C"), C("#3A2A1A")),
                    E(Part.Spine, ShapeKind.Box, 0.27f, 0.04f, 0.15f, 0, 0.19f, 0, C("#3A2A1A")),
                ]);
            case RoleID.ShouYinYuan:
                return new Look("cashier", new HumanLook(White, Dark, skin, hair, Adult),
                [
                    E(Part.Spine, ShapeKind.Box, 0.27f, 0.29f, 0.15f, 0, 0.145f, 0, C("#D8433A")),
                    .. BallCap(C("#D8433A"), C("#D8433A")),
                ]);
            case RoleID.DengJiYuan:
                // The registrar: maroon blazer and a badge on a lanyard.
                return new Look("registrar", new HumanLook(C("#8E2F4C"), Dark, skin, hair, Adult),
                [
                    Collar,
                    E(Part.Spine, ShapeKind.Box, 0.07f, 0.09f, 0.012f, 0, 0.17f, 0.073f, White),
                    E(Part.Spine, ShapeKind.Box, 0.015f, 0.1f, 0.01f, 0, 0.25f, 0.072f, C("#2F6FE0")),
                    .. woman ? LongHair(hair) : [],
                ]);
            case RoleID.TuShuGuan:
                return new Look("librarian", new HumanLook(C("#C77D3E"), C("#4A3B32"), skin, hair, Adult),
                    [Glasses, Bun(hair), Collar]);
            case RoleID.Customer:
                return CustomerLook(b, skin, hair);
            case RoleID.OfflineMgr:
                return new Look("manager", new HumanLook(C("#6A4FB0"), C("#3B2C66"), skin, hair, Adult),
                [
                    Collar, Tie(C("#F2C14E")),
                    E(Part.RightHand, ShapeKind.Box, 0.16f, 0.12f, 0.05f, 0, -0.07f, 0, C("#6B4426")),
                ]);
            default:
                return new Look("person", new HumanLook(C("#9AA5B1"), Dark, skin, hair, Adult), []);
        }
    }

    static readonly Color[] CustomerShirts = [C("#FF8A3D"), C("#E85DA8"), C("#8BC34A"), C("#B784F0"), C("#FFD54A"), C("#4DD0E1")];

    /// <summary>The shirt colour of a customer kind (its picture in the atlas wears it too).</summary>
    public static Color CustomerShirt(int kind) => CustomerShirts[((kind % CustomerShirts.Length) + CustomerShirts.Length) % CustomerShirts.Length];

    /// <summary>Visitors in bright casual colours with a sun hat and a shopping bag.</summary>
    static Look CustomerLook(int kind, Color skin, Color hair)
    {
        var shirt = CustomerShirt(kind);
        return new Look("customer", new HumanLook(shirt, C("#5A7FB5"), skin, hair, Adult),
        [
            E(Part.Head, ShapeKind.Cylinder, 0.32f, 0.014f, 0.32f, 0, 0.15f, 0, C("#E9D39A")),
            E(Part.Head, ShapeKind.Cylinder, 0.17f, 0.07f, 0.17f, 0, 0.18f, -0.005f, C("#E9D39A")),
            E(Part.Head, ShapeKind.Cylinder, 0.175f, 0.02f, 0.175f, 0, 0.16f, -0.005f, shirt),
            E(Part.RightHand, ShapeKind.Box, 0.13f, 0.15f, 0.07f, 0, -0.08f, 0, White),
            E(Part.RightHand, ShapeKind.Box, 0.135f, 0.04f, 0.075f, 0, -0.03f, 0, shirt),
        ]);
    }

    /// <summary>The security guard: navy uniform, peaked cap with a gold badge, black belt.</summary>
    public static Look Guard(int body = 0)
    {
        int b = Math.Abs(body);
        var navy = C("#1C2E4A");
        return new Look("guard", new HumanLook(navy, navy, Skins[b % Skins.Length], Hairs[b % Hairs.Length], Adult),
        [
            .. PeakedCap(navy, C("#111111")),
            E(Part.Head, ShapeKind.Box, 0.05f, 0.04f, 0.01f, 0, 0.18f, 0.1f, C("#F2C14E")),
            E(Part.Spine, ShapeKind.Box, 0.05f, 0.05f, 0.012f, -0.06f, 0.25f, 0.072f, C("#F2C14E")),
            E(Part.Spine, ShapeKind.Box, 0.27f, 0.035f, 0.15f, 0, 0.02f, 0, C("#111111")),
            E(Part.Spine, ShapeKind.Box, 0.27f, 0.03f, 0.15f, 0, 0.3f, 0, C("#F2C14E")),
        ]);
    }

    // ---- carried props ----

    /// <summary>The props characters carry, by template path: a prop is made on its bone at local position zero.</summary>
    static readonly (string path, Extra[] parts)[] Props =
    [
        // A new student's suitcase, and the sack over the shoulder.
        ("Prefabs/InHandObjects/RHAND/Dj_005_RHAND_LGXIANG",
        [
            E(Part.RightHand, ShapeKind.Box, 0.2f, 0.25f, 0.1f, 0, -0.15f, 0.02f, C("#D8433A")),
            E(Part.RightHand, ShapeKind.Box, 0.07f, 0.03f, 0.03f, 0, -0.015f, 0.02f, C("#2B2B2B")),
            E(Part.RightHand, ShapeKind.Box, 0.21f, 0.02f, 0.105f, 0, -0.2f, 0.02f, C("#F2C14E")),
        ]),
        ("Prefabs/InHandObjects/SPIN/Dj_006_SPINE_MADAI",
        [
            E(Part.Spine, ShapeKind.Sphere, 0.26f, 0.24f, 0.2f, 0.02f, 0.3f, -0.14f, C("#C8A46A")),
            E(Part.Spine, ShapeKind.Cylinder, 0.06f, 0.05f, 0.06f, 0.02f, 0.43f, -0.14f, C("#8A6A3A")),
        ]),
        // The graduation cap.
        ("Prefabs/InHandObjects/HEAD/Dj_050_HEAD_LIMAO",
        [
            E(Part.Head, ShapeKind.Cylinder, 0.17f, 0.05f, 0.17f, 0, 0.16f, 0, C("#1E1E22")),
            E(Part.Head, ShapeKind.Box, 0.24f, 0.015f, 0.24f, 0, 0.19f, 0, C("#1E1E22")),
            E(Part.Head, ShapeKind.Box, 0.015f, 0.07f, 0.015f, 0.1f, 0.16f, 0.1f, C("#F2C14E")),
        ]),
        // An open book, and a placard on a stick.
        ("Prefabs/InHandObjects/RHAND/Dj_034_RHAND_ZHANKAISHU",
        [
            E(Part.RightHand, ShapeKind.Box, 0.12f, 0.01f, 0.09f, -0.06f, -0.02f, 0.05f, C("#F7F7F2")),
            E(Part.RightHand, ShapeKind.Box, 0.12f, 0.01f, 0.09f, 0.06f, -0.02f, 0.05f, C("#F7F7F2")),
            E(Part.RightHand, ShapeKind.Box, 0.25f, 0.006f, 0.1f, 0, -0.03f, 0.05f, C("#3F5FA8")),
        ]),
        // The dorm manager's broom and hand bell.
        ("Prefabs/InHandObjects/LHAND/" + SuGuan.BroomProp,
        [
            E(Part.LeftHand, ShapeKind.Cylinder, 0.025f, 0.95f, 0.025f, 0, -0.2f, 0.02f, C("#A0703C")),
            E(Part.LeftHand, ShapeKind.Box, 0.26f, 0.16f, 0.07f, 0, -0.72f, 0.02f, C("#E3C05A")),
            E(Part.LeftHand, ShapeKind.Box, 0.27f, 0.03f, 0.075f, 0, -0.63f, 0.02f, C("#C0282D")),
        ]),
        ("Prefabs/InHandObjects/LHAND/" + SuGuan.BellProp,
        [
            E(Part.LeftHand, ShapeKind.Cylinder, 0.03f, 0.1f, 0.03f, 0, -0.05f, 0.02f, C("#6B4426")),
            E(Part.LeftHand, ShapeKind.Cylinder, 0.13f, 0.12f, 0.13f, 0, -0.15f, 0.02f, C("#F2C14E")),
            E(Part.LeftHand, ShapeKind.Sphere, 0.04f, 0.04f, 0.04f, 0, -0.22f, 0.02f, C("#8A6A1A")),
        ]),
        ("Prefabs/InHandObjects/RHAND/Dj_058_RHAND_paizi",
        [
            E(Part.RightHand, ShapeKind.Cylinder, 0.02f, 0.4f, 0.02f, 0, 0.16f, 0.02f, C("#8A5A34")),
            E(Part.RightHand, ShapeKind.Box, 0.28f, 0.18f, 0.015f, 0, 0.4f, 0.02f, C("#D8433A")),
            E(Part.RightHand, ShapeKind.Box, 0.24f, 0.14f, 0.017f, 0, 0.4f, 0.02f, C("#F7F7F2")),
        ]),
    ];

    /// <summary>A prop's size goes by a figure of adult height (props are made before the figure they go to is known).</summary>
    const float PropScale = Adult;

    /// <summary>Registers the carried props' templates (drawn from shapes) that are not there yet.</summary>
    public static void RegisterPropTemplates(ResourceStore store)
    {
        foreach (var (path, parts) in Props)
        {
            if (store.TemplateExists(path)) continue;
            string name = path[(path.LastIndexOf('/') + 1)..];
            var pieces = parts;
            store.RegisterTemplate(path, parent =>
            {
                var o = new SceneObject(name, parent);
                foreach (var x in pieces) AddPiece(o, x, PropScale);
                return o;
            });
        }
    }

    /// <summary>Builds the figure of a kind of character on the object: model, bones, pieces and its animator.</summary>
    public static Animator Build(SceneObject owner, RoleID id, int body = 0) => Build(owner, Of(id, body));

    public static Animator Build(SceneObject owner, Look look)
    {
        var animator = HumanFigure.Build(owner, look.body, RoleAnimations.Controller);
        var rig = (HumanRig)animator.rig!;
        float h = look.body.height;
        foreach (var x in look.extras)
        {
            var bone = x.part switch
            {
                Part.Head => rig.head,
                Part.Spine => rig.spine,
                Part.Pelvis => rig.pelvis,
                Part.LeftHand => rig.lForearm.Find("Bip001 L Hand") ?? rig.lForearm,
                _ => rig.rForearm.Find("Bip001 R Hand") ?? rig.rForearm,
            };
            AddPiece(new SceneObject("Look", bone), x, h);
        }
        return animator;
    }

    /// <summary>One piece as a shape on the object, its size and place scaled by the figure's height.</summary>
    static void AddPiece(SceneObject o, Extra x, float scale)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = x.shape;
        r.size = x.size * scale;
        r.offset = x.offset * scale;
        r.color = x.color;
    }
}
