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
        name = ScriptAttributes.Text(reader, "name");
        deactivateEvent = ScriptAttributes.Enum(reader, "deactivateEvent", deactivateEvent);
        startTime = ScriptAttributes.Float(reader, "startTime", startTime);
    }

    public void Log() => Debug.Log("SPECIAL EFFECT: " + name);
}
