/*
 * Holds the grammar, the pronouncing dictionary and the rule that decides whether the ritual was
 * performed to one another: only the name may satisfy the rule, and each grammar word needs a
 * pronunciation. The dictionary test uses the installed model's word list, read once into a static
 * array; the others need no model.
 */
using Hollowmere.Platform.Speech;
using ui;

namespace Hollowmere.Platform.Tests.Speech;

/// <summary>The grammar gives the ritual nothing but the name to count.</summary>
public class RitualGrammarTests
{
    private static readonly string[] modelDictionary = File.Exists(Path.Combine(RitualListener.defaultModelFolder, "cmudict-en-us.dict"))
        ? File.ReadAllLines(Path.Combine(RitualListener.defaultModelFolder, "cmudict-en-us.dict"))
        : [];

    [Fact]
    public void NoWordButTheNameMakesTheRitualCountHoweverManyAreSaid()
    {
        // Four repeats would also catch a rule that counts words instead of looking for the name.
        foreach (var word in RitualGrammar.Words())
            Assert.False(PerformRitualScreen.IsRitualPerformed($"{word} {word} {word} {word}"), word);
        Assert.True(PerformRitualScreen.IsRitualPerformed($"i call you {RitualGrammar.nameWord}"));
    }

    [Fact]
    public void TheDictionaryHoldsEveryGrammarWordAndTheNamesPronunciations()
    {
        if (modelDictionary.Length == 0) return;   // no model on this machine: the recogniser is not offered
        var text = RitualGrammar.Dictionary(modelDictionary, out var found);
        Assert.DoesNotContain(RitualGrammar.Words(), w => !found.Contains(w));
        var nameLines = text.Split('\n').Where(l => l.StartsWith(RitualGrammar.nameWord, StringComparison.Ordinal)).ToList();
        // One line per pronunciation, in order: index 1 is the second, which the dictionary format
        // marks with "(2)".
        Assert.Equal(RitualGrammar.namePronunciations.Length, nameLines.Count);
        Assert.Equal("hollowmere(2) HH AA L OW M IY R", nameLines[1]);
        // Only the name's own lines hold a piece of it.
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Except(nameLines),
            l => Assert.False(RitualGrammar.HoldsANamePiece(l[..l.IndexOf(' ')]), l));
    }

    [Fact]
    public void APhraseWithAWordTheDictionaryLacksIsLeftOutOfTheGrammar()
    {
        var known = new HashSet<string>(RitualGrammar.Words(), StringComparer.Ordinal);
        // Losing "forth" must drop "come forth" whole, yet leave "come to me", which shares its
        // first word.
        known.Remove("forth");
        var grammar = RitualGrammar.Grammar(known);
        Assert.DoesNotContain("come forth", grammar, StringComparison.Ordinal);
        Assert.Contains("| come to me |", grammar, StringComparison.Ordinal);
    }
}
