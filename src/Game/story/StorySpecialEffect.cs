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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "name": name = reader.Value; break;
                case "deactivateEvent": deactivateEvent = ScriptAttributes.Enum(reader, deactivateEvent); break;
                case "startTime": startTime = ScriptAttributes.Float(reader, startTime); break;
            }
        }
        reader.MoveToElement();
    }

    public void Log() => Debug.Log("SPECIAL EFFECT: " + name);
}
