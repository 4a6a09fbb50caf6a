using Raylib_cs;

namespace Hollowmere.Platform.Window;

/// <summary>Writes what the window shows (the frame being finished) as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Null when a PNG can be written at <paramref name="path"/> (its folders are made as needed);
    /// else why not, in one line: a folder given for a file, a path under a file, a place that
    /// cannot be written, a pipe or device in the way. Asked before the window opens, so a run
    /// never plays only to fail at its picture.
    /// </summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name given";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"{path} is not a usable path ({e.Message})"; }
        if (Directory.Exists(full) || path.EndsWith(Path.DirectorySeparatorChar))
            return $"{path} is a directory: name a file in it, like {Path.Combine(path, "shot.png")}";
        if (File.Exists(full) && LimitedFile.Problem(full, long.MaxValue) is { } odd) return $"{path} {odd}";
        // The nearest folder that exists is where the picture (or its new folders) would be made.
        string? folder = Path.GetDirectoryName(full);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"{path} cannot be made: {folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder is null) return $"{path} cannot be made: none of its folders exists";
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".hollowmere-screenshot-{Environment.ProcessId}.tmp"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be written: {folder} does not take new files ({e.Message})";
        }
        return null;
    }

    /// <summary>Call after drawing and before the frame is presented.</summary>
    public static void Capture(string path)
    {
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"the screenshot could not be written to {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The window's pixels now, RGBA rows from the top (for tests).</summary>
    public static unsafe byte[] ReadPixels(out int width, out int height)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width; height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
