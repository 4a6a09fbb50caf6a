namespace Hollowmere.App.Demo;

/// <summary>
/// Where the demo bundle is: the path in HOLLOWMERE_DEMO_BUNDLE (set by ./hollowmere), else
/// content/demo/out/demo in the first folder above the executable that has content/demo.
/// </summary>
public static class DemoBundle
{
    public const string EnvironmentVariable = "HOLLOWMERE_DEMO_BUNDLE";
    private static readonly string RelativePath = Path.Combine("content", "demo", "out", "demo");

    /// <summary>The expected path; the file may not exist (beside the executable when no checkout is found).</summary>
    public static string Locate()
    {
        var named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named)) return Path.GetFullPath(named);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "demo")))
                return Path.Combine(dir.FullName, RelativePath);
        return Path.Combine(AppContext.BaseDirectory, RelativePath);
    }
}
