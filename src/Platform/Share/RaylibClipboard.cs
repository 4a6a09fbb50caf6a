using Raylib_cs;

namespace Hollowmere.Platform.Share;

/// <summary>A place to put text for other programs to paste.</summary>
public interface ITextClipboard
{
    /// <summary>True when the text was taken.</summary>
    bool SetText(string text);
}

/// <summary>The game window's own clipboard (through GLFW); there is none without a window.</summary>
public sealed class RaylibClipboard : ITextClipboard
{
    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
