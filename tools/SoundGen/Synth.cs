namespace Vantrel.Tools.SoundGen;

/// <summary>
/// A small additive synthesiser: tones with pitch glides and soft harmonics, filtered noise, envelopes.
/// Everything is seeded, so the same code writes the same bytes.
/// </summary>
public sealed class Synth
{
    private readonly float[] buffer;
    private uint noiseState = 0x9E3779B9u;

    public Synth(float seconds) => buffer = new float[(int)(seconds * WavFile.SampleRate)];

    public static int Rate => WavFile.SampleRate;

    /// <summary>A tone from <paramref name="start"/> seconds, gliding from one frequency to another.</summary>
    /// <param name="harmonics">Relative amplitudes of harmonics 1, 2, 3 ... (1 alone is a sine).</param>
    public Synth Tone(float start, float duration, float fromHz, float toHz, float gain, float[] harmonics,
        float attack = 0.004f, float decay = 6f, float vibrato = 0f)
    {
        var phase = 0.0;
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var progress = (float)i / count;
            var hz = fromHz * float.Pow(toHz / fromHz, progress);
            hz *= 1 + vibrato * float.Sin(2 * float.Pi * 5.5f * t);
            phase += hz / Rate;
            var sample = 0f;
            for (var h = 0; h < harmonics.Length; h++)
            {
                if ((h + 1) * hz > Rate / 2.2f) break;   // keep below Nyquist
                sample += harmonics[h] * float.Sin((float)(2 * Math.PI * (h + 1) * phase));
            }
            buffer[first + i] += sample * gain * Envelope(t, duration, attack, decay);
        }
        return this;
    }

    /// <summary>Noise through a low-pass filter whose cut-off moves linearly between the given points over the span.</summary>
    public Synth Noise(float start, float duration, float gain, float[] cutoffs, float attack = 0.01f, float decay = 4f, float swell = 0f)
    {
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        float low = 0, band = 0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var progress = (float)i / count;
            var cutoff = Interpolate(cutoffs, progress);
            // A state-variable filter: its band output gives the airy body of a whoosh.
            var f = 2 * float.Sin(float.Pi * float.Min(cutoff, Rate / 6f) / Rate);
            var input = NextNoise();
            low += f * band;
            var high = input - low - 0.5f * band;
            band += f * high;
            var shape = swell > 0 ? float.Sin(float.Pi * float.Min(progress, 1f)) : Envelope(t, duration, attack, decay);
            buffer[first + i] += (0.6f * band + 0.4f * low) * gain * shape;
        }
        return this;
    }

    /// <summary>The short-term loudness every clip is brought to: the RMS of its loudest 30 ms.</summary>
    public const float TargetLoudness = 0.25f;

    /// <summary>The loudest a sample may be after levelling.</summary>
    public const float PeakCeiling = 0.95f;

    /// <summary>
    /// Levels the clip to <see cref="TargetLoudness"/> so every sound of the game plays at one loudness,
    /// with a soft limit on peaks above <see cref="PeakCeiling"/>, and fades the last milliseconds.
    /// </summary>
    public float[] Finish()
    {
        var loudness = Loudness(buffer);
        var scale = loudness > 0 ? TargetLoudness / loudness : 0;
        var fade = Math.Min(buffer.Length, Rate / 200);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Limit(buffer[i] * scale);
            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fade) buffer[i] *= (float)fromEnd / fade;
        }
        return buffer;
    }

    /// <summary>The RMS of the loudest 30 ms window: how loud a short clip sounds, near enough.</summary>
    public static float Loudness(ReadOnlySpan<float> samples)
    {
        var window = Math.Min(samples.Length, Rate * 3 / 100);
        if (window == 0) return 0;
        double sum = 0, best = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
            if (i >= window) sum -= samples[i - window] * samples[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / window);
    }

    // Transparent below the knee; above it peaks bend smoothly towards the ceiling instead of clipping.
    private static float Limit(float x)
    {
        const float knee = 0.7f;
        var a = float.Abs(x);
        if (a <= knee) return x;
        var room = PeakCeiling - knee;
        return float.Sign(x) * (knee + room * float.Tanh((a - knee) / room));
    }

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack > 0 ? float.Min(t / attack, 1) : 1;
        var fall = float.Exp(-decay * t);
        var release = float.Min(1, (duration - t) / 0.01f);
        return rise * fall * float.Max(release, 0);
    }

    private static float Interpolate(float[] points, float progress)
    {
        if (points.Length == 1) return points[0];
        var x = progress * (points.Length - 1);
        var i = Math.Min((int)x, points.Length - 2);
        return points[i] + (points[i + 1] - points[i]) * (x - i);
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2 - 1;
    }
}
