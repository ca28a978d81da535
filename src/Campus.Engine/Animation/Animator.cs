using System.Reflection;

namespace Campus.Engine.Animation;

/// <summary>
/// Plays a controller's clips on its object: the current state, its time, float and bool parameters,
/// clip events sent to the object's components by method name, and bone lookup by path for props.
/// One layer. Time advances with the scaled frame time times speed.
/// </summary>
public sealed class Animator : Component
{
    static readonly Dictionary<string, int> Hashes = new(StringComparer.Ordinal);
    static readonly Dictionary<(Type, string), MethodInfo?> Receivers = new();

    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, bool> _bools = new();
    readonly Dictionary<string, Transform?> _bones = new(StringComparer.Ordinal);
    AnimatorController? _controller;
    AnimationClip? _clip;
    string _state = "New State";
    float _time;

    public float speed { get; set; } = 1f;
    /// <summary>Set by the figure builders: the pose functions read their bones from here.</summary>
    public object? rig { get; set; }

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bones.Clear();
            Play(value?.defaultState ?? "New State");
        }
    }

    public string currentStateName => _state;
    public AnimationClip? currentClip => _clip;
    /// <summary>Seconds into the current state (not wrapped).</summary>
    public float stateTime => _time;

    /// <summary>A stable id for a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        lock (Hashes)
        {
            if (!Hashes.TryGetValue(name, out int h)) { h = Hashes.Count + 1; Hashes[name] = h; }
            return h;
        }
    }

    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public void SetBool(int id, bool value) => _bools[id] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>
    /// Switches to a state at a normalised time. Without a time, another state starts from its beginning and
    /// the state already playing goes on undisturbed. An unknown name keeps the current state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (stateName == _state && (_clip != null || _controller?.GetClip(stateName) == null)) return;
            normalizedTime = 0f;
        }
        var clip = _controller?.GetClip(stateName);
        if (clip == null && (_controller == null || stateName != _controller.defaultState) && stateName != "New State")
        {
            Log.Warn($"Animator on '{(isDestroyed ? "?" : sceneObject.name)}' has no state '{stateName}'");
            return;
        }
        _state = stateName;
        _clip = clip;
        _time = Math.Max(0, normalizedTime) * (clip?.length ?? 1f);
        clip?.pose?.Invoke(this, SampleTime());
    }

    /// <summary>Blends are not modelled: the state starts at once.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1) => Play(stateName, layer);

    public bool HasState(string stateName) => _controller?.HasState(stateName) == true;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_clip == null) return new AnimatorStateInfo(_state, true, 0f, 1f, speed);
        float n = _time / _clip.length;
        if (!_clip.loop) n = MathF.Min(n, 1f);
        return new AnimatorStateInfo(_state, _clip.loop, n, _clip.length, speed);
    }

    float SampleTime()
    {
        if (_clip == null) return 0;
        if (!_clip.loop) return MathF.Min(_time, _clip.length);
        return _time % _clip.length;
    }

    /// <summary>A bone or any child by path below this object ("Bip001/Bip001 Pelvis/..."), cached.</summary>
    public Transform? GetBone(string path)
    {
        if (_bones.TryGetValue(path, out var t) && (t == null || !t.sceneObject.isDestroyed)) return t;
        t = transform.Find(path);
        _bones[path] = t;
        return t;
    }

    protected internal override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves time on, runs transitions, sends the events passed and poses the figure.</summary>
    public void Advance(float dt)
    {
        if (_controller != null)
        {
            // By index: every animated figure runs this each frame, and an interface enumerator would allocate.
            var transitions = _controller.transitions;
            for (int i = 0; i < transitions.Count; i++)
            {
                var (from, to, when) = transitions[i];
                if ((from == null || from == _state) && to != _state && when(this)) { Play(to); break; }
            }
        }
        if (_clip == null) return;
        float step = dt * speed;
        if (step < 0) step = 0;
        float before = _time;
        _time += step;
        if (_clip.events.Count > 0) SendEvents(before, _time);
        _clip?.pose?.Invoke(this, SampleTime());
    }

    void SendEvents(float from, float to)
    {
        var clip = _clip!;
        float len = clip.length;
        if (!clip.loop)
        {
            from = MathF.Min(from, len);
            to = MathF.Min(to, len);
            if (to <= from) return;
            Fire(clip, from, to, from == 0);
            return;
        }
        // Walk the loop cycles the step covers (at most a few per frame).
        int c0 = (int)MathF.Floor(from / len), c1 = (int)MathF.Floor(to / len);
        for (int c = c0; c <= c1 && c <= c0 + 4; c++)
        {
            float a = c == c0 ? from - c * len : 0f;
            float b = c == c1 ? to - c * len : len;
            Fire(clip, a, b, c != c0 || from == 0);
            if (_clip != clip) return;
        }
    }

    void Fire(AnimationClip clip, float a, float b, bool includeStart)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool hit = (e.time > a || (includeStart && e.time == a)) && e.time <= b;
            if (!hit) continue;
            SendMessage(e.functionName, e.parameter);
            if (_clip != clip || isDestroyed) return; // an event switched the state
        }
    }

    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public void SendMessage(string method, object? parameter = null)
    {
        foreach (var c in sceneObject.Components.ToArray())
        {
            var m = Receiver(c.GetType(), method);
            if (m == null) continue;
            var ps = m.GetParameters();
            try { m.Invoke(c, ps.Length == 0 ? null : new[] { parameter }); }
            catch (TargetInvocationException ex) { Log.Error($"Animation event {method} on '{sceneObject.name}' failed", ex.InnerException ?? ex); }
        }
    }

    static MethodInfo? Receiver(Type t, string name)
    {
        lock (Receivers)
        {
            if (Receivers.TryGetValue((t, name), out var m)) return m;
            m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                 .FirstOrDefault(x => x.Name == name && x.GetParameters().Length <= 1);
            Receivers[(t, name)] = m;
            return m;
        }
    }
}
