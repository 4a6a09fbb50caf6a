using System.Xml;

namespace Story;

/// <summary>A fixed run of story elements, handed out one at a time in script order.</summary>
public class StorySequence
{
    public List<StoryElement> storyElementList = new();
    /// <summary>Names the sequence and the scene asset bundle that goes with it.</summary>
    public virtual string? name { get; set; }
    public bool loadAssetBundle = true;
    public int storyElementIndex;

    public StorySequence() { }

    public StorySequence(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.name) { name = reader.Value; }
            else if ((object)attributeName == names.loadAssetBundle) { loadAssetBundle = ScriptAttributes.Bool(reader, loadAssetBundle); }
        }
        reader.MoveToElement();
    }

    public virtual void Reset() => storyElementIndex = 0;

    /// <summary>The next element, or null when the sequence is used up (the index then stays put).</summary>
    public virtual StoryElement? GetNextStoryElement()
    {
        if (storyElementIndex >= storyElementList.Count) return null;
        return storyElementList[storyElementIndex++];
    }

    public virtual void Log()
    {
        Debug.Log("******* STORY SEQUENCE: " + name);
        foreach (var storyElement in storyElementList) storyElement.Log();
    }
}
