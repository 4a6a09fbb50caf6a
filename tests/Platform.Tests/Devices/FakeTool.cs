namespace Hollowmere.Platform.Tests.Devices;

/// <summary>Stand-ins for external programs: small shell scripts in a folder of the test's own.</summary>
public static class FakeTool
{
    public static string Write(string folder, string name, string body)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
