namespace Hollowmere.App.Flashes;

/// <summary>
/// Counts, in a run of rendered frames, the flashes a second as WCAG 2.3.1 defines a general
/// flash (a pair of opposing changes of relative luminance of 0.1 or more, where the darker
/// state is below 0.80, over a quarter of the picture or more) and, beside them, the changes of
/// the picture's brightness a second (its mean lightness rising or falling by
/// <see cref="BrightnessStepLightness"/> L* or more, turn by turn). The picture is read as a grid
/// of cells, each the mean linear luminance of its block of pixels.
/// </summary>
public sealed class FlashAnalyser
{
    public const float FlashLuminanceStep = 0.1f;
    public const float FlashDarkerBelow = 0.8f;
    public const float FlashAreaFraction = 0.25f;
    /// <summary>The distinct cells that change together must do so within this time to count as one change of the picture.</summary>
    public const double FlashGatherSeconds = 0.25;
    /// <summary>A change of the whole picture's lightness (CIE L*, 0 to 100) this large counts as a change of brightness.</summary>
    public const float BrightnessStepLightness = 1.5f;
    public const int GridWidth = 160, GridHeight = 90;

    private static readonly float[] linear = BuildLinearTable();

    private readonly float[] cells = new float[GridWidth * GridHeight];
    private readonly float[] low = new float[GridWidth * GridHeight];
    private readonly float[] high = new float[GridWidth * GridHeight];
    private readonly sbyte[] lastDirection = new sbyte[GridWidth * GridHeight];
    private bool first = true;

    // When each cell last made a transition up and down, to gather a change of the picture from
    // distinct cells; those before the picture's last transition are spent.
    private readonly double[] lastUp = new double[GridWidth * GridHeight];
    private readonly double[] lastDown = new double[GridWidth * GridHeight];
    private double lastScreenTransition = double.NegativeInfinity;
    private int screenDirection;
    private readonly List<double> screenTransitions = new();

    private float brightLow, brightHigh;
    private int brightDirection;
    private readonly List<double> brightnessTransitions = new();

    public int frames { get; private set; }
    public double firstTime { get; private set; } = double.NaN;
    public double lastTime { get; private set; } = double.NaN;

    /// <summary>Adds a frame: RGBA rows from the top, <paramref name="time"/> in seconds.</summary>
    public void AddFrame(ReadOnlySpan<byte> rgba, int width, int height, double time)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("the frame is smaller than its size says");
        ReadCells(rgba, width, height);
        if (frames == 0) firstTime = time;
        frames++;
        lastTime = time;
        TrackFlashes(time);
        TrackBrightness(time);
        first = false;
    }

    /// <summary>The most flashes in any one second (a flash is two opposing transitions).</summary>
    public int maxFlashesPerSecond => MostInAnySecond(screenTransitions, out _) / 2;
    /// <summary>Where the worst second starts, from the first frame (NaN when nothing changed).</summary>
    public double worstFlashSecond { get { MostInAnySecond(screenTransitions, out double at); return at - firstTime; } }
    public int flashes => screenTransitions.Count / 2;
    /// <summary>The most changes of brightness in any one second.</summary>
    public int maxBrightnessChangesPerSecond => MostInAnySecond(brightnessTransitions, out _);
    public double worstBrightnessSecond { get { MostInAnySecond(brightnessTransitions, out double at); return at - firstTime; } }
    public int brightnessChanges => brightnessTransitions.Count;
    /// <summary>When each change of brightness and each flash transition came, from the first frame.</summary>
    public IEnumerable<double> brightnessChangeTimes => brightnessTransitions.Select(t => t - firstTime);
    public IEnumerable<double> flashTransitionTimes => screenTransitions.Select(t => t - firstTime);

    private void ReadCells(ReadOnlySpan<byte> rgba, int width, int height)
    {
        for (int cy = 0; cy < GridHeight; cy++)
        {
            int y0 = cy * height / GridHeight, y1 = Math.Max(y0 + 1, (cy + 1) * height / GridHeight);
            for (int cx = 0; cx < GridWidth; cx++)
            {
                int x0 = cx * width / GridWidth, x1 = Math.Max(x0 + 1, (cx + 1) * width / GridWidth);
                float sum = 0f;
                int n = 0;
                for (int y = y0; y < y1 && y < height; y++)
                {
                    int row = y * width * 4;
                    for (int x = x0; x < x1 && x < width; x++)
                    {
                        int i = row + x * 4;
                        sum += 0.2126f * linear[rgba[i]] + 0.7152f * linear[rgba[i + 1]] + 0.0722f * linear[rgba[i + 2]];
                        n++;
                    }
                }
                cells[cy * GridWidth + cx] = n > 0 ? sum / n : 0f;
            }
        }
    }

    private void TrackFlashes(double time)
    {
        double since = Math.Max(time - FlashGatherSeconds, lastScreenTransition);
        int ups = 0, downs = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            float v = cells[i];
            if (first)
            {
                low[i] = high[i] = v;
                lastUp[i] = lastDown[i] = double.NegativeInfinity;
                continue;
            }
            // A transition is a change of 0.1 from the last turn, the darker side below 0.8.
            if (lastDirection[i] != -1 && high[i] - v >= FlashLuminanceStep && v < FlashDarkerBelow)
            {
                lastDirection[i] = -1;
                low[i] = high[i] = v;
                lastDown[i] = time;
            }
            else if (lastDirection[i] != 1 && v - low[i] >= FlashLuminanceStep && low[i] < FlashDarkerBelow)
            {
                lastDirection[i] = 1;
                low[i] = high[i] = v;
                lastUp[i] = time;
            }
            else
            {
                if (v < low[i]) low[i] = v;
                if (v > high[i]) high[i] = v;
            }
            if (lastUp[i] > since) ups++;
            if (lastDown[i] > since) downs++;
        }
        int area = (int)MathF.Ceiling(cells.Length * FlashAreaFraction);
        if (screenDirection != 1 && ups >= area) ScreenTransition(time, 1);
        else if (screenDirection != -1 && downs >= area) ScreenTransition(time, -1);
    }

    private void ScreenTransition(double time, int direction)
    {
        screenDirection = direction;
        screenTransitions.Add(time);
        // The cells that made this change are spent: the next one must be made anew.
        lastScreenTransition = time;
    }

    private void TrackBrightness(double time)
    {
        float sum = 0f;
        for (int i = 0; i < cells.Length; i++) sum += cells[i];
        float lightness = Lightness(sum / cells.Length);
        if (first)
        {
            brightLow = brightHigh = lightness;
            return;
        }
        if (brightDirection != -1 && brightHigh - lightness >= BrightnessStepLightness)
        {
            brightDirection = -1;
            brightLow = brightHigh = lightness;
            brightnessTransitions.Add(time);
        }
        else if (brightDirection != 1 && lightness - brightLow >= BrightnessStepLightness)
        {
            brightDirection = 1;
            brightLow = brightHigh = lightness;
            brightnessTransitions.Add(time);
        }
        else
        {
            brightLow = MathF.Min(brightLow, lightness);
            brightHigh = MathF.Max(brightHigh, lightness);
        }
    }

    /// <summary>CIE lightness L* (0 to 100) of a relative luminance.</summary>
    public static float Lightness(float luminance) =>
        luminance <= 216f / 24389f ? luminance * (24389f / 27f) : 116f * MathF.Cbrt(luminance) - 16f;

    /// <summary>The most events in any window of one second (half-open), and where that window starts.</summary>
    private static int MostInAnySecond(List<double> times, out double at)
    {
        int best = 0, start = 0;
        at = times.Count > 0 ? times[0] : double.NaN;
        for (int end = 0; end < times.Count; end++)
        {
            while (times[end] - times[start] >= 1.0) start++;
            if (end - start + 1 > best)
            {
                best = end - start + 1;
                at = times[start];
            }
        }
        return best;
    }

    private static float[] BuildLinearTable()
    {
        var table = new float[256];
        for (int i = 0; i < 256; i++)
        {
            float c = i / 255f;
            table[i] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return table;
    }
}
