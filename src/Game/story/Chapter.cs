using System.Xml;

namespace Story;

/// <summary>One chapter of the story: its sequences in playing order. Saved progress names it.</summary>
public class Chapter
{
    public string? name;
    public List<StorySequence> storySequenceList = new();

    public Chapter() { }

    public Chapter(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.name) { name = reader.Value; }
        }
        reader.MoveToElement();
    }

    /// <summary>Rewinds the fixed sequences and makes the random slots forget their draw.</summary>
    public void Reset()
    {
        foreach (var storySequence in storySequenceList) storySequence.Reset();
    }

    public void Log()
    {
        Debug.Log("*********** CHAPTER: " + name);
        foreach (var storySequence in storySequenceList) storySequence.Log();
    }
}
