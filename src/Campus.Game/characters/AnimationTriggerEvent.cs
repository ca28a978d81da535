using System.Numerics;
using Campus.Engine;

/// <summary>
/// Sits on a character's model beside its animator and turns two clip events into effects at the right
/// hand: "PaiQiu" (a bounce of the ball) and "TouLan" (a throw, along the model's facing).
/// </summary>
public class AnimationTriggerEvent : Component
{
    public string LeftHandPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Neck/Bip001 L Clavicle/Bip001 L UpperArm/Bip001 L Forearm/Bip001 L Hand";
    public string RightHandPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Neck/Bip001 R Clavicle/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand/Bip001 R Finger0";
    Transform? _leftHand;
    Transform? _rightHand;

    public Transform? RightHand => _rightHand;

    protected override void Start()
    {
        _leftHand = transform.Find(LeftHandPath);
        _rightHand = transform.Find(RightHandPath);
    }

    /// <summary>Called by the clip events of the model.</summary>
    public void TriggerEvent(string name)
    {
        // A hand missing from the model: the effect comes from the model itself.
        var at = (_rightHand ?? transform).position;
        switch (name)
        {
            case "PaiQiu":
                EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.PaiQiu, at, Vector3.Zero, Vector3.One, null);
                break;
            case "TouLan":
                EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.TouLan, at, transform.forward, Vector3.One, null);
                break;
        }
    }
}
