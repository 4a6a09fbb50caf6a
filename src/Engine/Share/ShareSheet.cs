namespace Hollowmere.Engine.Share;

/// <summary>What the player hands on: a subject, a text and, if any, a picture file.</summary>
public sealed record ShareRequest(string subject, string text, string? attachmentPath);

/// <summary>
/// The machine's way of handing a text to other programs (a phone's share sheet; on the desktop
/// the clipboard and a mail draft). <see cref="Share"/> returns at once and nothing is awaited.
/// </summary>
public interface IShareSheet
{
    /// <summary>Hands the request on; true when at least the text reached the clipboard or a program.</summary>
    bool Share(ShareRequest request);
}

/// <summary>The machine's share sheet; none until the platform or a test sets one.</summary>
public static class ShareSheets
{
    public static IShareSheet? current
    {
        get => ServiceContainer.current.Find<IShareSheet>();
        set => ServiceContainer.current.Set(value);
    }
}
