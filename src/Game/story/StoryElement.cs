using System.Xml;

namespace Story;

/// <summary>
/// One scare beat: when it may start, what it shows and plays, the effects and torch events that go
/// with it, where it is placed and what ends it.
/// </summary>
public class StoryElement
{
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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "name": name = reader.Value; break;
                case "triggerCondition": triggerCondition = ScriptAttributes.Enum(reader, triggerCondition); break;
                case "endCondition": endCondition = ScriptAttributes.Enum(reader, endCondition); break;
                case "endConditionTime": endConditionTime = ScriptAttributes.Float(reader, endConditionTime); break;
                case "secondsToWait": secondsToWait = ScriptAttributes.Float(reader, secondsToWait); break;
                case "vibrateTime":
                    vibrateTime = ScriptAttributes.Float(reader, vibrateTime);
                    // Writing a vibrate time at all asks for the vibration, even a time of 0.
                    shouldVibrate = reader.Value.Length > 0;
                    break;
                case "glitchAtEnd": glitchAtEnd = ScriptAttributes.Bool(reader, glitchAtEnd); break;
                case "disableFailure": disableFailure = ScriptAttributes.Bool(reader, disableFailure); break;
            }
        }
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
