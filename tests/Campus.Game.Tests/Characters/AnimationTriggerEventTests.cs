/*
 * Checks that events in an animation clip reach the trigger component and start the matching
 * particle effect in the right place. Player builds a figure with a one-second clip holding three
 * events, and each test steps the host, plays the clip and runs time past an event before looking
 * for effects with Playing. One test gives a bone path that exists on the model; the other keeps
 * the default path, which finds no bone.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;

namespace Campus.Game.Tests.Characters;

public class AnimationTriggerEventTests : GameTestBase
{
    /// <summary>
    /// Effects that have stopped are left out, so Assert.Single counts only those playing now.
    /// </summary>
    static List<ParticleEffect> Playing(EffectManager.ParticleName name)
        => SceneObject.FindObjectsOfType<ParticleEffect>().Where(e => e.isPlaying && e.template.name == name.ToString()).ToList();

    /// <summary>A figure whose clip fires the two ball events and one the component does not know, at a quarter second each.</summary>
    static (Animator animator, AnimationTriggerEvent trigger) Player(string? rightHandPath)
    {
        var o = new SceneObject("Player");
        // Away from the origin and facing along X, so an effect left at a default place or
        // direction would fail the checks.
        o.transform.position = new Vector3(3, 0, 4);
        o.transform.forward = Vector3.UnitX;
        var animator = RoleLooks.Build(o, RoleID.XueSheng);
        var clips = new AnimatorController("Ball", "dribble");
        clips.Add(new AnimationClip("dribble", 1f, false)
            .AddEvent(0.25f, nameof(AnimationTriggerEvent.TriggerEvent), "PaiQiu")
            .AddEvent(0.5f, nameof(AnimationTriggerEvent.TriggerEvent), "TouLan")
            .AddEvent(0.75f, nameof(AnimationTriggerEvent.TriggerEvent), "JinQiu"));
        animator.controller = clips;
        var trigger = animator.sceneObject.AddComponent<AnimationTriggerEvent>();
        // Set before the test's first Host.Step, after which RightHand is checked; null keeps the
        // component's own default path.
        if (rightHandPath != null) trigger.RightHandPath = rightHandPath;
        return (animator, trigger);
    }

    [Fact]
    public void The_ball_events_of_a_clip_play_their_effects_at_the_right_hand()
    {
        _ = EffectManager.GetInstance();
        var (animator, trigger) = Player(Role.bipPointSts[1]);
        Host.Step();
        Assert.NotNull(trigger.RightHand);
        animator.Play("dribble", 0, 0f);

        // The runs end at about 0.3, 0.55 and 0.85 s, so each passes just one event, at 0.25, 0.5
        // and 0.75 s.
        Host.RunFor(0.3);
        var bounce = Assert.Single(Playing(EffectManager.ParticleName.PaiQiu));
        Assert.True(Vector3.Distance(bounce.transform.position, trigger.RightHand!.position) < 0.3f);
        Assert.Equal(Quaternion.Identity, bounce.transform.rotation);   // a bounce has no direction
        Assert.Empty(Playing(EffectManager.ParticleName.TouLan));

        Host.RunFor(0.25);
        var throwFx = Assert.Single(Playing(EffectManager.ParticleName.TouLan));
        // turned along the figure's facing
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, throwFx.transform.rotation), Vector3.UnitX) > 0.99f);

        int before = SceneObject.FindObjectsOfType<ParticleEffect>().Count(e => e.isPlaying);
        Host.RunFor(0.3);   // an event name it does not know does nothing
        // Not equal but at most: earlier effects may finish during the run, yet none may be added.
        Assert.True(SceneObject.FindObjectsOfType<ParticleEffect>().Count(e => e.isPlaying) <= before);
        Assert.False(LoggedContains("failed"));
    }

    [Fact]
    public void A_model_without_the_default_finger_bone_plays_the_effect_at_the_model()
    {
        _ = EffectManager.GetInstance();
        var (animator, trigger) = Player(null);
        Host.Step();
        Assert.Null(trigger.RightHand);   // our figures have no finger bones
        animator.Play("dribble", 0, 0f);
        Host.RunFor(0.3);
        var bounce = Assert.Single(Playing(EffectManager.ParticleName.PaiQiu));
        // With no hand found, the effect falls back to the animator's own position.
        Assert.True(Vector3.Distance(bounce.transform.position, animator.transform.position) < 0.01f);
    }
}
