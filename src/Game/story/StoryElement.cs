/*
 * Holds one story element's settings, taken from its tag's attributes, and four lists that start
 * empty. The constructor reads only the tag; StoryParser then adds the poses, contents, torch
 * events and effects as it meets the child tags, so the element is complete only once its end tag
 * is passed.
 */
using System.Xml;

namespace Story;

/// <summary>
/// One scare beat: when it may start, what it shows and plays, the effects and torch events that go
/// with it, where it is placed and what ends it.
/// </summary>
public class StoryElement
{
    /// <summary>
    /// May stay null inside a sequence; outside one StoryParser refuses a null name, since it is
    /// the key in the global map.
    /// </summary>
    public string? name;
    public TriggerCondition triggerCondition = TriggerCondition.Immediate;
    public EndCondition endCondition = EndCondition.ContentComplete;
    public float endConditionTime;
    public float secondsToWait;
    public float vibrateTime;
    public bool shouldVibrate;
    public bool glitchAtEnd;
    public bool disableFailure;
    public List<LEDEvent> ledEventList = new();
    public List<SpecialEffect> specialEffectList = new();
    public List<StoryElementPose> storyElementPoseList = new();
    public List<StoryElementContent> storyElementContentList = new();

    public StoryElement() { }

    public StoryElement(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            // NameOf gives the atom from the table that names was built on, so the reference
            // compares below hold; a plain string with equal text would match nothing.
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.name) { name = reader.Value; }
            else if ((object)attributeName == names.triggerCondition) { triggerCondition = ScriptAttributes.Enum(reader, triggerCondition); }
            else if ((object)attributeName == names.endCondition) { endCondition = ScriptAttributes.Enum(reader, endCondition); }
            else if ((object)attributeName == names.endConditionTime) { endConditionTime = ScriptAttributes.Float(reader, endConditionTime); }
            else if ((object)attributeName == names.secondsToWait) { secondsToWait = ScriptAttributes.Float(reader, secondsToWait); }
            else if ((object)attributeName == names.vibrateTime)
            {
                // Writing a vibrate time at all asks for the vibration, even a time of 0.
                vibrateTime = ScriptAttributes.Float(reader, vibrateTime, out bool written);
                // Without the attribute this branch never runs and the flag stays false, which
                // tells a missing time from a written 0, as both leave vibrateTime at 0.
                shouldVibrate = written;
            }
            else if ((object)attributeName == names.glitchAtEnd) { glitchAtEnd = ScriptAttributes.Bool(reader, glitchAtEnd); }
            else if ((object)attributeName == names.disableFailure) { disableFailure = ScriptAttributes.Bool(reader, disableFailure); }
        }
        // StoryParser notes the element's place right after this, so the reader must stand on the
        // tag again.
        reader.MoveToElement();
    }

    public void Log()
    {
        Debug.Log("*** STORY ELEMENT: " + name + ": " + triggerCondition + ": " + endCondition + ": " + LogText.Number(secondsToWait));
        foreach (var ledEvent in ledEventList) ledEvent.Log();
        foreach (var specialEffect in specialEffectList) specialEffect.Log();
        foreach (var content in storyElementContentList) content.Log();
        foreach (var pose in storyElementPoseList) pose.Log();
    }
}
