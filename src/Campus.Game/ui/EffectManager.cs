using System.Numerics;
using Campus.Engine;

/// <summary>Particle effects of the run.</summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    public static bool IsInit;

    public enum ParticleName
    {
        QieHuan = 0,
        UIMoney = 1,
        ObjectMoney = 2,
        ObjectDiamond = 3,
        PaiQiu = 4,
        TouLan = 5,
        YanWu = 6,
        UIDiamond = 7,
        UICard = 8,
    }

    protected override void Init()
    {
        SingletonRegistry.Register("EffectManager.IsInit", static () => IsInit = false);
        RegisterTeleportPuff(ParticleEffects.Current);
        IsInit = true;
    }

    /// <summary>The puff where a character is put straight onto another spot.</summary>
    static void RegisterTeleportPuff(ParticleEffects effects)
    {
        if (effects.HasTemplate(nameof(ParticleName.QieHuan))) return;
        effects.Register(new ParticleTemplate(nameof(ParticleName.QieHuan))
        {
            duration = 0.2f, startLifetime = 0.5f, burstCount = 14, maxParticles = 16, minSpeed = 1.5f, maxSpeed = 3f,
            spread = 80f, gravity = new Vector3(0, 1.5f, 0), startSize = 0.45f, endSize = 0.1f,
            colors = [new Color(1f, 1f, 1f), new Color(0.75f, 0.88f, 1f)],
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsInit = false;
    }

    /// <summary>
    /// Plays an effect at a position. The landing action runs exactly once: when a world effect with a
    /// template lands (and at the latest before the game is saved on pause or quit), at once otherwise.
    /// </summary>
    public void PlayParticle(ParticleName name, Vector3 position, Vector3 direction, Vector3 scale, Action? delayAction)
    {
        var effects = ParticleEffects.Current;
        string key = name.ToString();
        bool world = name is not (ParticleName.UIMoney or ParticleName.UIDiamond or ParticleName.UICard);
        if (world && effects.HasTemplate(key))
        {
            effects.PlayAt(key, position, direction, scale, delayAction);
            return;
        }
        delayAction?.Invoke();
    }
}
