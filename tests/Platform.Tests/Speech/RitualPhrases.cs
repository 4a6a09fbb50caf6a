using Hollowmere.App.Speech;

namespace Hollowmere.Platform.Tests.Speech;

/// <summary>
/// A dozen recordings of the ritual's phrase set, made once for the tests that use them (the
/// whole set is measured in the benchmarks): calling phrases and others in every sample format,
/// voices of both sexes, quiet and loud rooms.
/// </summary>
public sealed class RitualPhrases : IDisposable
{
    /// <summary>The recordings taken, by their place in the whole set.</summary>
    public static readonly int[] chosen = [1, 3, 6, 9, 12, 22, 44, 58, 60, 65, 66, 69];

    public readonly string folder = Directory.CreateTempSubdirectory("hollowmere-phrases-").FullName;
    public readonly IReadOnlyList<RitualPhrase> phrases = [];
    public readonly bool present = RitualPhraseSet.ToolsPresent();

    public RitualPhrases()
    {
        if (!present) return;
        var plan = RitualPhraseSet.Plan(folder);
        phrases = chosen.Select(i => plan[i]).ToList();
        RitualPhraseSet.Make(phrases);
    }

    public RitualPhrase Saying(string text) => phrases.First(p => p.text == text);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
