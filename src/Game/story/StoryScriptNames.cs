namespace Story;

/// <summary>The element names the story script reader acts on, exactly as written.</summary>
public static class StoryScriptNames
{
    /// <summary>The content elements, in the order of <see cref="StoryContentKinds.all"/>.</summary>
    public static readonly IReadOnlyList<string> contentElements = StoryContentKinds.all.Select(k => k.elementName).ToArray();

    public static readonly IReadOnlyList<string> amberAlertLines = new[]
    {
        "AmberAlertTitle", "AmberAlertLine1", "AmberAlertLine2", "AmberAlertLine3",
    };

    /// <summary>Every element name the reader knows, structure first, then contents, then amber alert lines.</summary>
    public static readonly IReadOnlyList<string> all = new[]
        {
            "RandomStorySequences", "Chapter", "RandomStorySequence", "StorySequence", "StoryElement",
            "SpecialEffect", "LEDEvent", "WorldSpacePose", "CameraSpacePose",
        }
        .Concat(contentElements).Concat(amberAlertLines).ToArray();

    /// <summary>The global story elements that the game plays by name.</summary>
    public const string failStoryElement = "hollowmere-fail";
    public const string amberAlertStoryElement = "player-amber-alert";
}
