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
