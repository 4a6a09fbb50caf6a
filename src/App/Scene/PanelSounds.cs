namespace Hollowmere.App.Scene;

/// <summary>The overlays' and effects' sounds, made in code: the glitch's crackle, tones and the phone's ring.</summary>
public static class PanelSounds
{
    /// <summary>A short burst of noise that dies away: the glitch's crackle.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float volume, int seed)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        var data = new float[n];
        var random = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            float env = 1f - (float)i / n;
            float crackle = (i / 600) % 3 == 0 ? 1f : 0.3f;
            data[i] = ((float)random.NextDouble() * 2f - 1f) * volume * env * crackle;
        }
        return new AudioClip(name, n, 1, rate, data);
    }

    /// <summary>A tone with a quick decay: clicks, message tones and the ring. Its last quarter dies away to silence, so it never stops dead.</summary>
    public static AudioClip Tone(string name, float seconds, float frequency, float volume, float decay)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        var data = new float[n];
        int tail = Math.Max(1, n / 4);
        for (int i = 0; i < n; i++)
        {
            float time = (float)i / rate;
            float release = i < n - tail ? 1f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - (n - tail)) / tail);
            data[i] = MathF.Sin(2f * MathF.PI * frequency * time) * volume * MathF.Exp(-decay * time) * release;
        }
        return new AudioClip(name, n, 1, rate, data);
    }

    /// <summary>A phone's ring: two tones together, on for 0.4 s, off for 0.2 s, twice, then 2 s of silence.</summary>
    public static AudioClip Ring(string name)
    {
        const int rate = 22050;
        int n = 3 * rate;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float time = (float)i / rate;
            bool on = time < 0.4f || (time > 0.6f && time < 1.0f);
            data[i] = on ? 0.25f * (MathF.Sin(2f * MathF.PI * 440f * time) + MathF.Sin(2f * MathF.PI * 480f * time)) : 0f;
        }
        return new AudioClip(name, n, 1, rate, data);
    }
}
