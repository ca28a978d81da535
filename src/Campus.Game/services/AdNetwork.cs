using Campus.Engine;

/// <summary>What the network tells about an ad it loaded or showed.</summary>
public readonly record struct AdInfo(string CreativeIdentifier, double Revenue, string NetworkName, string AdUnitIdentifier,
    string Placement, string NetworkPlacement);

/// <summary>Why the network could not load or show an ad.</summary>
public enum AdErrorCode
{
    NoFill = 204,
    AdLoadFailed = -5001,
    AdDisplayFailed = -4205,
    NotReady = -4206,
}

/// <summary>
/// The local stand-in of the ad network: one rewarded and one interstitial unit. Nothing is fetched: a load
/// takes a second and fills unless told not to; a shown ad plays for the length in the settings ("ad_seconds",
/// seconds) under the ad player drawn over the game. Callbacks come in the order a real network gives them:
/// loaded or load failed; displayed (or display failed), revenue paid, reward received when the countdown ends
/// (rewarded only), clicked on a tap on the ad, hidden when the player closes it.
/// </summary>
public sealed class AdNetwork
{
    public const string LengthKey = "ad_seconds";
    public const float DefaultLength = 5f;
    /// <summary>Real seconds a load takes.</summary>
    public const float LoadSeconds = 1f;

    /// <summary>Seconds an ad plays before it can be closed and, for a rewarded ad, before the reward.</summary>
    public static float Length
    {
        get
        {
            float v = Settings.GetFloat(LengthKey, DefaultLength);
            return float.IsFinite(v) && v > 0f ? MathF.Min(v, 120f) : 0f;
        }
    }

    /// <summary>False: every load fails with no fill (a network without ads to give).</summary>
    public bool Fill { get; set; } = true;
    public string CountryCode => "";

    public readonly AdUnit Rewarded, Interstitial;

    public AdNetwork(string rewardedId, string interstitialId)
    {
        Rewarded = new AdUnit(this, rewardedId, true);
        Interstitial = new AdUnit(this, interstitialId, false);
    }

    /// <summary>The unit that plays now, if any (one at a time).</summary>
    public AdUnit? Playing => Rewarded.IsShowing ? Rewarded : Interstitial.IsShowing ? Interstitial : null;

    /// <summary>Advances loads and the playing ad by real seconds.</summary>
    public void Tick(float realSeconds)
    {
        Rewarded.Tick(realSeconds);
        Interstitial.Tick(realSeconds);
    }

    int _creatives;
    internal string NextCreative() => "local-" + (++_creatives).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One ad unit of the stand-in network.</summary>
public sealed class AdUnit
{
    enum State { Empty, Loading, Ready, Showing }

    readonly AdNetwork _net;
    State _state;
    float _loadLeft, _left;
    bool _rewardSent;
    AdInfo _info;

    internal AdUnit(AdNetwork net, string id, bool rewarded)
    {
        _net = net;
        Id = id;
        IsRewarded = rewarded;
    }

    public string Id { get; }
    public bool IsRewarded { get; }

    public event Action<AdInfo>? Loaded, Displayed, Clicked, Hidden, RewardReceived, RevenuePaid;
    public event Action<AdErrorCode>? LoadFailed;
    public event Action<AdErrorCode, AdInfo>? DisplayFailed;

    public bool IsReady => _state == State.Ready;
    public bool IsShowing => _state == State.Showing;
    /// <summary>Seconds of the playing ad still to run.</summary>
    public float SecondsLeft => _state == State.Showing ? _left : 0f;
    /// <summary>The countdown is over: the close button shows.</summary>
    public bool CanClose => _state == State.Showing && _left <= 0f;

    public void Load()
    {
        if (_state is State.Loading or State.Showing) return;
        _state = State.Loading;
        _loadLeft = AdNetwork.LoadSeconds;
    }

    /// <summary>Plays the loaded ad; with none loaded the network answers display failed.</summary>
    public void Show()
    {
        if (_state != State.Ready)
        {
            DisplayFailed?.Invoke(AdErrorCode.NotReady, default);
            return;
        }
        if (_net.Playing != null)
        {
            DisplayFailed?.Invoke(AdErrorCode.AdDisplayFailed, _info);
            return;
        }
        _state = State.Showing;
        _left = AdNetwork.Length;
        _rewardSent = false;
        Displayed?.Invoke(_info);
        RevenuePaid?.Invoke(_info);
    }

    /// <summary>A tap on the playing ad.</summary>
    public void Click()
    {
        if (_state == State.Showing) Clicked?.Invoke(_info);
    }

    /// <summary>The player closes the ad: with the close button after the countdown, or early with the back key.</summary>
    public void Close()
    {
        if (_state != State.Showing) return;
        _state = State.Empty;
        Hidden?.Invoke(_info);
    }

    internal void Tick(float dt)
    {
        if (_state == State.Loading)
        {
            _loadLeft -= dt;
            if (_loadLeft > 0f) return;
            if (!_net.Fill)
            {
                _state = State.Empty;
                LoadFailed?.Invoke(AdErrorCode.NoFill);
                return;
            }
            _state = State.Ready;
            _info = new AdInfo(_net.NextCreative(), 0d, "local", Id, "", "");
            Loaded?.Invoke(_info);
        }
        else if (_state == State.Showing)
        {
            _left = MathF.Max(0f, _left - dt);
            if (_left > 0f || _rewardSent || !IsRewarded) return;
            _rewardSent = true;
            RewardReceived?.Invoke(_info);
        }
    }
}
