namespace SpiralSquad.Platform;

/// <summary>
/// Builds short sounds from oscillators, filtered noise and envelopes into a sample buffer. Deterministic:
/// noise comes from a seeded generator.
/// </summary>
internal sealed class SoundSynth
{
    const float EdgeFade = 0.004f;

    readonly float[] buffer;
    readonly RandomGenerator random;

    public SoundSynth(int sampleRate, float seconds, int seed)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        random = new RandomGenerator(seed);
    }

    public int SampleRate { get; }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with a linear attack and an exponential decay.
    /// </summary>
    public SoundSynth Tone(float start, float duration, float fromHz, float toHz, float amplitude, Waveform wave,
        float attack = 0.005f, float decayPerSecond = 6f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (first, count) = Span(start, duration);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var glide = duration > 0f ? t / duration : 0f;
            var hz = fromHz + (toHz - fromHz) * glide;
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            buffer[first + i] += amplitude * Envelope(t, duration, attack, decayPerSecond) * Oscillator(wave, (float)phase);
        }
        return this;
    }

    /// <summary>Adds white noise through a one-pole low-pass at <paramref name="cutoffHz"/>, decaying exponentially.</summary>
    public SoundSynth Noise(float start, float duration, float amplitude, float cutoffHz, float decayPerSecond, float attack = 0.001f)
    {
        var (first, count) = Span(start, duration);
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var state = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            state += k * (random.Range(-1f, 1f) - state);
            buffer[first + i] += amplitude * Envelope(t, duration, attack, decayPerSecond) * state;
        }
        return this;
    }

    /// <summary>Adds <paramref name="pops"/> tiny noise bursts at random moments, quieter towards the end: a crackle.</summary>
    public SoundSynth Crackle(float start, float duration, int pops, float amplitude)
    {
        for (var p = 0; p < pops; p++)
        {
            var at = start + random.Range(0f, duration);
            var fade = 1f - (at - start) / duration;
            Noise(at, random.Range(0.004f, 0.012f), amplitude * (0.4f + 0.6f * fade) * random.Range(0.5f, 1f), random.Range(3000f, 9000f), 300f);
        }
        return this;
    }

    /// <summary>Scales the peak to <paramref name="peak"/> (within −1..1) and returns the samples.</summary>
    public float[] Finish(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, MathF.Abs(s));
        var scale = max > 0f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * scale, -1f, 1f);
        return buffer;
    }

    (int first, int count) Span(float start, float duration)
    {
        var first = Math.Clamp((int)(start * SampleRate), 0, buffer.Length);
        var count = Math.Clamp((int)(duration * SampleRate), 0, buffer.Length - first);
        return (first, count);
    }

    static float Envelope(float t, float duration, float attack, float decayPerSecond)
    {
        var rise = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        // A few milliseconds of fade at the end keep a cut-off tone from clicking.
        var tail = Math.Clamp((duration - t) / EdgeFade, 0f, 1f);
        return rise * tail * MathF.Exp(-decayPerSecond * t);
    }

    static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        _ => 2f * phase - 1f,
    };
}
