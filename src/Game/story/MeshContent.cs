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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "prefab": meshTemplate = reader.Value; break;
                case "secondsToWait": secondsToWait = ScriptAttributes.Float(reader, secondsToWait); break;
                case "yPos": yPos = ScriptAttributes.Float(reader, yPos); break;
                case "scale": scale = ScriptAttributes.Float(reader, scale); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("PREFAB CONTENT: " + meshTemplate + ": " + LogText.Number(secondsToWait) + ": " + LogText.Number(yPos) + ": " + LogText.Number(scale));
}
