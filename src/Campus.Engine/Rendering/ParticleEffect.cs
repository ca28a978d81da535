/*
 * Simulates one effect's particles in a fixed array of slots and shows them as child shapes in the
 * world or as circles on the screen. Setup sizes the slots from the template and has to come
 * first, as there are none before it; Restart then rewinds the clock, and Update passes each
 * frame's time to Simulate, which emits, ages and moves particles. A particle and its shape share
 * one index, and screen effects leave the shape array empty, hence the index checks before a shape
 * is touched. A looping effect runs until Stop, while others end themselves in Simulate.
 */
using System.Numerics;

namespace Campus.Engine;

/// <summary>
/// One playing effect. World particles are pooled child shapes in the effect's local space (so its
/// position, direction and scale apply); screen particles are in pixels and drawn by the effects' screen layer.
/// </summary>
public sealed class ParticleEffect : Component
{
    struct Particle
    {
        public Vector3 pos, vel, from;
        public float age, life, size;
        public Color color;
        public bool alive;
    }

    Particle[] _p = Array.Empty<Particle>();
    ShapeRenderer?[] _shapes = Array.Empty<ShapeRenderer?>();
    /// <summary>
    /// The carry holds the fraction of a particle still owed between steps: a rate of 10 with steps
    /// of 0.05 s adds 0.5 each time, so one particle appears every second step.
    /// </summary>
    float _clock, _emitCarry;
    int _cycle;
    Random _random = new(1);

    public ParticleTemplate template { get; private set; } = new("none");
    public bool isPlaying { get; private set; }
    public float time => _clock;
    public int aliveCount { get; private set; }
    /// <summary>Screen effects: where the particles burst and where they fly to, in pixels.</summary>
    public Vector2 screenFrom { get; set; }
    public Vector2 screenTo { get; set; }

    internal void Setup(ParticleTemplate t, int seed)
    {
        template = t;
        // Restart does not reseed, so replays of a pooled effect continue the sequence and differ
        // from each other.
        _random = new Random(seed);
        int n = Math.Max(1, t.maxParticles);
        _p = new Particle[n];
        if (t.space == ParticleSpace.World)
        {
            _shapes = new ShapeRenderer?[n];
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject("p" + i, transform);
                var r = o.AddComponent<ShapeRenderer>();
                r.shape = t.shape;
                _shapes[i] = r;
                o.SetActive(false);
            }
        }
    }

    /// <summary>Stops, clears and plays again from the start.</summary>
    public void Restart()
    {
        Clear();
        _clock = 0;
        // No cycle counts as burst yet, so the first step past the start delay emits the burst,
        // even for cycle 0.
        _cycle = -1;
        _emitCarry = 0;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        Clear();
    }

    void Clear()
    {
        for (int i = 0; i < _p.Length; i++)
        {
            _p[i].alive = false;
            if (i < _shapes.Length && _shapes[i] is { } s && s.sceneObject.activeSelf) s.sceneObject.SetActive(false);
        }
        aliveCount = 0;
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        Simulate(template.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances the effect (public so tests and previews can drive it).</summary>
    public void Simulate(float dt)
    {
        var t = template;
        _clock += dt;
        float local = _clock - t.startDelay;
        if (local >= 0)
        {
            // With a duration of 2, a local time of 5 falls in cycle 2. A step that skips over
            // several cycles still gives one burst.
            int cycle = t.loop ? (int)(local / MathF.Max(0.01f, t.duration)) : 0;
            if (cycle != _cycle && (t.loop || _cycle < 0))
            {
                _cycle = cycle;
                for (int i = 0; i < t.burstCount; i++) Emit();
            }
            if (t.rate > 0 && (t.loop || local <= t.duration))
            {
                _emitCarry += t.rate * dt;
                while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
            }
        }
        int alive = 0;
        for (int i = 0; i < _p.Length; i++)
        {
            ref var p = ref _p[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.life)
            {
                p.alive = false;
                if (i < _shapes.Length && _shapes[i] is { } dead) dead.sceneObject.SetActive(false);
                continue;
            }
            alive++;
            float k = p.age / p.life;
            if (t.space == ParticleSpace.Screen && k > t.flightStart)
            {
                // Flying home: ease from where the burst left it to the target, then rest there as it fades.
                float f = MathF.Min(1f, (k - t.flightStart) / (0.85f - t.flightStart));
                // Smoothstep, so the flight starts and ends gently. With flightStart 0.3, k =
                // 0.575 gives f = 0.5, and from k = 0.85 the particle rests on the target.
                f = f * f * (3f - 2f * f);
                if (p.from == default) p.from = p.pos;
                p.pos = Vector3.Lerp(p.from, new Vector3(screenTo, 0), f);
            }
            else
            {
                p.vel += t.gravity * dt;
                p.pos += p.vel * dt;
            }
            if (i < _shapes.Length && _shapes[i] is { } s)
            {
                var st = s.transform;
                st.localPosition = p.pos;
                // The end size keeps the particle's random factor: size 0.42 from a start size of
                // 0.35 is 1.2 times, so an end size of 0.15 becomes 0.18.
                float size = MathUtil.Lerp(p.size, t.endSize * (p.size / MathF.Max(1e-4f, t.startSize)), k);
                s.size = new Vector3(size);
                s.color = t.fadeOut ? p.color.WithAlpha(p.color.a * (1f - k * k)) : p.color;
            }
        }
        aliveCount = alive;
        float end = t.startDelay + t.duration + t.startLifetime;
        // Lifetimes vary up to 1.2 times startLifetime, so the clock alone could cut off the last
        // particles.
        if (!t.loop && _clock > end && alive == 0) isPlaying = false;
    }

    void Emit()
    {
        var t = template;
        int slot = -1;
        for (int i = 0; i < _p.Length; i++) if (!_p[i].alive) { slot = i; break; }
        // With all slots in use the new particle is dropped; live ones are not replaced.
        if (slot < 0) return;
        float speed = t.minSpeed + (float)_random.NextDouble() * (t.maxSpeed - t.minSpeed);
        // The square root spreads directions over the cone instead of crowding them at its axis: a
        // draw of 0.25 gives half the spread angle.
        float ang = t.spread * MathUtil.Deg2Rad * MathF.Sqrt((float)_random.NextDouble());
        float az = (float)_random.NextDouble() * MathF.PI * 2f;
        var dir = new Vector3(MathF.Sin(ang) * MathF.Cos(az), MathF.Cos(ang), MathF.Sin(ang) * MathF.Sin(az));
        ref var p = ref _p[slot];
        p.alive = true;
        p.age = 0;
        p.life = t.startLifetime * (0.8f + 0.4f * (float)_random.NextDouble());
        p.size = t.startSize * (0.8f + 0.4f * (float)_random.NextDouble());
        p.color = t.colors.Length == 0 ? Color.White : t.colors[_random.Next(t.colors.Length)];
        // Slots are reused, and a start point left from the last particle would make this one fly
        // from there.
        p.from = default;
        if (t.space == ParticleSpace.Screen)
        {
            // Pixels, y down: the cone opens upward on screen.
            p.pos = new Vector3(screenFrom, 0);
            p.vel = new Vector3(dir.X, -dir.Y, 0) * speed;
        }
        else
        {
            p.pos = Vector3.Zero;
            p.vel = dir * speed;
            if (_shapes[slot] is { } s)
            {
                s.transform.localPosition = p.pos;
                s.size = new Vector3(p.size);
                s.color = p.color;
                s.sceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Screen particles: position in pixels, size and colour of each live one.</summary>
    internal void DrawScreen(IDraw2D draw)
    {
        var t = template;
        for (int i = 0; i < _p.Length; i++)
        {
            ref var p = ref _p[i];
            if (!p.alive) continue;
            float k = p.age / p.life;
            float size = MathUtil.Lerp(p.size, t.endSize, k);
            // Opaque until 90% of life, so the particle is seen arriving, then fading linearly: k
            // = 0.95 leaves half the alpha.
            var c = t.fadeOut && k > 0.9f ? p.color.WithAlpha(p.color.a * (1f - (k - 0.9f) * 10f)) : p.color;
            draw.Circle(new Vector2(p.pos.X, p.pos.Y), size, c);
        }
    }
}
