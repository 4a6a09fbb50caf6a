namespace Story;

/// <summary>
/// What a story element player reports, through the completion callback its caller handed in,
/// when its element has ended: whether the element after it is to be passed over (a tap-to-end
/// element whose contents all ended before the tap). The report is the player's only word back
/// to whoever played the element.
/// </summary>
public readonly record struct StoryElementCompletion(bool shouldSkipNextStoryElement)
{
    public static readonly StoryElementCompletion ended = new(false);
    public static readonly StoryElementCompletion endedSkippingNext = new(true);
}
