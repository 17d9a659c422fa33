namespace Pipewright.Engine;

/// <summary>
/// Renders <see cref="SoundRecipe"/>s to 16-bit mono samples and wraps them as WAV files in memory.
/// Pure and deterministic (noise comes from a fixed-seed generator), so a recipe sounds the same on
/// every run and its samples can be checked without an audio device.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>The mixed clip, one sample per 1/<paramref name="sampleRate"/> s, clamped to the 16-bit range.</summary>
    public static short[] Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        int length = (int)MathF.Ceiling(recipe.Seconds * sampleRate);
        var mix = new float[length];
        foreach (var tone in recipe.Tones) AddTone(mix, tone, sampleRate);
        var samples = new short[length];
        for (int i = 0; i < length; i++) samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return samples;
    }

    static void AddTone(float[] mix, Tone tone, int rate)
    {
        int start = (int)MathF.Round(tone.Delay * rate);
        int count = (int)MathF.Round(tone.Seconds * rate);
        if (count <= 0) return;
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float held = 0f;
        for (int i = 0; i < count && start + i < mix.Length; i++)
        {
            float t = i / (float)rate;
            float along = count == 1 ? 0f : i / (float)(count - 1);
            // Pitch glides geometrically, as the ear hears it.
            double hz = tone.FromHz * Math.Pow(tone.ToHz / Math.Max(tone.FromHz, 1e-3), along);
            double before = phase;
            phase = (phase + hz / rate) % 1.0;
            float v = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin((float)(before * 2 * Math.PI)),
                Waveform.Square => before < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(before < 0.5 ? 4 * before - 1 : 3 - 4 * before),
                Waveform.Saw => (float)(2 * before - 1),
                // Noise holds each random value for one cycle of the pitch, so the pitch colours it.
                _ => phase < before ? held = NextNoise(ref noise) : held,
            };
            mix[start + i] += v * tone.Gain * Envelope(t, tone);
        }
    }

    static float Envelope(float t, Tone tone)
    {
        float up = tone.Attack > 0 ? MathF.Min(1f, t / tone.Attack) : 1f;
        float left = tone.Seconds - t;
        float down = tone.Release > 0 ? MathF.Min(1f, left / tone.Release) : 1f;
        return MathF.Max(0f, MathF.Min(up, down));
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>The samples as a complete WAV file (PCM, 16-bit, mono).</summary>
    public static byte[] EncodeWav(short[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                 // size of the format block
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);     // bytes per second
        w.Write((short)2);           // bytes per frame
        w.Write((short)16);          // bits per sample
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write(s);
        return bytes;
    }
}
