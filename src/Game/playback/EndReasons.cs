namespace Story;

/// <summary>The texts of <see cref="StoryElementPlayer.endReason"/>, made once so that an ending allocates nothing.</summary>
public static class EndReasons
{
    public const string ContentComplete = "ContentComplete";
    public const string Cancelled = "Cancelled";

    private static readonly string[] conditionNames = Enum.GetNames<EndCondition>();

    /// <summary>An end condition met by the player (tap, turn, look up), by its name.</summary>
    public static string Of(EndCondition condition)
    {
        int i = (int)condition;
        return i >= 0 && i < conditionNames.Length ? conditionNames[i] : condition.ToString();
    }
}
