using System.Text.RegularExpressions;

namespace Hollowmere.Engine.Tests.Layout;

/// <summary>
/// Checks that a type is found either way, by its folder or by its namespace. In Engine, Platform
/// and App a file's namespace is its project's root namespace followed by its folder path; the
/// game keeps the namespaces its story authors know (Story, Util, ui ...) in its own folders, so
/// there the table in docs/architecture.md says which namespaces each folder may hold. Every
/// folder of the four projects has a row in that table, so the document stays the whole map.
/// </summary>
public static partial class NamespaceLayout
{
    public const string TableHeading = "## Folders and namespaces";

    /// <summary>The projects whose namespaces follow their folders, with their root namespaces.</summary>
    public static readonly IReadOnlyList<(string folder, string rootNamespace)> FolderProjects =
    [
        ("src/Engine", "Hollowmere.Engine"),
        ("src/Platform", "Hollowmere.Platform"),
        ("src/App", "Hollowmere.App"),
    ];

    /// <summary>The tests follow the same rule; the table leaves them out.</summary>
    public static readonly IReadOnlyList<(string folder, string rootNamespace)> TestProjects =
    [
        ("tests/Engine.Tests", "Hollowmere.Engine.Tests"),
        ("tests/Platform.Tests", "Hollowmere.Platform.Tests"),
        ("tests/App.Tests", "Hollowmere.App.Tests"),
        ("tests/Game.Tests", "Hollowmere.Game.Tests"),
    ];

    public const string GameFolder = "src/Game";

    [GeneratedRegex(@"^[ \t]*namespace[ \t]+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^(?:public |internal |file )?(?:(?:static|sealed|abstract|partial|readonly|ref|unsafe) )*(?:class|struct|interface|enum|record|delegate) ", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>Every namespace a source file declares, file-scoped or in blocks.</summary>
    public static IReadOnlyList<string> DeclaredNamespaces(string source) =>
        NamespaceDeclaration().Matches(source).Select(m => m.Groups[1].Value).ToList();

    /// <summary>The table's rows: folder (as written, e.g. src/Game/story) against its namespaces.</summary>
    public static Dictionary<string, HashSet<string>> ReadTable(string architectureMarkdown)
    {
        var table = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        int start = architectureMarkdown.IndexOf(TableHeading, StringComparison.Ordinal);
        if (start < 0) return table;
        foreach (var line in architectureMarkdown[(start + TableHeading.Length)..].Split('\n'))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal)) break;
            var cells = line.Trim().Trim('|').Split('|');
            if (cells.Length < 2) continue;
            var folder = cells[0].Trim().Trim('`').TrimEnd('/');
            if (!folder.StartsWith("src/", StringComparison.Ordinal)) continue;
            table[folder] = cells[1].Split(',').Select(n => n.Trim().Trim('`')).Where(n => n.Length > 0).ToHashSet();
        }
        return table;
    }

    /// <summary>What is out of place under the repository root: one line per fault, empty when all is well.</summary>
    public static List<string> Problems(string root)
    {
        var problems = new List<string>();
        var docPath = Path.Combine(root, "docs", "architecture.md");
        var table = File.Exists(docPath) ? ReadTable(File.ReadAllText(docPath)) : [];
        if (table.Count == 0) problems.Add($"docs/architecture.md has no table under \"{TableHeading}\"");

        foreach (var (projectFolder, rootNamespace, inTable) in FolderProjects.Select(p => (p.folder, p.rootNamespace, true))
                     .Concat(TestProjects.Select(p => (p.folder, p.rootNamespace, false))))
            foreach (var (folder, file, declared, hasTypes) in SourceFiles(root, projectFolder))
            {
                var rel = Path.GetRelativePath(projectFolder, folder).Replace('\\', '/');
                var expected = rel == "." ? rootNamespace : rootNamespace + "." + rel.Replace('/', '.');
                foreach (var ns in declared.Where(ns => ns != expected))
                    problems.Add($"{file} declares namespace {ns}; its folder's is {expected}");
                if (declared.Count == 0 && hasTypes)
                    problems.Add($"{file} declares types outside any namespace; its folder's is {expected}");
                if (inTable && declared.Count > 0 && !(table.TryGetValue(folder, out var row) && row.SetEquals([expected])))
                    problems.Add($"docs/architecture.md has no row \"{folder}\" giving {expected}");
            }

        foreach (var (folder, file, declared, hasTypes) in SourceFiles(root, GameFolder))
        {
            if (declared.Count == 0)
            {
                if (hasTypes) problems.Add($"{file} declares types outside any namespace");
                continue;
            }
            if (!table.TryGetValue(folder, out var allowed))
            {
                problems.Add($"docs/architecture.md has no row \"{folder}\" for {file} ({string.Join(", ", declared)})");
                continue;
            }
            foreach (var ns in declared.Where(ns => !allowed.Contains(ns)))
                problems.Add($"{file} declares namespace {ns}; {folder} holds only {string.Join(", ", allowed.Order(StringComparer.Ordinal))}");
        }
        return problems.Distinct().ToList();
    }

    private static IEnumerable<(string folder, string file, IReadOnlyList<string> declared, bool hasTypes)> SourceFiles(string root, string projectFolder)
    {
        var projectPath = Path.Combine(root, projectFolder);
        if (!Directory.Exists(projectPath)) yield break;
        foreach (var path in Directory.EnumerateFiles(projectPath, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(root, path).Replace('\\', '/');
            var parts = file.Split('/');
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            var source = File.ReadAllText(path);
            yield return (file[..file.LastIndexOf('/')], file, DeclaredNamespaces(source), TopLevelType().IsMatch(source));
        }
    }
}
