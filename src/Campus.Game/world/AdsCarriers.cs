using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;

/// <summary>
/// An in-world ad offer that comes onto the campus, waits to be tapped, opens the ad offer popup on its page
/// with its reward factor, leaves when the popup closes and comes back after a delay that grows with the ads
/// watched today. The animation events "Arrive" and "StartDelay" and the "Status" values drive the cycle.
/// </summary>
public abstract class AdsBehaviourBase : Component
{
    public enum Phase { Away, Coming, Waiting, Leaving }

    public SceneObject go = null!;
    public Transform tran = null!;
    public float delayTime = 60f;
    public AdsBehaviourTypeEnum behaviourType;
    public Animator ani = null!;
    public string aniArriveName = "", levelAniName = "";
    public Vector3 startPos;
    public Vector3 startRotation;
    public TapArea collider = null!;
    public SceneObject? arriveParticle;

    Routine? _delay;
    float _spin;

    /// <summary>Where the carrier is in its cycle; a second call-in while it is on the campus does nothing.</summary>
    public Phase phase { get; protected set; }

    protected static readonly int Status = Animator.StringToHash("Status");

    /// <summary>The start position of the root on each map.</summary>
    protected abstract IReadOnlyDictionary<MapID, Vector3> StartPositions { get; }

    public virtual void ResetPosition()
    {
        if (!StartPositions.TryGetValue(Global.curMapID, out startPos)) return;
        if (tran != null) tran.position = startPos;
    }

    public virtual void Init(SceneObject content)
    {
        tran = transform.parent!;
        go = tran.sceneObject;
        collider.enabled = false;
        arriveParticle?.SetActive(false);
        tran.SetParent(content.transform, false);
        StartPositions.TryGetValue(Global.curMapID, out startPos);
        tran.position = startPos;
        tran.localRotation = Quaternion.CreateFromYawPitchRoll(startRotation.Y * MathF.PI / 180f, startRotation.X * MathF.PI / 180f, startRotation.Z * MathF.PI / 180f);
        collider.onTap.AddListener(_ => OnSelect());
        AddAniEvent();
        FirstSetDelayTime();
    }

    public virtual void AddAniEvent()
    {
        AddEvent(ani, aniArriveName, "Arrive", -1f);
        AddEvent(ani, levelAniName, "StartDelay", -1f);
    }

    /// <summary>In place: the tap target goes on and the marker shows.</summary>
    public virtual void Arrive()
    {
        if (phase != Phase.Coming) return;
        phase = Phase.Waiting;
        EventManager.OnAdsArrive.BroadCastEvent(behaviourType);
        collider.enabled = true;
        arriveParticle?.SetActive(true);
        Log.Info(behaviourType + "Arrive");
    }

    public virtual void Exit() => Log.Info("Exit");

    public virtual void PlayIn()
    {
        if (phase != Phase.Away) return;
        if (_delay is { IsDone: false }) StopRoutine(_delay);
        _delay = null;
        phase = Phase.Coming;
    }

    public virtual void PlayOut()
    {
        collider.enabled = false;
        arriveParticle?.SetActive(false);
        if (phase != Phase.Away) phase = Phase.Leaving;
    }

    /// <summary>The player tapped the carrier: its offer opens, and it cannot be tapped again until it comes back.</summary>
    public virtual void OnSelect()
    {
        collider.enabled = false;
        int loc = AdsManager.GetType(behaviourType);
        float factor = AdsManager.GetLocalAdRewardFactor(loc, NativeBridgeManager.GetAdParam(loc));
        EventManager.OnShowADUI.BroadCastEvent(AdsManager.GetAdsBtnIndex(behaviourType), factor);
        UserBehavior.instance.AppendOpenAdUIBehavior(loc);
    }

    /// <summary>Adds an event calling the function at time (the clip's end when below 0); answers the clip's length.</summary>
    public float AddEvent(Animator animator, string clipName, string functionName, float time)
    {
        var clip = animator.controller?.GetClip(clipName);
        if (clip == null)
        {
            Log.Info("没找到" + clipName + "动画");
            return 0f;
        }
        clip.AddEvent(time < 0f ? clip.length : time, functionName);
        return clip.length;
    }

    public void FirstSetDelayTime()
    {
        int loc = AdsManager.GetType(behaviourType);
        float cd = AdsManager.GetLocalAdCd(loc, NativeBridgeManager.GetAdParam(loc), true);
        if (cd > 0f) delayTime = cd;
    }

    /// <summary>Waits its delay, then comes in; a delay already running is replaced.</summary>
    public void StartDelay()
    {
        phase = Phase.Away;
        if (_delay is { IsDone: false }) StopRoutine(_delay);
        _delay = StartRoutine(Delay(delayTime));
    }

    IEnumerator Delay(float time)
    {
        yield return new WaitForSeconds(time);
        _delay = null;
        Log.Info(behaviourType + "出发");
        PlayIn();
    }

    public void ReSetDelayTime(float value)
    {
        if (value > 0f) delayTime = value;
    }

    /// <summary>The waiting marker turns and bobs over the carrier.</summary>
    protected override void Update()
    {
        if (arriveParticle == null || !arriveParticle.activeSelf) return;
        _spin += Time.deltaTime;
        var t = arriveParticle.transform;
        t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spin * 2.5f);
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, MarkerHeight + 0.35f * MathF.Sin(_spin * 3f), p.Z);
    }

    protected virtual float MarkerHeight => 5f;
}

/// <summary>The car of a top student's parents, driving in with a thank-you gift.</summary>
public sealed class AdsCar : AdsBehaviourBase
{
    public const string ResPath = "Prefabs/AdsObjs/Cars/VCAR1";

    public static readonly Dictionary<MapID, Vector3> _startPos = new()
    {
        [MapID.QingBei] = new(193.91f, 0f, -107.76f),
        [MapID.ChuShi] = new(158.2f, 0f, -320.2f),
        [MapID.JiXie] = new(208.9f, 0f, -244.8f),
        [MapID.TiYan] = new(208.9f, 0f, -244.8f),
    };

    public SceneObject? particle, bone, model;
    public AudioManager.SoundName comeSound = AudioManager.SoundName.ChaoPaoQiBu, leaveSound = AudioManager.SoundName.PiaoYiShaChe;

    protected override IReadOnlyDictionary<MapID, Vector3> StartPositions => _startPos;

    public override void Init(SceneObject content)
    {
        base.Init(content);
        model?.SetActive(false);
        particle?.SetActive(false);
    }

    public override void Arrive()
    {
        if (phase != Phase.Coming) return;
        base.Arrive();
        particle?.SetActive(false);
    }

    public override void PlayIn()
    {
        if (phase != Phase.Away) return;
        base.PlayIn();
        model?.SetActive(true);
        particle?.SetActive(true);
        ani.SetFloat(Status, 1f);
        Sound(comeSound);
    }

    public override void PlayOut()
    {
        if (phase != Phase.Waiting) return;
        base.PlayOut();
        ani.SetFloat(Status, 2f);
        particle?.SetActive(true);
        Sound(leaveSound);
    }

    /// <summary>The drive-out clip ended: out of sight until the next visit.</summary>
    public void Gone()
    {
        model?.SetActive(false);
        particle?.SetActive(false);
    }

    void Sound(AudioManager.SoundName name)
    {
        if (AudioManager.HasInstance()) AudioManager.GetInstance().PlaySound(name, bone, false, false);
    }
}

/// <summary>The headmaster, who takes a phone call on the campus: a donation to accept.</summary>
public sealed class AdsSchoolMaster : AdsBehaviourBase
{
    public const string ResPath = "Prefabs/AdsObjs/SchoolMasters/XiaoZhang";

    public static readonly Dictionary<MapID, Vector3> _startPos = new()
    {
        [MapID.QingBei] = new(74.04f, 0.27f, 13.27f),
        [MapID.ChuShi] = new(73.24f, 0f, -261.88f),
        [MapID.JiXie] = new(71.2f, 0f, -100.2f),
        [MapID.TiYan] = new(71.2f, 0f, -100.2f),
    };

    public AudioManager.SoundName callSound = AudioManager.SoundName.DianHua;
    public SceneObject? cellPhone;
    public int randomStatus;

    protected override IReadOnlyDictionary<MapID, Vector3> StartPositions => _startPos;
    protected override float MarkerHeight => 3.6f;

    public override void Init(SceneObject content)
    {
        base.Init(content);
        PickIdle();
    }

    /// <summary>Only the arrival, at the start of the call; it counts once per visit.</summary>
    public override void AddAniEvent() => AddEvent(ani, aniArriveName, "Arrive", 0f);

    public override void PlayIn()
    {
        if (phase != Phase.Away) return;
        base.PlayIn();
        if (AudioManager.HasInstance()) AudioManager.GetInstance().PlaySound(callSound, go, false, false);
        cellPhone?.SetActive(true);
        ani.SetFloat(Status, 5f);
    }

    public override void PlayOut()
    {
        if (phase != Phase.Waiting) return;
        base.PlayOut();
        PickIdle();
        StartDelay();
    }

    void PickIdle()
    {
        randomStatus = RandomSource.Range(1, 5);
        ani.SetFloat(Status, randomStatus);
        cellPhone?.SetActive(randomStatus == 4);
    }
}

/// <summary>Hands the animation events to the carrier when its animator sits on a child (the figure's model).</summary>
public sealed class AdsAnimationEvents : Component
{
    public AdsBehaviourBase? carrier;

    public void Arrive() => carrier?.Arrive();
    public void StartDelay() => carrier?.StartDelay();
}
