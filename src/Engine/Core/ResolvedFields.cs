/*
 * Finds by reflection the fields that ServiceContainer.Resolve fills on a component, and keeps the
 * array per type, so later components of that type skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowmere.Engine.Core;

/// <summary>The <see cref="ResolvedAttribute"/> fields of a component type, base classes' included, found once per type.</summary>
internal static class ResolvedFields
{
    internal readonly record struct Field(FieldInfo info, bool optional);

    private static readonly ConcurrentDictionary<Type, Field[]> byType = new();

    public static Field[] Of(Type type) => byType.GetOrAdd(type, Find);

    private static Field[] Find(Type type)
    {
        var fields = new List<Field>();
        // DeclaredOnly reads one class at a time: a base class's private fields are not returned
        // for a derived type, and inherited public ones would otherwise be listed twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var info in t.GetFields(flags))
            {
                if (info.GetCustomAttribute<ResolvedAttribute>() is not { } resolved) continue;
                // Services are registered under class-constrained types, so a struct field could
                // never be matched.
                if (!info.FieldType.IsClass && !info.FieldType.IsInterface)
                    throw new InvalidOperationException($"{t.FullName}.{info.Name} is resolved from the world's services, so it must be of a class or interface type");
                fields.Add(new Field(info, resolved.optional));
            }
        }
        return fields.ToArray();
    }
}
