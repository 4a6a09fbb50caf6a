using System.Xml;

namespace Story;

/// <summary>A 3D object made from a template of the content packs (written "prefab" in the script).</summary>
public class MeshContent : StoryElementContent
{
    public string? meshTemplate;
    public float secondsToWait;
    public float yPos;
    public float scale;

    public MeshContent() { }

    public MeshContent(XmlReader reader) : base(reader)
    {
        meshTemplate = ScriptAttributes.Text(reader, "prefab");
        secondsToWait = ScriptAttributes.Float(reader, "secondsToWait", secondsToWait);
        yPos = ScriptAttributes.Float(reader, "yPos", yPos);
        scale = ScriptAttributes.Float(reader, "scale", scale);
    }

    public override void Log() =>
        Debug.Log("PREFAB CONTENT: " + meshTemplate + ": " + LogText.Number(secondsToWait) + ": " + LogText.Number(yPos) + ": " + LogText.Number(scale));
}
