namespace Hollowmere.Engine.Core;

/// <summary>
/// A field the world fills from its services when the component wakes (before Awake), by the
/// field's type. A required one the world does not have is an error naming it once the scene is
/// built; an optional one (<c>[Resolved(optional: true)]</c>) stays null, and the code says so.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class ResolvedAttribute(bool optional = false) : Attribute
{
    public bool optional { get; } = optional;
}
