using Hollowmere.App.Flashes;

namespace Hollowmere.App.Tests.Flashes;

/// <summary>The flash analyser on made-up pictures whose flashes are known.</summary>
public class FlashAnalyserTests
{
    private const int W = 64, H = 36;
    private const double Fps = 60;

    // A grey of this relative luminance (sRGB encoded), over the given share of the picture's rows.
    private static byte Encode(double luminance)
    {
        double c = luminance <= 0.0031308 ? luminance * 12.92 : 1.055 * Math.Pow(luminance, 1 / 2.4) - 0.055;
        return (byte)Math.Clamp(Math.Round(c * 255), 0, 255);
    }

    private static byte[] Frame(double luminance, double share, double rest = 0.0)
    {
        var pixels = new byte[W * H * 4];
        int rows = (int)Math.Round(H * share);
        for (int y = 0; y < H; y++)
        {
            byte v = Encode(y < rows ? luminance : rest);
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>A square wave between two luminances at <paramref name="hertz"/> for two seconds.</summary>
    private static FlashAnalyser Flicker(double hertz, double low, double high, double share, double seconds = 2)
    {
        var analyser = new FlashAnalyser();
        for (int i = 0; i < seconds * Fps; i++)
        {
            double t = i / Fps;
            bool bright = Math.Floor(t * hertz * 2) % 2 == 1;
            analyser.AddFrame(Frame(bright ? high : low, share, low), W, H, t);
        }
        return analyser;
    }

    [Theory]
    // hertz, low, high, share of the picture, flashes in the worst second
    [InlineData(10, 0.0, 1.0, 1.0, 10)]      // the torch's strobe over a bright picture
    [InlineData(3, 0.0, 1.0, 1.0, 3)]        // three a second: the most allowed
    [InlineData(10, 0.0, 1.0, 0.20, 0)]      // under a quarter of the screen
    [InlineData(10, 0.0, 1.0, 0.30, 10)]     // over a quarter
    [InlineData(10, 0.85, 1.0, 1.0, 0)]      // the darker state is not below 0.80
    [InlineData(10, 0.70, 0.95, 1.0, 10)]    // it is
    [InlineData(10, 0.02, 0.026, 1.0, 0)]    // the dark room's torch: far under a change of 0.1
    [InlineData(10, 0.30, 0.38, 1.0, 0)]
    public void FlashesFollowTheGeneralFlashThreshold(double hertz, double low, double high, double share, int flashes)
    {
        Assert.Equal(flashes, Flicker(hertz, low, high, share).maxFlashesPerSecond);
    }

    [Fact]
    public void ChangesOfBrightnessCountTheDarkRoomsTorchButNotAFade()
    {
        // The torch in the dark room: each switch is a change of brightness, though none is a flash.
        var torch = Flicker(10, 0.02, 0.026, 1.0);
        Assert.InRange(torch.maxBrightnessChangesPerSecond, 19, 21);

        // A slow fade to white and back: two changes in all, and no second holds a flash.
        var fade = new FlashAnalyser();
        for (int i = 0; i < 4 * Fps; i++)
        {
            double t = i / Fps;
            double level = t < 2 ? t / 2 : (4 - t) / 2;
            fade.AddFrame(Frame(level, 1.0), W, H, t);
        }
        Assert.Equal(2, fade.brightnessChanges);
        Assert.Equal(1, fade.maxBrightnessChangesPerSecond);
        Assert.Equal(1, fade.flashes);   // up and down, two seconds apart
        Assert.Equal(0, fade.maxFlashesPerSecond);

        // A still picture changes nothing.
        var still = Flicker(0, 0.2, 0.2, 1.0);
        Assert.Equal(0, still.brightnessChanges);
        Assert.True(double.IsNaN(still.worstFlashSecond));
    }

    [Fact]
    public void AFrameSmallerThanItsSizeIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new FlashAnalyser().AddFrame(new byte[10], W, H, 0));
    }
}
