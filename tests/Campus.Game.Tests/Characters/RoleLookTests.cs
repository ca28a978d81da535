using Campus.Engine;
using Campus.Engine.Animation;

namespace Campus.Game.Tests.Characters;

/// <summary>The figures of the character kinds: told apart by colour and outline, built on the usual bones.</summary>
public sealed class RoleLookTests : CampusTestBase
{
    static readonly (string what, RoleLooks.Look look)[] Key =
    [
        ("student", RoleLooks.Of(RoleID.XueSheng, 0)),
        ("teacher", RoleLooks.Of(RoleID.LaoShi)),
        ("cleaner", RoleLooks.Of(RoleID.SuGuan)),
        ("guard", RoleLooks.Guard()),
        ("customer", RoleLooks.Of(RoleID.Customer, 0)),
        ("cook", RoleLooks.Of(RoleID.ChuShi)),
        ("doctor", RoleLooks.Of(RoleID.YiSheng)),
    ];

    static float Distance(Color a, Color b)
        => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>The colour most of the figure shows from afar: the shirt, or a coat over it.</summary>
    static Color Body(RoleLooks.Look l)
    {
        foreach (var x in l.extras)
            if (x.part == RoleLooks.Part.Spine && x.size.Y > 0.28f) return x.color;
        return l.body.shirt;
    }

    /// <summary>
    /// What the outline shows, in figure heights: how high the head reaches (hats), how far the back sticks out
    /// (a backpack), how low the body hangs (a coat), how wide the head is (a brim), and what a hand holds.
    /// </summary>
    static (int top, int back, int hem, int brim, int held) Outline(RoleLooks.Look l)
    {
        float top = 0.17f, back = -0.07f, hem = 0f, brim = 0.18f;
        int held = 0;
        foreach (var x in l.extras)
        {
            switch (x.part)
            {
                case RoleLooks.Part.Head:
                    top = MathF.Max(top, x.offset.Y + x.size.Y / 2);
                    brim = MathF.Max(brim, x.size.X);
                    break;
                case RoleLooks.Part.Spine:
                    back = MathF.Min(back, x.offset.Z - x.size.Z / 2);
                    hem = MathF.Min(hem, x.offset.Y - x.size.Y / 2);
                    break;
                case RoleLooks.Part.LeftHand: held |= 1; break;
                case RoleLooks.Part.RightHand: held |= 2; break;
            }
        }
        static int Q(float v) => (int)MathF.Round(v / 0.03f);
        return (Q(top), Q(back), Q(hem), Q(brim), held);
    }

    [Fact]
    public void The_main_kinds_differ_in_body_colour_and_in_outline()
    {
        for (int i = 0; i < Key.Length; i++)
            for (int j = i + 1; j < Key.Length; j++)
            {
                var (a, b) = (Key[i], Key[j]);
                bool colour = Distance(Body(a.look), Body(b.look)) > 0.25f;
                // Cook and doctor are both in white: the tall hat against the long coat tells them apart.
                Assert.True(colour || (a.what, b.what) == ("cook", "doctor"), $"{a.what} and {b.what} are the same colour");
                Assert.True(Outline(a.look) != Outline(b.look), $"{a.what} and {b.what} have the same outline");
            }
        // Every kind that walks the campus has a look of its own.
        var kinds = Enum.GetValues<RoleID>().Where(r => r != RoleID.EveryOne).ToList();
        Assert.DoesNotContain(kinds, r => RoleLooks.Of(r).name == "person");
        Assert.NotEqual(RoleLooks.Of(RoleID.XueSheng, 0).name, RoleLooks.Of(RoleID.XueSheng, 2).name);
        Assert.NotEqual(RoleLooks.Of(RoleID.Customer, 0).body.shirt, RoleLooks.Of(RoleID.Customer, 1).body.shirt);
    }

    [Fact]
    public void A_built_figure_carries_its_pieces_on_the_bones_and_plays_the_game_clips()
    {
        var o = new SceneObject("Cook");
        var animator = RoleLooks.Build(o, RoleID.ChuShi);
        var look = RoleLooks.Of(RoleID.ChuShi);
        var head = o.transform.Find(HumanFigure.ModelName + "/" + HumanRig.HeadPath)!;
        int onHead = look.extras.Count(x => x.part == RoleLooks.Part.Head);
        Assert.Equal(onHead, head.Children.Count(c => c.name == "Look"));
        // Props come from the bones by these paths, so pieces must not sit among the model's own children.
        Assert.DoesNotContain(o.transform.GetChild(0).Children, c => c.name == "Look");
        Assert.NotNull(o.transform.Find(HumanFigure.ModelName + "/" + HumanRig.RightHandPath));
        foreach (var clip in new[] { ActionName.Zou, ActionName.DaiJi_Zhan[0], "XueSheng_chifan" })
            Assert.True(animator.HasState(clip), clip);
        var hat = head.Children.First(c => c.name == "Look").sceneObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(look.extras.First(x => x.part == RoleLooks.Part.Head).size * look.body.height, hat.size);
    }

    [Theory]
    [InlineData("Dj_005_RHAND_LGXIANG", HumanRig.RightHandPath)]
    [InlineData("Dj_006_SPINE_MADAI", HumanRig.SpinePath)]
    [InlineData("Dj_050_HEAD_LIMAO", HumanRig.HeadPath)]
    [InlineData("Dj_058_RHAND_paizi", HumanRig.RightHandPath)]
    public void A_carried_prop_is_drawn_on_the_bone_its_name_tags(string prop, string bone)
    {
        RoleLooks.RegisterPropTemplates(Resources.Store);
        var o = new SceneObject("Student");
        RoleLooks.Build(o, RoleID.XueSheng, 1);
        var role = o.AddComponent<Role>();
        role.SetObjectShow(prop);
        var made = o.transform.Find(HumanFigure.ModelName + "/" + bone + "/" + prop);
        Assert.NotNull(made);
        Assert.True(made!.sceneObject.GetComponents<ShapeRenderer>().Any());
        Assert.Equal(prop, role.GetObjectShow());
        Assert.False(LoggedContains("No template"));
    }
}
