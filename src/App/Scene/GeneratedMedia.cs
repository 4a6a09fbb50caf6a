/*
 * Makes a sound and a set of animation frames from formulas instead of reading them from disk. The
 * two methods are independent: each fills a raw buffer, passes it to the engine object with
 * SetData or Apply, and returns new objects on every call, so a caller that needs them again
 * should keep them. The noise uses a fixed seed, so repeated calls give the same content.
 */
using System.Numerics;

namespace Hollowmere.App.Scene;

/// <summary>Small media the scene makes itself rather than shipping: the 360-degree boom and the pixie's frames.</summary>
public static class GeneratedMedia
{
    public const int PixieFrameCount = 8;
    public const int PixieFrameSize = 64;

    /// <summary>A low hit that falls away over a second and a half.</summary>
    public static AudioClip Boom()
    {
        const int rate = 22050;
        int length = (int)(rate * 1.5f);
        var clip = AudioClip.Create("boom", length, 1, rate);
        var samples = new float[length];
        var random = new Random(5);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            // The 30 Hz part dies away, so the pitch starts at 68 Hz and settles near 38 Hz.
            float body = MathF.Sin(2 * MathF.PI * (38f + 30f * MathF.Exp(-t * 6f)) * t);
            float crack = (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t * 30f);
            samples[i] = (0.8f * body + 0.3f * crack) * MathF.Exp(-t * 2.5f);
        }
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>A glowing wisp with two wings that beat once over the frames.</summary>
    public static Sprite[] PixieFrames()
    {
        var frames = new Sprite[PixieFrameCount];
        for (int f = 0; f < PixieFrameCount; f++)
        {
            var texture = new Texture2D(PixieFrameSize, PixieFrameSize, "pixie-" + f);
            // Gives 1 at frame 0, 0.35 at frame 4 and about 0.95 at frame 7, so the last frame
            // leads back into the first when they loop.
            float beat = 0.35f + 0.65f * MathF.Abs(MathF.Cos(MathF.PI * f / PixieFrameCount));
            var pixels = texture.pixels;
            // 31.5, midway between pixels 0 and 63, so dx and dy run from -1 to 1.
            float c = (PixieFrameSize - 1) / 2f;
            for (int y = 0; y < PixieFrameSize; y++)
            for (int x = 0; x < PixieFrameSize; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float core = MathF.Exp(-(dx * dx + dy * dy) * 40f);
                float glow = MathF.Exp(-(dx * dx + dy * dy) * 6f) * 0.45f;
                // Wings: ellipses to each side, their height following the beat.
                float wx = (MathF.Abs(dx) - 0.42f) / 0.36f, wy = (dy + 0.1f) / (0.5f * beat);
                float wing = wx * wx + wy * wy < 1f ? 0.55f * (1f - (wx * wx + wy * wy)) + 0.2f : 0f;
                float a = Math.Clamp(core + glow + wing, 0f, 1f);
                var colour = Vector3.Lerp(new Vector3(0.55f, 0.95f, 0.85f), new Vector3(1f, 1f, 0.9f), Math.Clamp(core * 2, 0, 1));
                int i = (y * PixieFrameSize + x) * 4;
                pixels[i] = (byte)(colour.X * 255);
                pixels[i + 1] = (byte)(colour.Y * 255);
                pixels[i + 2] = (byte)(colour.Z * 255);
                pixels[i + 3] = (byte)(a * 255);
            }
            texture.Apply();
            frames[f] = new Sprite(texture, "pixie-" + f, pixelsPerUnit: 32f);
        }
        return frames;
    }
}
