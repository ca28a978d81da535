/*
 * Computes audio samples in float buffers and wraps them as clips. Effect picks a recipe per
 * sound: Tone and Noise fill a buffer directly, Repeat lays copies of one in a row, and Notes
 * strings pitched notes together. Tune mixes bass, chords, melody and ticks into one buffer with
 * AddNote, then scales the sum with Normalise. Envelope shapes the start and end of the tones,
 * noises and notes, and a Timbre function gives a note its colour. No state is shared between
 * calls: each makes its own buffer and random generator.
 */
namespace Campus.Engine.Audio;

/// <summary>Kinds of short effects the synthesiser makes; the game picks one for each of its sounds.</summary>
public enum SynthSound
{
    /// <summary>
    /// The position of a name sets the random seed in Effect, so inserting or reordering names
    /// changes the noise of the sounds that move.
    /// </summary>
    Click, Chime, Coin, Reward, Error, Pop, Chop, Sizzle, Water, Splash, Brush, Scribble, Typing, Piano,
    Song, Snore, Page, Flush, Whoosh, Phone, Ball, Swish, Cheer, Engine, Brake, Washer, Tick,
}

public enum SynthTune { Day1, Day2, Night }

/// <summary>
/// Makes every clip at start-up from code: short effects from tones, sweeps and filtered noise, and three
/// looping tunes (two bright day tunes, a slow night tune) from a chord progression and a seeded melody.
/// The same input always gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second. Partials need to stay below half of this, 11025 Hz, or they fold back as
    /// false pitches; the fifth harmonic of note 88 in Coin is near 6593 Hz.
    /// </summary>
    public const int Rate = 22050;
    const float Tau = MathF.PI * 2f;

    public static AudioClip Effect(SynthSound kind, string? name = null)
    {
        var rnd = new Random(1000 + (int)kind);
        float[] b;
        switch (kind)
        {
            case SynthSound.Click: b = Tone(0.05f, 1400, 1400, 0.001f, 0.04f, 0.5f); break;
            case SynthSound.Tick: b = Tone(0.03f, 2200, 2000, 0.001f, 0.025f, 0.4f); break;
            case SynthSound.Pop: b = Tone(0.12f, 300, 900, 0.002f, 0.1f, 0.6f); break;
            case SynthSound.Chime: b = Notes(new[] { 76, 83 }, 0.16f, 0.5f, Bell); break;
            case SynthSound.Coin: b = Notes(new[] { 83, 88 }, 0.07f, 0.35f, Square); break;
            case SynthSound.Reward: b = Notes(new[] { 72, 76, 79, 84 }, 0.09f, 0.4f, Bell); break;
            case SynthSound.Error: b = Notes(new[] { 55, 52 }, 0.15f, 0.25f, Square); break;
            // Four hits starting 0.22 s apart, each 0.06 s long, give a clip of about 0.72 s.
            case SynthSound.Chop: b = Repeat(Noise(rnd, 0.06f, 0.002f, 0.05f, 0.6f, 0.5f), 4, 0.22f); break;
            case SynthSound.Sizzle: b = Noise(rnd, 1.2f, 0.05f, 0.3f, 0.25f, 0.05f, tremolo: 9f); break;
            case SynthSound.Water: b = Noise(rnd, 1.2f, 0.1f, 0.3f, 0.3f, 0.6f, tremolo: 3f); break;
            case SynthSound.Splash: b = Noise(rnd, 0.5f, 0.01f, 0.45f, 0.5f, 0.4f); break;
            case SynthSound.Brush: b = Repeat(Noise(rnd, 0.12f, 0.02f, 0.1f, 0.35f, 0.2f), 5, 0.16f); break;
            case SynthSound.Scribble: b = Repeat(Noise(rnd, 0.08f, 0.01f, 0.07f, 0.25f, 0.1f), 6, 0.11f); break;
            case SynthSound.Typing: b = Repeat(Tone(0.03f, 1800, 1200, 0.001f, 0.025f, 0.35f), 8, 0.09f); break;
            case SynthSound.Page: b = Noise(rnd, 0.25f, 0.05f, 0.2f, 0.3f, 0.3f); break;
            case SynthSound.Piano: b = Notes(new[] { 60, 64, 67, 72, 67, 64 }, 0.22f, 0.45f, Bell); break;
            case SynthSound.Song: b = Notes(new[] { 67, 69, 71, 72, 71, 69 }, 0.25f, 0.35f, Voice); break;
            case SynthSound.Snore: b = Tone(1.4f, 90, 70, 0.5f, 0.8f, 0.35f, noise: 0.4f, rnd: rnd); break;
            case SynthSound.Flush: b = Noise(rnd, 1.5f, 0.05f, 1.2f, 0.45f, 0.7f, tremolo: 1.5f); break;
            case SynthSound.Whoosh: b = Noise(rnd, 0.4f, 0.15f, 0.25f, 0.4f, 0.3f); break;
            case SynthSound.Phone: b = Repeat(Tone(0.4f, 880, 880, 0.01f, 0.05f, 0.3f, vibrato: 20f), 2, 0.6f); break;
            case SynthSound.Ball: b = Tone(0.15f, 160, 80, 0.002f, 0.14f, 0.7f); break;
            case SynthSound.Swish: b = Noise(rnd, 0.3f, 0.05f, 0.2f, 0.35f, 0.15f); break;
            case SynthSound.Cheer: b = Noise(rnd, 1.5f, 0.2f, 0.8f, 0.35f, 0.45f, tremolo: 6f); break;
            case SynthSound.Engine: b = Tone(1.2f, 70, 110, 0.2f, 0.3f, 0.35f, noise: 0.3f, rnd: rnd, harmonics: true); break;
            case SynthSound.Brake: b = Tone(0.6f, 1900, 1500, 0.02f, 0.3f, 0.2f, noise: 0.3f, rnd: rnd); break;
            case SynthSound.Washer: b = Tone(1.5f, 55, 60, 0.2f, 0.3f, 0.3f, noise: 0.5f, rnd: rnd, tremolo: 2f); break;
            // A kind without a case of its own gets a plain 440 Hz beep instead of an exception.
            default: b = Tone(0.1f, 440, 440, 0.01f, 0.05f, 0.3f); break;
        }
        return new AudioClip(name ?? kind.ToString(), b, Rate);
    }

    // ---- effects ----

    static float[] Tone(float seconds, float f0, float f1, float attack, float release, float gain,
                        float noise = 0f, Random? rnd = null, bool harmonics = false, float vibrato = 0f, float tremolo = 0f)
    {
        int n = (int)(seconds * Rate);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (i / (float)n);
            if (vibrato > 0) f *= 1f + 0.02f * MathF.Sin(Tau * vibrato * t);
            // Phase is summed in cycles, sample by sample, because the frequency changes along the
            // way. Computing it as frequency times time would make glides and vibrato run to wrong
            // pitches.
            phase += f / Rate;
            float p = (float)(phase % 1.0) * Tau;
            float v = MathF.Sin(p);
            if (harmonics) v = 0.6f * v + 0.3f * MathF.Sin(2 * p) + 0.2f * MathF.Sin(3 * p);
            // Noise is blended in only when a generator is passed too; a noise amount alone has no
            // effect.
            if (noise > 0 && rnd != null) v = v * (1 - noise) + noise * ((float)rnd.NextDouble() * 2 - 1);
            // Tremolo swings the level between 0.2 and 1.
            if (tremolo > 0) v *= 0.6f + 0.4f * MathF.Sin(Tau * tremolo * t);
            b[i] = v * gain * Envelope(t, seconds, attack, release);
        }
        return b;
    }

    /// <summary>Noise through a one-pole low-pass; tone 0 is dull, 1 is bright.</summary>
    static float[] Noise(Random rnd, float seconds, float attack, float release, float gain, float tone, float tremolo = 0f)
    {
        int n = (int)(seconds * Rate);
        var b = new float[n];
        // The share of the gap to each new random value that the output closes per sample. Tone 0
        // gives 0.05, which smooths heavily, and tone 1 gives 0.95, which nearly follows the raw
        // noise.
        float a = 0.05f + 0.9f * tone, y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y += a * (((float)rnd.NextDouble() * 2 - 1) - y);
            float v = y;
            if (tremolo > 0) v *= 0.55f + 0.45f * MathF.Sin(Tau * tremolo * t);
            b[i] = v * gain * Envelope(t, seconds, attack, release);
        }
        return b;
    }

    /// <summary>
    /// Linear fade in and out, as a factor from 0 to 1. The two multiply, so they may overlap in a
    /// short sound. With length 0.05 and release 0.04, t = 0.03 leaves 0.02 s and gives 0.5.
    /// </summary>
    static float Envelope(float t, float len, float attack, float release)
    {
        float e = 1f;
        if (attack > 0 && t < attack) e = t / attack;
        float left = len - t;
        if (release > 0 && left < release) e *= MathF.Max(0, left / release);
        return e;
    }

    /// <summary>
    /// Starts a copy at each interval and adds it in, so copies longer than the interval overlap.
    /// Every second copy is at 0.8 strength to sound less mechanical. Expects at least one
    /// repetition, as the length is the last start plus one copy.
    /// </summary>
    static float[] Repeat(float[] one, int times, float every)
    {
        int step = (int)(every * Rate);
        var b = new float[step * (times - 1) + one.Length];
        for (int k = 0; k < times; k++)
            for (int i = 0; i < one.Length; i++) b[k * step + i] += one[i] * (k % 2 == 0 ? 1f : 0.8f);
        return b;
    }

    /// <summary>
    /// Takes the phase in radians, folded into one turn, and the seconds since the note began,
    /// which drive the decay. Harmonics must be whole multiples of the phase, or the fold would
    /// cause a jump and a click.
    /// </summary>
    delegate float Timbre(float phase, float t);

    /// <summary>
    /// The second harmonic has an extra decay on top of the common one, so the note starts bright
    /// and soon mellows.
    /// </summary>
    static float Bell(float p, float t) => (MathF.Sin(p) + 0.35f * MathF.Sin(2 * p) * MathF.Exp(-t * 6) + 0.15f * MathF.Sin(3 * p)) * MathF.Exp(-t * 3.5f);
    static float Square(float p, float t) => (MathF.Sin(p) + MathF.Sin(3 * p) / 3f + MathF.Sin(5 * p) / 5f) * 0.8f;
    static float Voice(float p, float t) => (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p) + 0.25f * MathF.Sin(3 * p)) * 0.6f;
    static float Pad(float p, float t) => (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p + 0.5f)) * 0.7f;
    static float Pluck(float p, float t) => (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p)) * MathF.Exp(-t * 5f);
    static float Bass(float p, float t) => (MathF.Sin(p) + 0.25f * MathF.Sin(2 * p)) * MathF.Exp(-t * 1.5f);

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 notes up doubles it, so 81 is 880 Hz.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Notes start one interval apart but last 0.25 s longer, so each rings into the next. The 0.3
    /// s of extra buffer holds the last tail: two notes at 0.16 s make 0.62 s.
    /// </summary>
    static float[] Notes(int[] notes, float each, float gain, Timbre timbre)
    {
        var b = new float[(int)((each * notes.Length + 0.3f) * Rate)];
        for (int k = 0; k < notes.Length; k++) AddNote(b, (int)(k * each * Rate), each + 0.25f, Midi(notes[k]), gain, timbre, 0.005f, 0.2f, wrap: false);
        return b;
    }

    static void AddNote(float[] b, int start, float seconds, float freq, float gain, Timbre timbre, float attack, float release, bool wrap)
    {
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            // With wrap, a tail past the end is mixed into the start, so a looping tune has no gap
            // at the seam. The length is subtracted once, so a note must overrun by less than a
            // whole buffer.
            if (at >= b.Length) { if (!wrap) break; at -= b.Length; }
            float t = i / (float)Rate;
            float p = Tau * freq * t;
            b[at] += timbre(p % Tau + 0f, t) * gain * Envelope(t, seconds, attack, release);
        }
    }

    // ---- tunes ----

    public static AudioClip Tune(SynthTune tune, string? name = null)
    {
        // Chords as scale degrees (0-based) in a major or minor scale.
        int[] major = { 0, 2, 4, 5, 7, 9, 11 }, minor = { 0, 2, 3, 5, 7, 8, 10 };
        (int root, int[] scale, int bpm, int[] chords, Timbre lead, Timbre keys, float swing, int seed) = tune switch
        {
            SynthTune.Day1 => (60, major, 112, new[] { 0, 4, 5, 3 }, (Timbre)Pluck, (Timbre)Pad, 0f, 11),
            SynthTune.Day2 => (65, major, 100, new[] { 0, 5, 1, 4 }, (Timbre)Bell, (Timbre)Pad, 0.08f, 23),
            _ => (57, minor, 70, new[] { 0, 5, 2, 6 }, (Timbre)Bell, (Timbre)Pad, 0f, 37),
        };
        bool night = tune == SynthTune.Night;
        var rnd = new Random(seed);
        const int bars = 16, beatsPerBar = 4;
        float beat = 60f / bpm;
        // 64 beats in all; at 112 beats a minute that is about 34.3 s.
        int total = (int)(bars * beatsPerBar * beat * Rate);
        var b = new float[total];
        // Turns a scale degree into a note number, with degrees outside 0 to 6 moving by octaves.
        // Division rounds toward zero, so a negative remainder takes one octave more off. With
        // root 60 in major, degree 7 gives 72 and degree -2 gives 60 - 12 + 9 = 57.
        int Degree(int deg, int octave) => root + 12 * (octave + Math.DivRem(deg, 7, out int r) - (r < 0 ? 1 : 0)) + scale[((r % 7) + 7) % 7];

        int lastDeg = 0;
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = chords[bar % chords.Length];
            int barStart = (int)(bar * beatsPerBar * beat * Rate);
            // Bass on the chord root, keys on the triad.
            AddNote(b, barStart, beat * (night ? 4f : 2f), Midi(Degree(chord, -2)), night ? 0.16f : 0.2f, Bass, 0.01f, 0.3f, true);
            if (!night) AddNote(b, barStart + (int)(2 * beat * Rate), beat * 2f, Midi(Degree(chord + 4, -2)), 0.16f, Bass, 0.01f, 0.3f, true);
            // Every other scale degree from the chord root makes a triad, and the scale decides
            // whether it is major or minor: chord 5 in Day1 gives notes 57, 60 and 64, a minor
            // chord.
            foreach (int d in new[] { 0, 2, 4 })
                AddNote(b, barStart, beat * 4f, Midi(Degree(chord + d, -1)), night ? 0.06f : 0.045f, Pad, 0.15f, 0.5f, true);

            // Melody: chord tones on strong beats, steps between, a rest now and then.
            int slots = night ? 4 : 8;
            float len = beatsPerBar * beat / slots;
            for (int s = 0; s < slots; s++)
            {
                // A rest leaves lastDeg alone, so the next step continues from the last note
                // heard. Melody and ticks draw from one generator, so adding or removing a draw
                // changes everything after it.
                if (rnd.NextDouble() < (night ? 0.3 : 0.18)) continue;
                // True on the first and third beats: slots 0 and 4 of 8, or 0 and 2 of 4.
                bool strong = s % (slots / 2) == 0;
                int deg;
                if (strong) deg = chord + new[] { 0, 2, 4 }[rnd.Next(3)];
                else deg = lastDeg + rnd.Next(-2, 3);
                // Chord tones reach at most degree 10, so this limits just the stepwise notes,
                // which could otherwise wander off.
                deg = Math.Clamp(deg, -2, 11);
                if (bar == bars - 1 && s >= slots - 2) deg = 7; // home at the end of the loop
                lastDeg = deg;
                // Delays the odd slots; in Day2 a slot is 0.3 s, so the shift is 0.024 s.
                float swingShift = (s % 2 == 1) ? swing * len : 0f;
                int at = barStart + (int)((s * len + swingShift) * Rate);
                AddNote(b, at, len * (night ? 1.6f : 1.1f), Midi(Degree(deg, 0)), night ? 0.16f : 0.17f, lead, 0.005f, 0.12f, true);
            }
            // A soft tick on the beat keeps the day tunes moving.
            if (!night)
                for (int k = 0; k < beatsPerBar; k++)
                {
                    int at = barStart + (int)(k * beat * Rate);
                    // A noise burst of about 27 ms that has faded to under 1% by its last sample.
                    // Unlike the notes it does not wrap, hence the bound on total.
                    for (int i = 0; i < 600 && at + i < total; i++)
                        b[at + i] += ((float)rnd.NextDouble() * 2 - 1) * 0.035f * MathF.Exp(-i / 120f);
                }
        }
        // The layers add up to a peak not known beforehand, so the level is set after the last one
        // is mixed in.
        Normalise(b, 0.8f);
        return new AudioClip(name ?? tune.ToString(), b, Rate);
    }

    static void Normalise(float[] b, float peak)
    {
        float m = 0;
        foreach (var v in b) m = MathF.Max(m, MathF.Abs(v));
        // A silent buffer stays as it is; dividing by a peak near zero would blow the samples up.
        if (m < 1e-6f) return;
        float k = peak / m;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
    }
}
