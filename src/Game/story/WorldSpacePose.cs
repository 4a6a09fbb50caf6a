using System.Xml;

namespace Story;

/// <summary>The element is placed in the room around the player.</summary>
public class WorldSpacePose : StoryElementPose
{
    public float distanceFromCamera;
    public float yawAroundCamera;
    public float pitchAroundCamera;
    /// <summary>Not written in the script: the players turn the placed object with it.</summary>
    public float localYaw;

    public WorldSpacePose() { }

    public WorldSpacePose(XmlReader reader) : base(reader)
    {
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "distanceFromCamera": distanceFromCamera = ScriptAttributes.Float(reader, distanceFromCamera); break;
                case "yawAroundCamera": yawAroundCamera = ScriptAttributes.Float(reader, yawAroundCamera); break;
                case "pitchAroundCamera": pitchAroundCamera = ScriptAttributes.Float(reader, pitchAroundCamera); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("WORLD SPACE POSE: " + LogText.Number(distanceFromCamera) + ": " + LogText.Number(yawAroundCamera) + ": " + LogText.Number(pitchAroundCamera));
}
