using Raylib_cs;

namespace Hollowmere.App.Desktop;

/// <summary>
/// The player's brightness for a dark game ("Brightness", 0.5 to 1.5, 1 as made): below 1 the
/// picture is darkened, above 1 its shadows are lifted. It lies over the game's picture, under the
/// menus; the calibration mark is coloured by the same rule.
/// </summary>
public static class PictureBrightness
{
    public const string Key = "Brightness";
    public const float Min = 0.5f, Max = 1.5f, Default = 1f;
    // How far the top of the scale lifts black: 0.08 of white at 1.5.
    private const float LiftPerStep = 0.16f;

    public static float value => Settings.GetFloat(Key, Default, Min, Max);

    /// <summary>What a grey of <paramref name="grey"/> in the picture shows as at brightness <paramref name="brightness"/>.</summary>
    public static float Apply(float grey, float brightness) =>
        brightness < 1f ? grey * brightness : Math.Min(1f, grey + (brightness - 1f) * LiftPerStep);

    /// <summary>Draws the darkening or the lift over the whole window (the frame's underlay).</summary>
    public static void DrawOver(int width, int height)
    {
        float b = value;
        if (b < 1f)
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, (int)MathF.Round((1f - b) * 255f)));
        else if (b > 1f)
        {
            int lift = (int)MathF.Round(Apply(0f, b) * 255f);
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(lift, lift, lift, 255));
            Raylib.EndBlendMode();
        }
    }
}
