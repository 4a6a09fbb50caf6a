namespace Story;

/// <summary>
/// The special-effect words a story element may name, exactly as written in the story script.
/// The playing of story elements dispatches on these; the story tools warn about any other word.
/// </summary>
public static class SpecialEffectNames
{
    public const string DisableRandomAudio = "DisableRandomAudio";
    public const string EnableRandomAudio = "EnableRandomAudio";
    public const string FadeWhiteIn = "FadeWhiteIn";
    public const string FadeWhiteOut = "FadeWhiteOut";
    public const string Earthquake = "Earthquake";
    public const string Dust = "Dust";
    public const string Snow = "Snow";
    public const string Ash = "Ash";
    public const string StartAsh = "StartAsh";
    public const string StopAsh = "StopAsh";
    public const string Flies = "Flies";
    public const string Embers = "Embers";
    public const string StartEmbers = "StartEmbers";
    public const string StopEmbers = "StopEmbers";
    public const string Flame = "Flame";
    public const string Crows = "Crows";
    public const string CutBackgroundAudio = "CutBackgroundAudio";
    public const string StopBackgroundAudio = "StopBackgroundAudio";
    public const string StartBackgroundAudio = "StartBackgroundAudio";
    public const string StartBatteryDrain = "StartBatteryDrain";
    public const string StartScreenWarp = "StartScreenWarp";
    public const string StopScreenWarp = "StopScreenWarp";
    public const string CutToBlack = "CutToBlack";
    public const string ReturnFromBlack = "ReturnFromBlack";

    /// <summary>Every known word, in the order of the dispatch table.</summary>
    public static readonly IReadOnlyList<string> all = new[]
    {
        DisableRandomAudio, EnableRandomAudio, FadeWhiteIn, FadeWhiteOut, Earthquake, Dust, Snow,
        Ash, StartAsh, StopAsh, Flies, Embers, StartEmbers, StopEmbers, Flame, Crows,
        CutBackgroundAudio, StopBackgroundAudio, StartBackgroundAudio, StartBatteryDrain,
        StartScreenWarp, StopScreenWarp, CutToBlack, ReturnFromBlack,
    };

    private static readonly HashSet<string> known = new(all, StringComparer.Ordinal);

    /// <summary>Names are matched exactly: "ash" is not "Ash".</summary>
    public static bool IsKnown(string? name) => name != null && known.Contains(name);
}
