namespace Campus.Engine.Animation;

/// <summary>A named call at a time of a clip, delivered to the components on the animator's object.</summary>
public readonly record struct AnimationEvent(float time, string functionName, object? parameter = null);

/// <summary>
/// A clip: a length, a loop flag and a pose over time. Our figures are shapes, so the pose is a function
/// that sets the bones for a time in seconds (and may read the animator's parameters).
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop, Action<Animator, float>? pose = null)
    {
        this.name = name;
        this.length = length > 0 ? length : 1f;
        this.loop = loop;
        this.pose = pose;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Sets the pose for a time in seconds within the clip (0 .. length).</summary>
    public Action<Animator, float>? pose { get; }
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        _events.Add(new AnimationEvent(Math.Clamp(time, 0, length), functionName, parameter));
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>The same pose under another name (a clip name the game uses for a generic motion).</summary>
    public AnimationClip Renamed(string newName, bool? looping = null, float? newLength = null)
    {
        var c = new AnimationClip(newName, newLength ?? length, looping ?? loop, pose);
        foreach (var e in _events) c._events.Add(e);
        return c;
    }
}

/// <summary>
/// The clips and transitions of one kind of object, shared by all its animators.
/// A transition moves to a state when its condition holds (from one state, or from any state when from is null).
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    readonly List<(string? from, string to, Func<Animator, bool> when)> _transitions = new();

    public AnimatorController(string name, string defaultState = "New State")
    {
        this.name = name;
        this.defaultState = defaultState;
    }

    public string name { get; }
    /// <summary>The state an animator starts in; a state without a clip holds the rest pose.</summary>
    public string defaultState { get; set; }
    public IReadOnlyDictionary<string, AnimationClip> clips => _clips;
    internal IReadOnlyList<(string? from, string to, Func<Animator, bool> when)> transitions => _transitions;

    public AnimatorController Add(AnimationClip clip)
    {
        _clips[clip.name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public bool HasState(string name) => name == defaultState || _clips.ContainsKey(name);

    public AnimatorController AddTransition(string? from, string to, Func<Animator, bool> when)
    {
        _transitions.Add((from, to, when));
        return this;
    }
}

/// <summary>What a layer plays now.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, bool loop, float normalizedTime, float length, float speed)
    {
        this.name = name;
        this.loop = loop;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
    }

    public string name { get; }
    public bool loop { get; }
    /// <summary>Played fraction: grows past 1 on looping clips (the whole part counts loops); held at 1 at the end of a one-shot.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool IsName(string stateName) => name == stateName;
}
