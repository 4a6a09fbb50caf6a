namespace Hollowmere.Engine.Core;

/// <summary>
/// Marks a non-public field as set by the scene: it is copied when a template is cloned.
/// Public fields are scene fields unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
