using System.Xml;

namespace Story;

/// <summary>The element is shown on the screen.</summary>
public class CameraSpacePose : StoryElementPose
{
    public CameraSpacePose() { }

    public CameraSpacePose(XmlReader reader) : base(reader) { }

    public override void Log() => Debug.Log("CAMERA SPACE POSE: ");
}
