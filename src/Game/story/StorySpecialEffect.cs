/*
 * Holds one effect entry of a story script, filled by walking the attributes of the element the
 * reader stands on. Attributes that are not written leave the field defaults in place, and
 * unrecognised ones are skipped.
 */
using System.Xml;

namespace Story;

/// <summary>A named effect of a story element (see <see cref="SpecialEffectNames"/>), with its delay and off switch.</summary>
public class SpecialEffect
{
    public string? name;
    public DeactivateEvent deactivateEvent = DeactivateEvent.Default;
    public float startTime;

    public SpecialEffect() { }

    public SpecialEffect(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            // The checks below compare references, not text, so they match only the very string
            // instances held in names.
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.name) { name = names.SharedValue(reader); }
            else if ((object)attributeName == names.deactivateEvent) { deactivateEvent = ScriptAttributes.Enum(reader, deactivateEvent); }
            else if ((object)attributeName == names.startTime) { startTime = ScriptAttributes.Float(reader, startTime); }
        }
        reader.MoveToElement();
    }

    public void Log() => Debug.Log("SPECIAL EFFECT: " + name);
}
