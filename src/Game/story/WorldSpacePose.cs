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
        distanceFromCamera = ScriptAttributes.Float(reader, "distanceFromCamera", distanceFromCamera);
        yawAroundCamera = ScriptAttributes.Float(reader, "yawAroundCamera", yawAroundCamera);
        pitchAroundCamera = ScriptAttributes.Float(reader, "pitchAroundCamera", pitchAroundCamera);
    }

    public override void Log() =>
        Debug.Log("WORLD SPACE POSE: " + LogText.Number(distanceFromCamera) + ": " + LogText.Number(yawAroundCamera) + ": " + LogText.Number(pitchAroundCamera));
}
