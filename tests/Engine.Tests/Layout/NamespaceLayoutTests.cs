/*
 * Checks NamespaceLayout.Problems against the repository itself and against small trees built for
 * the purpose. Those tests write a docs/architecture.md and a few sources under a temporary root,
 * then compare the returned fault lines with the exact text and order expected. The theory starts
 * from a tree without faults, so a line that comes back is owed to the case's own file. xUnit
 * makes a new instance for every case, so no tree is shared, and Dispose deletes it.
 */
namespace Hollowmere.Engine.Tests.Layout;

public sealed class NamespaceLayoutTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hollowmere-layout-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Hollowmere.slnx. Parent is
    /// null above the drive's root, which ends the loop and leads to the throw.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    [Fact]
    public void TheGamesSourcesFollowTheTable()
    {
        var problems = NamespaceLayout.Problems(RepositoryRoot());
        Assert.True(problems.Count == 0, "out of place:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The rows try ReadTable's edges. The heading and dash rows are skipped because their first
    /// cell does not start with src/, the slash after src/Game/story is trimmed so that the key
    /// matches the folder of a file, and reading stops at the next "## " heading. The src/Game/ui
    /// case depends on that stop: its row must not count.
    /// </summary>
    private const string Table = $"""
        # Architecture

        {NamespaceLayout.TableHeading}

        | Folder | Namespaces | Holds |
        |---|---|---|
        | `src/Engine/UI` | `Hollowmere.Engine.UI` | Text |
        | `src/App` | `Hollowmere.App` | Program |
        | `src/App/Content/Models` | `Hollowmere.App.Content.Models` | Rooms |
        | `src/Game/playback` | `Story`, `Content`, `Story.StoryContentPlayers` | players |
        | `src/Game/story/` | `Story` | the model |

        ## Next section
        | `src/Game/ui` | `ui` | not part of the table |
        """;

    /// <summary>
    /// Takes a path relative to the temporary root and makes the missing folders. An existing file
    /// is overwritten, so the cases that name Text.cs or Model.cs replace the one already there
    /// instead of adding a second.
    /// </summary>
    private void Write(string file, string source)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    // Each case adds one file to a tree that is otherwise in order, and names the fault it must show (or none).
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "src/Engine/UI/Text.cs", "namespace Hollowmere.Engine.UI;\npublic class Text {}", null },
        { "src/App/Program.cs", "namespace Hollowmere.App;\nclass Program {}", null },
        { "src/App/Content/Models/Rooms.cs", "namespace Hollowmere.App.Content.Models;\nclass Rooms {}", null },
        { "src/Game/playback/Movie.cs", "namespace Content\n{\n    class Movie {}\n}\nnamespace Story.StoryContentPlayers { }", null },
        { "src/Game/story/Model.cs", "namespace Story;\nclass Model {}", null },
        { "src/Game/GlobalUsings.cs", "global using System;", null },
        { "src/Engine/UI/Canvas.cs", "namespace Hollowmere.Engine;\npublic class Canvas {}",
            "src/Engine/UI/Canvas.cs declares namespace Hollowmere.Engine; its folder's is Hollowmere.Engine.UI" },
        { "src/App/Content/Models/Props.cs", "namespace Hollowmere.App.Content;\nclass Props {}",
            "src/App/Content/Models/Props.cs declares namespace Hollowmere.App.Content; its folder's is Hollowmere.App.Content.Models" },
        { "src/App/Content/Models/Pair.cs", "namespace Hollowmere.App.Content.Models { }\nnamespace Hollowmere.App.Scene { class Pair {} }",
            "src/App/Content/Models/Pair.cs declares namespace Hollowmere.App.Scene; its folder's is Hollowmere.App.Content.Models" },
        { "src/App/Loose.cs", "class Loose {}", "src/App/Loose.cs declares types outside any namespace; its folder's is Hollowmere.App" },
        { "src/Engine/Maths/Perlin.cs", "namespace Hollowmere.Engine.Maths;\npublic static class Perlin {}",
            "docs/architecture.md has no row \"src/Engine/Maths\" giving Hollowmere.Engine.Maths" },
        { "src/Game/playback/Timer.cs", "namespace Util;\nclass Timer {}",
            "src/Game/playback/Timer.cs declares namespace Util; src/Game/playback holds only Content, Story, Story.StoryContentPlayers" },
        { "src/Game/ui/Panel.cs", "namespace ui;\nclass Panel {}", "docs/architecture.md has no row \"src/Game/ui\" for src/Game/ui/Panel.cs (ui)" },
        { "tests/Game.Tests/contentpacks/LoaderScene.cs", "namespace Hollowmere.Game.Tests.contentpacks;\nclass LoaderScene {}", null },
        { "tests/Game.Tests/AssemblySetup.cs", "[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]", null },
        { "tests/App.Tests/Play/PlayTests.cs", "namespace Hollowmere.App.Tests;\nclass PlayTests {}",
            "tests/App.Tests/Play/PlayTests.cs declares namespace Hollowmere.App.Tests; its folder's is Hollowmere.App.Tests.Play" },
        { "src/Game/story/Loose.cs", "record Loose;", "src/Game/story/Loose.cs declares types outside any namespace" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFileIsJudgedByItsFolder(string file, string source, string? fault)
    {
        Write("docs/architecture.md", Table);
        Write("src/Engine/UI/Text.cs", "namespace Hollowmere.Engine.UI;\npublic class Text {}");
        Write("src/Game/story/Model.cs", "namespace Story;\nclass Model {}");
        Write(file, source);

        // The whole list is compared, so a second fault would fail the case too. For Timer.cs,
        // Util is not in the row's set, and the names come out in ordinal order (Content, Story,
        // ...) though the table puts Story first. GlobalUsings.cs gives nothing although src/Game
        // has no row, because a file with neither namespace nor type is passed over before the
        // lookup.
        Assert.Equal(fault is null ? [] : [fault], NamespaceLayout.Problems(root));
    }

    [Fact]
    public void BuildOutputIsNotJudged()
    {
        // SourceFiles drops a path with bin or obj as one of its segments, at whatever depth.
        // Namespace Elsewhere fits neither folder, so reading either file would put a line in the
        // list.
        Write("docs/architecture.md", Table);
        Write("src/App/obj/Release/AssemblyInfo.cs", "namespace Elsewhere;\nclass Generated {}");
        Write("src/Game/bin/Thing.cs", "namespace Elsewhere;\nclass Thing {}");
        Assert.Empty(NamespaceLayout.Problems(root));
    }

    [Fact]
    public void AMissingTableIsAFault()
    {
        // Without the heading ReadTable returns an empty dictionary. That gives the missing-table
        // line first, and then the lookup for src/Game/story fails as well, so two lines are
        // expected in this order.
        Write("docs/architecture.md", "# Architecture\n\nNo table here.\n");
        Write("src/Game/story/Model.cs", "namespace Story;\nclass Model {}");
        Assert.Equal(
            [$"docs/architecture.md has no table under \"{NamespaceLayout.TableHeading}\"",
             "docs/architecture.md has no row \"src/Game/story\" for src/Game/story/Model.cs (Story)"],
            NamespaceLayout.Problems(root));
    }
}
