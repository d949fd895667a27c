namespace Tessera.Desktop;

/// <summary>
/// The game's sounds, synthesized: soft-enveloped sines with a few partials and a little filtered noise.
/// Every clip is a fixed function of its name, so it sounds the same each run.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The looping music; every other clip is a short effect.</summary>
    public const string Music = "bgm";

    public static readonly IReadOnlyList<string> ClipNames =
        ["button", "select", "remove0", "remove1", "remove2", "remove3", "remove4", "remove5", "miss", "hint", "undo", "clear", "lose", "coin", Music];

    // C major pentatonic from C5 upwards, and the step each combo climbs.
    private static readonly float[] Pentatonic = [523.25f, 587.33f, 659.26f, 783.99f, 880.00f, 1046.50f, 1174.66f, 1318.51f, 1567.98f, 1760.00f, 2093.00f];

    public static float[] Clip(string name) => name switch
    {
        "button" => Button(),
        "select" => Render(0.07f, b => b.Tone(0, 1568, 0.04f, 0.32f, 0.001f, 0.018f, [1, 0.25f])),
        "miss" => Miss(),
        "hint" => Hint(),
        "undo" => Undo(),
        "clear" => Clear(),
        "lose" => Lose(),
        "coin" => Render(0.45f, b =>
        {
            b.Tone(0, 1975.5f, 0.08f, 0.3f, 0.002f, 0.05f, [1, 0.3f]);
            b.Tone(0.075f, 2637.0f, 0.35f, 0.3f, 0.002f, 0.12f, [1, 0.3f, 0.1f]);
        }),
        Music => Bgm(),
        _ when name.StartsWith("remove", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out int combo) && combo is >= 0 and <= 5 => Chime(combo),
        _ => throw new ArgumentException($"no clip named {name}", nameof(name)),
    };

    /// <summary>A soft pop: a sine that drops in pitch, with a faint click of filtered noise.</summary>
    private static float[] Button() => Render(0.09f, b =>
    {
        b.Sweep(0, 0.08f, 900, 420, 0.45f, 0.002f, 0.022f);
        b.Noise(0, 0.015f, 0.06f, 0.12f, 0.002f, 0.004f);
    });

    /// <summary>A bell-like chime a pentatonic step higher for each combo count, with a quieter fifth above.</summary>
    private static float[] Chime(int combo) => Render(0.6f, b =>
    {
        float f = Pentatonic[3 + combo];
        b.Tone(0, f, 0.6f, 0.32f, 0.003f, 0.16f, [1, 0.35f, 0.12f]);
        b.Tone(0.035f, f * 1.5f, 0.5f, 0.13f, 0.003f, 0.12f, [1, 0.2f]);
    });

    /// <summary>A low, short, rounded buzz that bends down.</summary>
    private static float[] Miss() => Render(0.24f, b =>
    {
        b.Sweep(0, 0.22f, 150, 110, 0.3f, 0.005f, 0.08f, [1, 0.5f, 0.33f, 0.2f, 0.12f]);
    });

    private static float[] Hint() => Render(0.55f, b =>
    {
        float[] notes = [1318.51f, 1567.98f, 1975.53f, 2637.02f];
        for (int i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.05f, notes[i], 0.35f, 0.2f, 0.002f, 0.08f, [1, 0.2f]);
        }
    });

    /// <summary>A swish played backwards: filtered noise that swells, sweeping down, then stops short.</summary>
    private static float[] Undo() => Render(0.26f, b =>
    {
        b.SwellNoise(0, 0.24f, 0.5f);
        b.Sweep(0.02f, 0.22f, 1400, 600, 0.12f, 0.2f, 0.02f);
    });

    /// <summary>A rising arpeggio to a held major chord.</summary>
    private static float[] Clear() => Render(1.5f, b =>
    {
        float[] arpeggio = [523.25f, 659.26f, 783.99f];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            b.Tone(i * 0.11f, arpeggio[i], 0.3f, 0.24f, 0.004f, 0.12f, [1, 0.4f, 0.2f]);
        }
        foreach (float f in (ReadOnlySpan<float>)[523.25f, 659.26f, 783.99f, 1046.5f])
        {
            b.Tone(0.33f, f, 1.15f, 0.15f, 0.01f, 0.45f, [1, 0.4f, 0.2f, 0.1f]);
        }
    });

    /// <summary>Three gentle falling notes.</summary>
    private static float[] Lose() => Render(1.3f, b =>
    {
        float[] notes = [783.99f, 659.26f, 523.25f];
        for (int i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.28f, notes[i] / 2, i == 2 ? 0.75f : 0.4f, 0.3f, 0.01f, i == 2 ? 0.3f : 0.15f, [1, 0.3f, 0.1f]);
        }
    });

    /// <summary>
    /// A calm 8-bar loop at 90 beats a minute (about 21 s) in C pentatonic: a soft pad, a plucked bass and a
    /// bell melody. Tails past the end wrap to the start, so the loop point is seamless.
    /// </summary>
    private static float[] Bgm()
    {
        const float beat = 60f / 90;
        var b = new Builder(8 * 4 * beat, wrap: true);
        (float bass, float[] pad)[] chords =
        [
            (130.81f, [261.63f, 329.63f, 392.00f]),
            (110.00f, [220.00f, 261.63f, 329.63f]),
            (146.83f, [293.66f, 392.00f, 440.00f]),
            (98.00f, [196.00f, 261.63f, 293.66f]),
        ];
        for (int bar = 0; bar < 8; bar++)
        {
            (float bass, float[] pad) = chords[bar / 2];
            float t = bar * 4 * beat;
            if (bar % 2 == 0)
            {
                foreach (float f in pad)
                {
                    b.Pad(t, 8 * beat, f, 0.05f);
                }
            }
            b.Tone(t, bass, 1.6f, 0.22f, 0.01f, 0.5f, [1, 0.3f]);
            b.Tone(t + 2 * beat, bass * 1.5f, 1.2f, 0.12f, 0.01f, 0.4f, [1, 0.3f]);
        }
        // (beat, pentatonic step, length in beats)
        (float at, int step, float length)[] melody =
        [
            (0, 4, 1), (1, 3, 1), (2, 2, 2), (4.5f, 1, 0.5f), (5, 2, 1), (6, 0, 2),
            (8, 2, 1), (9, 4, 1), (10, 3, 1.5f), (11.5f, 2, 0.5f), (12, 1, 3),
            (16, 1, 1), (17, 2, 1), (18, 4, 1), (19, 5, 1), (20, 4, 2), (22, 3, 2),
            (24, 2, 1), (25, 1, 1), (26, 3, 2), (28, 2, 1.5f), (29.5f, 1, 0.5f), (30, 0, 2),
        ];
        foreach ((float at, int step, float length) in melody)
        {
            b.Tone(at * beat, Pentatonic[step], length * beat + 0.8f, 0.16f, 0.006f, 0.35f + length * 0.1f, [1, 0.18f, 0.06f, 0.03f]);
        }
        b.Limit();
        return b.Samples;
    }

    private static float[] Render(float seconds, Action<Builder> build)
    {
        var b = new Builder(seconds, wrap: false);
        build(b);
        b.Finish();
        return b.Samples;
    }

    /// <summary>Adds voices into one buffer of samples in −1…1.</summary>
    private sealed class Builder(float seconds, bool wrap)
    {
        private uint noise = 0x9E3779B9;

        public float[] Samples { get; } = new float[(int)(seconds * SampleRate)];

        /// <summary>
        /// A note: <paramref name="partials"/> are the amplitudes of the harmonics 1, 2, 3 …; it rises over
        /// <paramref name="attack"/> seconds, then decays exponentially with time constant <paramref name="decay"/>.
        /// </summary>
        public void Tone(float start, float frequency, float length, float gain, float attack, float decay, float[] partials)
        {
            var oscillators = new Oscillator[partials.Length];
            for (int h = 0; h < partials.Length; h++)
            {
                // Higher partials fade faster, as on struck metal.
                oscillators[h] = new Oscillator(frequency * (h + 1), partials[h], h * 3);
            }
            Add(start, length, t =>
            {
                float v = 0;
                for (int h = 0; h < oscillators.Length; h++)
                {
                    v += oscillators[h].Next();
                }
                return gain * v * Envelope(t, length, attack, decay);
            });
        }

        /// <summary>A sine gliding from one frequency to another, shaped like <see cref="Tone"/>.</summary>
        public void Sweep(float start, float length, float from, float to, float gain, float attack, float decay, float[]? partials = null)
        {
            float phase = 0;
            float[] amplitudes = partials ?? [1];
            Add(start, length, t =>
            {
                float f = from + (to - from) * (t / length);
                phase += MathF.Tau * f / SampleRate;
                float v = 0;
                for (int h = 0; h < amplitudes.Length; h++)
                {
                    v += amplitudes[h] * MathF.Sin(phase * (h + 1));
                }
                return gain * v * Envelope(t, length, attack, decay);
            });
        }

        /// <summary>Low-passed white noise with a fast envelope.</summary>
        public void Noise(float start, float length, float gain, float smoothing, float attack, float decay)
        {
            float low = 0;
            Add(start, length, t =>
            {
                low += (NextNoise() - low) * smoothing;
                return gain * low * Envelope(t, length, attack, decay);
            });
        }

        /// <summary>Noise swelling to a peak near its end while its brightness sweeps down, then cut short.</summary>
        public void SwellNoise(float start, float length, float gain)
        {
            float low = 0;
            Add(start, length, t =>
            {
                float x = t / length;
                low += (NextNoise() - low) * (0.5f - 0.42f * x);
                float swell = x < 0.85f ? MathF.Pow(x / 0.85f, 2) : (1 - x) / 0.15f;
                return gain * low * swell;
            });
        }

        /// <summary>A sustained, slowly swelling pair of slightly detuned sines.</summary>
        public void Pad(float start, float length, float frequency, float gain)
        {
            var a = new Oscillator(frequency, 1, 0);
            var b = new Oscillator(frequency * 1.004f, 0.7f, 0);
            Add(start, length, t =>
            {
                float swell = MathF.Min(t / 1.2f, 1) * MathF.Min((length - t) / 1.5f, 1);
                return gain * (a.Next() + b.Next()) * MathF.Max(swell, 0);
            });
        }

        /// <summary>Ends a short clip without a click, and keeps its peak below full scale.</summary>
        public void Finish()
        {
            int n = Math.Min(Samples.Length / 2, SampleRate / 500);
            for (int i = 0; i < n; i++)
            {
                Samples[^(i + 1)] *= i / (float)n;
            }
            Limit();
        }

        /// <summary>Scales the buffer down if its peak would clip.</summary>
        public void Limit()
        {
            float peak = 0;
            foreach (float v in Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            if (peak > 0.9f)
            {
                float k = 0.9f / peak;
                for (int i = 0; i < Samples.Length; i++)
                {
                    Samples[i] *= k;
                }
            }
        }

        private static float Envelope(float t, float length, float attack, float decay)
        {
            float rise = MathF.Min(t / attack, 1);
            float tail = MathF.Min((length - t) / 0.01f, 1);
            return rise * MathF.Exp(-MathF.Max(t - attack, 0) / decay) * MathF.Max(tail, 0);
        }

        /// <summary>Adds <paramref name="voice"/>(seconds since its start) over its span; a looping buffer wraps what passes its end.</summary>
        private void Add(float start, float length, Func<float, float> voice)
        {
            int first = (int)(start * SampleRate);
            int count = (int)(length * SampleRate);
            for (int i = 0; i < count; i++)
            {
                int at = first + i;
                if (at >= Samples.Length)
                {
                    if (!wrap)
                    {
                        break;
                    }
                    at %= Samples.Length;
                }
                Samples[at] += voice(i / (float)SampleRate);
            }
        }

        /// <summary>A decaying sine computed by rotating a vector one sample's angle at a time (no sine per sample).</summary>
        private struct Oscillator(float frequency, float amplitude, float decayPerSecond)
        {
            private readonly double cos = Math.Cos(Math.Tau * frequency / SampleRate);
            private readonly double sin = Math.Sin(Math.Tau * frequency / SampleRate);
            private readonly double fade = Math.Exp(-decayPerSecond / SampleRate);
            private double x = amplitude;
            private double y;

            public float Next()
            {
                double value = y;
                (x, y) = ((x * cos - y * sin) * fade, (x * sin + y * cos) * fade);
                return (float)value;
            }
        }

        private float NextNoise()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            return noise / (float)uint.MaxValue * 2 - 1;
        }
    }
}
