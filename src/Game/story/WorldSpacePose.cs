/*
 * Places a story element by a distance and two angles relative to the camera, read from the
 * script. The base constructor goes over the element first, then this one walks the same
 * attributes again for its own three.
 */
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

    /// <summary>
    /// The loop starts at the first attribute only if the base constructor has left the reader on
    /// the element; from the last attribute, MoveToNextAttribute would return false at once. Names
    /// not matched here are ignored.
    /// </summary>
    public WorldSpacePose(XmlReader reader) : base(reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.distanceFromCamera) { distanceFromCamera = ScriptAttributes.Float(reader, distanceFromCamera); }
            else if ((object)attributeName == names.yawAroundCamera) { yawAroundCamera = ScriptAttributes.Float(reader, yawAroundCamera); }
            else if ((object)attributeName == names.pitchAroundCamera) { pitchAroundCamera = ScriptAttributes.Float(reader, pitchAroundCamera); }
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("WORLD SPACE POSE: " + LogText.Number(distanceFromCamera) + ": " + LogText.Number(yawAroundCamera) + ": " + LogText.Number(pitchAroundCamera));
}
