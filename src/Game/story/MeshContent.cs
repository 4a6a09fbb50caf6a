/*
 * Turns an element's attributes into the template name, wait, height and scale of a 3D object,
 * with the inherited reader taking the rest.
 */
using System.Xml;

namespace Story;

/// <summary>A 3D object made from a template of the content packs (written "prefab" in the script).</summary>
public class MeshContent : StoryElementContent
{
    public string? meshTemplate;
    public float secondsToWait;
    public float yPos;
    /// <summary>
    /// 0 when the attribute is missing or empty, which later code cannot tell from a written "0".
    /// </summary>
    public float scale;

    public MeshContent() { }

    public MeshContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.prefab) { meshTemplate = names.SharedValue(reader); }
            else if ((object)attributeName == names.secondsToWait) { secondsToWait = ScriptAttributes.Float(reader, secondsToWait); }
            else if ((object)attributeName == names.yPos) { yPos = ScriptAttributes.Float(reader, yPos); }
            else if ((object)attributeName == names.scale) { scale = ScriptAttributes.Float(reader, scale); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("PREFAB CONTENT: " + meshTemplate + ": " + LogText.Number(secondsToWait) + ": " + LogText.Number(yPos) + ": " + LogText.Number(scale));
}
