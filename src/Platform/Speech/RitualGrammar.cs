using System.Text;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// What the ritual's recogniser expects to hear: the spirit's name inside a short calling phrase
/// ("i call you hollowmere", "hollowmere come to me"), or else any run of ordinary words. Other
/// speech lands on the ordinary words (a loop of them), never on the name: no ordinary word holds
/// a piece of the name, so only the name itself can make the ritual count.
/// </summary>
public static class RitualGrammar
{
    public const string dictionaryFileName = "ritual.dict";
    public const string nameWord = "hollowmere";

    /// <summary>
    /// The name's pronunciations: "hollow" then "mere" as in "here" or as in "meer", and a quick
    /// "holla-mere". The model's dictionary lacks the name.
    /// </summary>
    public static readonly string[] namePronunciations =
    [
        "HH AA L OW M IH R",
        "HH AA L OW M IY R",
        "HH AA L AH M IH R",
    ];

    /// <summary>The pieces the ritual screen looks for; ordinary words holding one are left out of the loop.</summary>
    public static readonly string[] namePieces = ["hollow", "mere", "meer", "mir"];

    /// <summary>Words said before the name when calling her.</summary>
    public static readonly string[] callingLeads =
    [
        "i call you", "i call on you", "i call upon you", "i am calling you", "i summon you", "we call you",
        "we call upon you", "we summon you", "i speak your name", "your name is", "come to me", "come to us",
        "show yourself", "appear", "spirit", "lady", "come out", "i call", "i summon", "i name you",
    ];

    /// <summary>Words said after the name when calling her.</summary>
    public static readonly string[] callingTails =
    [
        "come to me", "come to us", "come out", "come here", "show yourself", "show yourself to me", "show yourself now",
        "appear", "appear before me", "appear to me", "hear me", "hear me now", "answer me", "answer me now",
        "are you there", "are you here", "i call you", "i call on you", "i call upon you", "i summon you",
        "i am ready", "i am here", "speak to me", "come forth",
    ];

    /// <summary>
    /// Ordinary speech. It also holds the words nearest the name's sounds ("hello", "holly", "halo",
    /// "low", "near", "here") so that a piece of the name said alone, or a name like it, has a
    /// better place to land than the name.
    /// </summary>
    public static readonly string[] ordinaryWords =
    [
        "a", "about", "after", "again", "all", "am", "an", "and", "any", "are", "as", "at", "away", "back", "be",
        "because", "been", "before", "believe", "but", "by", "call", "can", "come", "could", "day", "did", "do",
        "does", "door", "down", "each", "ear", "even", "ever", "every", "find", "for", "from", "game", "get",
        "ghost", "give", "go", "going", "gone", "good", "had", "hall", "halo", "harry", "has", "have", "he", "hear",
        "hello", "help", "her", "here", "him", "his", "holly", "home", "house", "how", "i", "if", "in", "into",
        "is", "it", "just", "keep", "know", "lady", "last", "leave", "let", "light", "like", "little", "long",
        "look", "low", "make", "man", "many", "mary", "may", "me", "merry", "more", "my", "name", "near", "never",
        "new", "nice", "night", "no", "not", "now", "of", "off", "oh", "okay", "old", "on", "one", "only", "open",
        "or", "other", "our", "out", "over", "please", "right", "room", "say", "scary", "see", "she", "show", "so",
        "some", "something", "speak", "spirit", "still", "stop", "take", "tell", "than", "that", "the", "their",
        "them", "then", "there", "these", "they", "thing", "think", "this", "those", "through", "time", "to",
        "today", "tomorrow", "too", "turn", "two", "up", "us", "very", "wait", "walk", "want", "was", "way", "we",
        "weather", "well", "were", "what", "when", "where", "which", "who", "why", "will", "with", "would", "yes",
        "you", "your", "yourself",
    ];

    public static bool HoldsANamePiece(string word) => namePieces.Any(p => word.Contains(p, StringComparison.Ordinal));

    /// <summary>Every word the grammar may use, the name apart.</summary>
    public static IEnumerable<string> Words() =>
        ordinaryWords.Where(w => !HoldsANamePiece(w))
            .Concat(callingLeads.Concat(callingTails).SelectMany(p => p.Split(' ')))
            .Distinct(StringComparer.Ordinal);

    /// <summary>
    /// The model dictionary's lines for every grammar word it holds, and the name's
    /// pronunciations; <paramref name="found"/> gets the words written.
    /// </summary>
    public static string Dictionary(IEnumerable<string> modelDictionary, out IReadOnlySet<string> found)
    {
        var wanted = new HashSet<string>(Words(), StringComparer.Ordinal);
        var written = new SortedSet<string>(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var line in modelDictionary)
        {
            int space = line.IndexOf(' ');
            if (space <= 0) continue;
            var word = line[..space];
            int variant = word.IndexOf('(');
            var bare = variant > 0 ? word[..variant] : word;
            if (!wanted.Contains(bare)) continue;
            written.Add(bare);
            text.Append(line).Append('\n');
        }
        for (int i = 0; i < namePronunciations.Length; i++)
            text.Append(i == 0 ? nameWord : $"{nameWord}({i + 1})").Append(' ').Append(namePronunciations[i]).Append('\n');
        written.Add(nameWord);
        found = written;
        return text.ToString();
    }

    /// <summary>
    /// The JSGF grammar over the words the dictionary holds (a phrase with a missing word is left
    /// out): the name with a calling phrase and ordinary words either side, or ordinary
    /// words alone.
    /// </summary>
    public static string Grammar(IReadOnlySet<string> known)
    {
        bool Known(string phrase) => phrase.Split(' ').All(known.Contains);
        var leads = callingLeads.Where(Known).ToList();
        var tails = callingTails.Where(Known).ToList();
        var words = ordinaryWords.Where(w => !HoldsANamePiece(w) && known.Contains(w)).ToList();
        return "#JSGF V1.0;\ngrammar ritual;\n"
            + "public <utterance> = <calling> | <ordinary>;\n"
            + $"<calling> = [<word>+] [<lead>] {nameWord} [<tail>] [<word>+];\n"
            + "<lead> = " + string.Join(" | ", leads) + ";\n"
            + "<tail> = " + string.Join(" | ", tails) + ";\n"
            + "<ordinary> = <word>+;\n"
            + "<word> = " + string.Join(" | ", words) + ";\n";
    }
}
