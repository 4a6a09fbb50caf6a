using System.Xml;

namespace Story;

/// <summary>
/// A slot of a chapter that becomes, when first used, a sequence drawn from a named pool (or one
/// pool sequence looked up by name). The slot's own fields, loadAssetBundle above all, stay its own;
/// its name and its elements are the drawn sequence's.
/// </summary>
public class RandomStorySequence : StorySequence
{
    public StoryParser storyParser;
    public StorySequence? storySequence;
    public string? scarePool;
    public string? byName;

    public RandomStorySequence(StoryParser storyParser)
    {
        this.storyParser = storyParser;
    }

    public RandomStorySequence(XmlReader reader, StoryParser storyParser) : base(reader)
    {
        this.storyParser = storyParser;
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.scarePool) { scarePool = names.SharedValue(reader); }
            else if ((object)attributeName == names.byName) { byName = reader.Value; }
        }
        reader.MoveToElement();
    }

    /// <summary>The drawn sequence's name: reading it draws. The slot's own "name" is never seen.</summary>
    public override string? name
    {
        get
        {
            SetStorySequence();
            return storySequence?.name;
        }
    }

    private void SetStorySequence()
    {
        if (storySequence != null) return;
        storySequence = string.IsNullOrEmpty(byName)
            ? storyParser.GetNextRandomStorySequence(scarePool)
            : storyParser.GetNextRandomStorySequenceByName(byName);
    }

    /// <summary>Forgets the draw; the drawn sequence itself is rewound by the parser, not here.</summary>
    public override void Reset() => storySequence = null;

    public override StoryElement? GetNextStoryElement()
    {
        SetStorySequence();
        return storySequence?.GetNextStoryElement();
    }

    public override void Log() => Debug.Log("******* RANDOM STORY SEQUENCE: " + name);
}
