using System.Text;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// The words the recogniser listens for: the spirit's name and its pieces, the words a player
/// calling on her would use, and a few hundred common words so that other speech lands on
/// ordinary words rather than on her name.
/// </summary>
public static class RitualGrammar
{
    public const string grammarFileName = "ritual.gram";
    public const string dictionaryFileName = "ritual.dict";

    /// <summary>The name as one word, spelled out for the dictionary, which lacks it.</summary>
    public const string spiritNameEntry = "hollowmere HH AA L OW M IH R";

    public static readonly string[] ritualWords =
    [
        "hollow", "mere", "meer", "mir", "hollowmere", "come", "call", "summon", "speak", "say", "name", "her", "she",
        "spirit", "ghost", "lady", "mirror", "show", "yourself", "appear", "here", "answer", "hear", "me", "us",
    ];

    public static readonly string[] commonWords =
    [
        "a", "about", "after", "again", "all", "am", "an", "and", "any", "are", "as", "at", "away", "back", "be",
        "because", "been", "before", "but", "by", "can", "could", "day", "did", "do", "does", "door", "down", "each",
        "even", "ever", "every", "find", "for", "from", "get", "give", "go", "going", "gone", "good", "had", "has",
        "have", "he", "hello", "help", "him", "his", "home", "house", "how", "i", "if", "in", "into", "is", "it",
        "just", "keep", "know", "last", "leave", "let", "light", "like", "little", "long", "look", "make", "man",
        "many", "may", "more", "my", "never", "new", "night", "no", "not", "now", "of", "off", "oh", "okay", "old",
        "on", "one", "only", "open", "or", "other", "our", "out", "over", "please", "right", "room", "see", "so",
        "some", "something", "still", "stop", "take", "tell", "than", "that", "the", "their", "them", "then",
        "there", "these", "they", "thing", "think", "this", "those", "through", "time", "to", "too", "two", "up",
        "very", "wait", "walk", "want", "was", "way", "we", "well", "were", "what", "when", "where", "which",
        "who", "why", "will", "with", "would", "yes", "you", "your",
    ];

    /// <summary>
    /// Writes the pronunciations of every grammar word the model's dictionary holds (and the
    /// spirit's name) and returns the words written.
    /// </summary>
    public static IReadOnlyList<string> WriteDictionary(IEnumerable<string> modelDictionary, string path)
    {
        var wanted = new HashSet<string>(ritualWords.Concat(commonWords), StringComparer.Ordinal);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var line in modelDictionary)
        {
            int space = line.IndexOf(' ');
            if (space <= 0) continue;
            var word = line[..space];
            int variant = word.IndexOf('(');
            var bare = variant > 0 ? word[..variant] : word;
            if (!wanted.Contains(bare)) continue;
            found.Add(bare);
            text.Append(line).Append('\n');
        }
        if (!found.Contains("hollowmere"))
        {
            text.Append(spiritNameEntry).Append('\n');
            found.Add("hollowmere");
        }
        File.WriteAllText(path, text.ToString());
        return found.ToList();
    }

    /// <summary>A JSGF grammar: one or more of the words, in any order.</summary>
    public static string Grammar(IEnumerable<string> words) =>
        "#JSGF V1.0;\ngrammar ritual;\npublic <utterance> = <word>+;\n<word> = " + string.Join(" | ", words) + ";\n";
}
