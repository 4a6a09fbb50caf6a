namespace Hollowmere.Platform.Tests;

/// <summary>Small shell scripts standing in for the programs the game starts.</summary>
public static class Scripts
{
    public static string WriteExecutable(string path, string text)
    {
        File.WriteAllText(path, text);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
