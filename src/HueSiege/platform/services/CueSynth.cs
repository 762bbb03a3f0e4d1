namespace HueSiege.Platform.Services;

/// <summary>Tiny synthesized sounds: clicks and ticks made of a decaying tone, no sample files needed.</summary>
public static class CueSynth
{
    public const int SAMPLE_RATE = 22050;

    // A few milliseconds of fade-in keep the start of a tone from popping.
    private const float ATTACK_SECONDS = 0.002f;

    /// <summary>
    /// A tone of <paramref name="frequency"/> Hz lasting <paramref name="seconds"/>, fading
    /// exponentially (<paramref name="decay"/> e-folds over the length), with a touch of the octave for bite.
    /// </summary>
    public static float[] Click(float frequency, float seconds, float amplitude, float decay = 6f, int sampleRate = SAMPLE_RATE)
    {
        int count = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[count];
        Fill(samples, 0, count, frequency, amplitude, decay, sampleRate);
        return samples;
    }

    /// <summary>Two clicks one after the other, for cues that read as a short pattern.</summary>
    public static float[] Pair(float first, float second, float seconds, float amplitude, int sampleRate = SAMPLE_RATE)
    {
        int half = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[half * 2];
        Fill(samples, 0, half, first, amplitude, 5f, sampleRate);
        Fill(samples, half, half, second, amplitude, 5f, sampleRate);
        return samples;
    }

    /// <summary>Notes one after another (Hz), each <paramref name="noteSeconds"/> long and ringing on under the next.</summary>
    public static float[] Arpeggio(float[] notes, float noteSeconds, float amplitude, float ring = 2f, int sampleRate = SAMPLE_RATE)
    {
        int step = Math.Max(1, (int)(noteSeconds * sampleRate));
        int tail = (int)(step * ring);
        var samples = new float[step * (notes.Length - 1) + tail];
        for (int n = 0; n < notes.Length; n++)
        {
            Add(samples, n * step, tail, notes[n], amplitude / 1.6f, 4f, sampleRate);
        }

        return Clamp(samples);
    }

    /// <summary>
    /// A soft burst of noise over a falling tone: a puff of paint leaving a barrel. The noise comes
    /// from a fixed sequence, so the cue is the same every run.
    /// </summary>
    public static float[] Puff(float fromFrequency, float toFrequency, float seconds, float amplitude, int sampleRate = SAMPLE_RATE)
    {
        int count = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[count];
        uint noise = 0x9E3779B9u;
        float low = 0f;
        double phase = 0;
        float attack = ATTACK_SECONDS * sampleRate;
        for (int i = 0; i < count; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2f - 1f;
            // A one-pole low-pass turns the hiss into a breathy thump.
            low += (white - low) * 0.18f;
            double k = i / (double)count;
            double frequency = fromFrequency + (toFrequency - fromFrequency) * k;
            phase += 2 * Math.PI * frequency / sampleRate;
            double envelope = Math.Exp(-5.0 * k) * Math.Min(1.0, i / attack);
            samples[i] = (float)(amplitude * envelope * (0.6 * low + 0.5 * Math.Sin(phase)));
        }

        return Clamp(samples);
    }

    private static void Add(float[] samples, int offset, int count, float frequency, float amplitude, float decay, int sampleRate)
    {
        float attack = ATTACK_SECONDS * sampleRate;
        count = Math.Min(count, samples.Length - offset);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)sampleRate;
            double envelope = Math.Exp(-decay * i / count) * Math.Min(1.0, i / attack);
            double wave = Math.Sin(2 * Math.PI * frequency * t) + 0.3 * Math.Sin(4 * Math.PI * frequency * t) + 0.1 * Math.Sin(6 * Math.PI * frequency * t);
            samples[offset + i] += (float)(amplitude * envelope * wave / 1.4);
        }
    }

    private static float[] Clamp(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return samples;
    }

    private static void Fill(float[] samples, int offset, int count, float frequency, float amplitude, float decay, int sampleRate)
    {
        float attack = ATTACK_SECONDS * sampleRate;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)sampleRate;
            double envelope = Math.Exp(-decay * i / count) * Math.Min(1.0, i / attack);
            double wave = Math.Sin(2 * Math.PI * frequency * t) + 0.25 * Math.Sin(4 * Math.PI * frequency * t);
            samples[offset + i] = (float)(amplitude * envelope * wave / 1.25);
        }
    }
}
