using System.Collections;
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

    /// <summary>Seconds after which the landing action of a world money or diamond effect runs.</summary>
    public const float ObjectEffectDelay = 0.2f;
    /// <summary>Seconds a UI effect takes to fly to its counter.</summary>
    public const float UIFlyTime = 0.5f;

    protected override void Init()
    {
        SingletonRegistry.Register("EffectManager.IsInit", static () => IsInit = false);
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsInit = false;
    }

    /// <summary>
    /// Plays an effect. Nothing is drawn yet, but the delayed action keeps its timing: 0.2 s for the world
    /// money and diamond effects, the flight time for the UI ones, at once for the rest.
    /// </summary>
    public void PlayParticle(ParticleName name, Vector3 position, Vector3 direction, Vector3 scale, Action? delayAction)
    {
        if (delayAction is null) return;
        float delay = name switch
        {
            ParticleName.ObjectMoney or ParticleName.ObjectDiamond => ObjectEffectDelay,
            ParticleName.UIMoney or ParticleName.UIDiamond or ParticleName.UICard => UIFlyTime,
            _ => 0f,
        };
        if (delay <= 0f) delayAction();
        else StartRoutine(RunLater(delay, delayAction));
    }

    static IEnumerator RunLater(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
