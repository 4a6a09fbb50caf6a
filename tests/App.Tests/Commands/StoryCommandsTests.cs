/*
 * Tests the story commands by the lines they write and their exit codes. Run calls a StoryCommands
 * method directly with two writers and splits what it wrote into lines, while RunApp goes through
 * Program.Main and so covers the parsing of the command line too. Inputs are the repository's own
 * script, fixture scripts beside the test binaries, and temporary content folders that
 * ContentFolder builds and the calling test deletes. The last test runs no command: it compares
 * the asset list with the parsed script in both directions.
 */
using Hollowmere.App.Commands;
using Story;

namespace Hollowmere.App.Tests.Commands;

/// <summary>`hollowmere story check` and `story dump`, on the game's script and on broken ones.</summary>
public class StoryCommandsTests
{
    /// <summary>
    /// Only builds the path and does not look for the file, so a test can also name a script that
    /// is not there.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "story", "Fixtures", name);
    // The script as it stands in the repository, so that an edit is tested without a rebuild.
    private static readonly string gameScript = Path.Combine(RepositoryRoot(), "content", "story", "story.xml");

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file;
        // Parent is null above the file system's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) return dir.FullName;
        // gameScript is set by a static initializer, so this surfaces as a type initialization
        // failure in the tests of this class, with this exception inside.
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    private static (int exit, string[] output, string[] error) Run(Func<TextWriter, TextWriter, int> command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = command(output, error);
        // Empty lines are dropped, so an index into the result counts only lines with text.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        return (exit, Lines(output), Lines(error));
    }

    /// <summary>Runs the App's entry point as the shell would, catching its console.</summary>
    private static (int exit, string output, string error) RunApp(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        using var console = ConsoleCapture.Begin(output, error);
        try { return (Program.Main(args), output.ToString(), error.ToString()); }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void TheGamesScriptChecksOkWithoutWarnings()
    {
        var (exit, output, error) = Run((o, e) => StoryCommands.Check(gameScript, o, e));
        Assert.Equal(0, exit);
        Assert.Empty(error);
        // Warnings are written before OK, so OK at index 0 already means that there were none.
        Assert.Equal("OK", output[0]);
        Assert.DoesNotContain(output, l => l.Contains("warning:"));
        Assert.Equal("chapters: 2", output[1]);
        Assert.Contains(output, l => l.StartsWith("global story elements: 2 (\"hollowmere-fail\", \"player-amber-alert\")", StringComparison.Ordinal));
        // Every content kind appears at least once.
        string contents = output.Single(l => l.StartsWith("contents: ", StringComparison.Ordinal));
        // The word boundary makes this match a count of exactly 0, after any kind whose name ends
        // in "Content"; a count of 10 does not match.
        Assert.DoesNotMatch(@"Content 0\b", contents);
    }

    [Fact]
    public void WarningsComeBeforeOkWithTheirLinesAndStillExitZero()
    {
        string path = Fixture("warnings.xml");
        var (exit, output, _) = Run((o, e) => StoryCommands.Check(path, o, e));
        Assert.Equal(0, exit);
        int ok = Array.IndexOf(output, "OK");
        // The index of OK equals the number of lines before it, so the fixture must give 14
        // warnings. A missing OK gives -1 and fails here as well.
        Assert.Equal(14, ok);
        // The path is escaped because its dots and separators would otherwise be read as part of
        // the pattern.
        Assert.All(output[..ok], l => Assert.Matches($@"^{System.Text.RegularExpressions.Regex.Escape(path)}:\d+:\d+: warning: ", l));
    }

    /// <summary>
    /// The expected text follows the script's path as ":line:column: error: ". A missing file has
    /// no position, so its row goes straight to the error.
    /// </summary>
    [Theory]
    [InlineData("bad-number.xml", ":4:30: error: attribute \"secondsToWait\" of <StoryElement> is \"ten\", not a number")]
    [InlineData("bad-bool.xml", ":3:29: error: attribute \"loadAssetBundle\" of <StorySequence> is \"yes\", not true or false")]
    [InlineData("bad-enum.xml", ":5:35: error: attribute \"deactivateEvent\" of <SpecialEffect> is \"lockCamera\", not one of Default, LockCamera, UnlockCamera")]
    [InlineData("malformed.xml", ":4:7: error: malformed XML: ")]
    [InlineData("no-such-script.xml", ": error: no such file")]
    public void ABrokenOrMissingScriptIsOneErrorLineAndExitOne(string fixture, string expected)
    {
        string path = Fixture(fixture);
        // Check and Dump must refuse a broken script in the same words, and with nothing on the
        // normal output.
        foreach (var command in new Func<TextWriter, TextWriter, int>[]
                 {
                     (o, e) => StoryCommands.Check(path, o, e),
                     (o, e) => StoryCommands.Dump(path, 0, o, e),
                 })
        {
            var (exit, output, error) = Run(command);
            Assert.Equal(1, exit);
            Assert.Empty(output);
            // Compared by its start, because the malformed XML row gives only the beginning of its
            // message.
            Assert.StartsWith(path + expected, Assert.Single(error));
        }
    }

    [Fact]
    public void TheDumpIsTheParsersLogAfterThePoolsWereMadeDrawable()
    {
        var parser = new StoryParser(File.ReadAllText(gameScript));
        // Seeding comes before the reset and the log, so that the draws are the ones Dump makes
        // with the same seed, 7. A different order would compare two different dumps.
        GameRandom.InitState(7);
        parser.ResetRandomStorySequences();
        var expected = new MemoryLogSink();
        Debug.SetSinks(expected);
        // The sinks go back before Dump is run, so that its lines cannot end up in the expected
        // list.
        try { parser.Log(); }
        finally { Debug.SetSinks(new ConsoleLogSink()); }

        var (exit, output, error) = Run((o, e) => StoryCommands.Dump(gameScript, 7, o, e));
        Assert.Equal(0, exit);
        Assert.Empty(error);
        // Compares the text and order of the whole dump. Run drops empty lines, so the parser's
        // log must not hold any.
        Assert.Equal(expected.lines, output.Select(l => l).ToList());
        Assert.DoesNotContain(output, l => l.StartsWith("warning:", StringComparison.Ordinal));   // every slot found a sequence
    }

    [Fact]
    public void TheCommandLineReachesTheCommands()
    {
        var dump7 = RunApp("story", "dump", gameScript, "--seed", "7");
        Assert.Equal(0, dump7.exit);
        Assert.Equal(dump7.output, RunApp("story", "dump", gameScript, "--seed", "7").output);
        // Keeps only the lines of the random slots, so that a difference between seeds has to lie
        // in the draws themselves.
        var slots = (string o) => o.Split('\n').Where(l => l.StartsWith("******* RANDOM STORY SEQUENCE: ", StringComparison.Ordinal)).ToList();
        // The query is lazy: the eight dumps run when Distinct and Count read it below.
        var orders = Enumerable.Range(0, 8).Select(seed => string.Join("|", slots(RunApp("story", "dump", gameScript, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)).output)));
        // Two seeds may well draw the same, so it is enough that the eight do not all agree.
        Assert.True(orders.Distinct().Count() > 1, "the seed chooses the draws");

        var check = RunApp("story", "check", Fixture("bad-number.xml"));
        Assert.Equal(1, check.exit);
        Assert.Contains(":4:30: error: ", check.error);
        Assert.Equal(0, RunApp("story", "check", gameScript).exit);
    }

    [Fact]
    public void TheGamesScriptUsesEverythingTheGameCanDo()
    {
        var (exit, output, _) = Run((o, e) => StoryCommands.Check(gameScript, o, e, coverage: true));
        Assert.Equal(0, exit);
        var never = output.Where(l => l.Contains(" never used: ")).ToList();
        // The count is checked first because Assert.All passes on an empty list. A further line of
        // coverage in the command's output changes this number.
        Assert.Equal(4, never.Count);
        Assert.All(never, l => Assert.EndsWith(" never used: none", l));
    }

    /// <summary>A content folder as the content build writes it, with bundles built from a few small files.</summary>
    private static string ContentFolder(Dictionary<string, string[]> bundles, string? appFile = null)
    {
        // A new Guid in the name keeps folders of different tests and runs apart. The caller must
        // delete the folder, which takes the bundle sources under "src" with it.
        string folder = Path.Combine(Path.GetTempPath(), "hollowmere-story-content-" + Guid.NewGuid().ToString("N"));
        string android = Path.Combine(folder, "StreamingAssets", "Android");
        Directory.CreateDirectory(android);
        foreach (var (bundle, files) in bundles)
        {
            string source = Path.Combine(folder, "src", bundle);
            Directory.CreateDirectory(source);
            // The builder reads models (they must carry their own data); other kinds are stored as they are.
            foreach (string file in files)
                if (file.EndsWith(".gltf", StringComparison.Ordinal)) File.WriteAllText(Path.Combine(source, file), "{\"asset\":{\"version\":\"2.0\"}}");
                else File.WriteAllBytes(Path.Combine(source, file), new byte[] { 1, 2, 3 });
            // The bundle named "app" goes to the top of the content folder, the others under
            // StreamingAssets/Android.
            string output = bundle == "app" ? Path.Combine(folder, "app") : Path.Combine(android, bundle);
            AssetBundleBuilder.Build(source, output);
        }
        // Despite the parameter's name, this file lies among the Android bundles: plain text where
        // a bundle is expected.
        if (appFile != null) File.WriteAllText(Path.Combine(android, appFile), "not a bundle");
        return folder;
    }

    [Fact]
    public void CheckWithAContentFolderWarnsAboutEveryMissAmongItsOtherWarnings()
    {
        // "mixed" is a sound in "shared" and a picture in "scene", so a lookup by name alone would
        // miss that the kind is wrong.
        string folder = ContentFolder(new()
        {
            ["shared"] = new[] { "shared-sound.ogg", "mixed.wav" },
            ["scene"] = new[] { "scene-video.webm", "mixed.png", "table.gltf", "scene-sound.ogg" },
            ["pooled-scene"] = new[] { "pooled-sound.ogg" },
            ["app"] = new[] { "app-sound.ogg", "app-video.webm", "app-picture.png" },
        }, appFile: "stray");
        try
        {
            string path = Fixture("assets.xml");
            var (exit, output, error) = Run((o, e) => StoryCommands.Check(path, o, e, folder));
            Assert.Equal(0, exit);
            Assert.Empty(error);
            Assert.StartsWith(Path.Combine(folder, "StreamingAssets", "Android", "stray") + ": warning: not a readable bundle", output[0]);
            // The warning about the stray file starts with another path and is left out here. What
            // remains has the form path:line:column, so the field after the first colon is the
            // line, 28 in "path:28:10".
            var warnings = output.Where(l => l.StartsWith(path + ":", StringComparison.Ordinal)).ToList();
            // The asset misses of the fixture ("quiet-scare" is not built here, and its slot would not load it anyway).
            Assert.Equal(new[] { 6, 20, 28, 30, 37, 40, 44 }, warnings.Select(l => int.Parse(l.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Contains(":28:10: warning: story element \"e1\" names picture \"mixed\" (sprite), but bundle \"shared\" holds \"mixed\" as a sound", warnings[2]);
            // One line for the stray file and seven for the script come before it, so OK is at
            // index 8.
            Assert.Equal("OK", output[warnings.Count + 1]);

            // Without the folder nothing is looked up.
            Assert.DoesNotContain(Run((o, e) => StoryCommands.Check(path, o, e)).output, l => l.Contains(" names "));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AContentFolderThatDoesNotExistIsAnError()
    {
        // The script itself is good, so the error and the missing OK come from the folder alone.
        var (exit, output, error) = Run((o, e) => StoryCommands.Check(gameScript, o, e, "/no/such/content"));
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Equal("/no/such/content: error: no such content folder", Assert.Single(error));
    }

    [Fact]
    public void TheCommandLineTakesContentAndCoverage()
    {
        // The folder holds sound "a" but no picture "p", so the one warning that appears and the
        // one that does not together show that --content was really used.
        string folder = ContentFolder(new() { ["shared"] = new[] { "a.ogg" } });
        try
        {
            var run = RunApp("story", "check", Fixture("coverage.xml"), "--content", folder, "--coverage");
            Assert.Equal(0, run.exit);
            Assert.Contains("names picture \"p\" (sprite), which neither", run.output);
            Assert.DoesNotContain("names sound \"a\"", run.output);
            Assert.Contains("torch events never used: On, Flickering", run.output);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The asset list the content build makes the story's media from, read as a content folder:
    /// every name the script asks for is there, in the bundle play looks in and of the kind play
    /// asks for, and the list holds nothing the script never names.
    /// </summary>
    [Fact]
    public void TheAssetListHoldsExactlyWhatTheStoryNames()
    {
        var catalogue = new StoryAssetCatalogue();
        var listed = new List<string>();
        // The first line is the header.
        foreach (string line in File.ReadLines(Path.Combine(RepositoryRoot(), "content", "story", "assets.tsv")).Skip(1))
        {
            // Only the bundle, the name and the kind (fields 0 to 2) are used, but a line with a
            // tab too few or too many is refused.
            var fields = line.Split('\t');
            Assert.True(fields.Length == 5, $"not five fields: {line}");
            // Several kinds in the list share one asset type: "video-alpha" and "video360" are
            // both looked up as Video, and "frames" as Texture. An unknown kind fails the test
            // instead of being skipped.
            var type = fields[2] switch
            {
                "video" or "video-alpha" or "video360" => AssetType.Video,
                "sound" => AssetType.Audio,
                "picture" or "frames" => AssetType.Texture,
                "model" => AssetType.Model,
                _ => throw new Xunit.Sdk.XunitException($"unknown kind \"{fields[2]}\" in: {line}"),
            };
            // The cast back to Dictionary holds because this loop makes each of the inner
            // dictionaries. Add throws on a repeated key, so a name listed twice in one bundle
            // fails the test.
            if (!catalogue.bundles.TryGetValue(fields[0], out var assets)) catalogue.bundles[fields[0]] = assets = new Dictionary<string, AssetType>();
            ((Dictionary<string, AssetType>)assets).Add(fields[1], type);
            listed.Add(fields[1]);
        }

        var lines = new StoryScriptLines();
        var parser = new StoryParser(File.ReadAllText(gameScript), gameScript, lines);
        // First direction: a name the script asks for that is missing from the list, or of the
        // wrong kind, gives a warning. Comparing the formatted warnings with an empty list makes a
        // failure print them.
        Assert.Empty(StoryScriptAssetChecker.Check(parser, lines, catalogue).Select(w => w.Format("story.xml")));

        // Collects names from the chapters' sequences, the random pools and the global elements.
        // Leaving out one of these would make assets named only there look unused.
        var named = parser.chapterList.SelectMany(c => c.storySequenceList).Concat(parser.allRandomStorySequenceList)
            .SelectMany(s => s.storyElementList).Concat(parser.globalStoryElementMap.Values)
            .SelectMany(e => e.storyElementContentList).SelectMany(StoryAssetReference.Of).Select(r => r.name).ToHashSet();
        // The other direction, by name alone: a listed asset counts as used if any content names
        // it, whatever its bundle.
        Assert.Equal(Array.Empty<string>(), listed.Where(n => !named.Contains(n)).ToArray());
    }
}
