/*
 * Copies a tree of game objects in two passes. CloneTree first builds the new objects and
 * components and records each original with its counterpart in a map; CopySceneFields then fills
 * the fields, with Remap using that map to redirect references. The passes can't be merged,
 * because a field may point to an object later in the tree that has no counterpart yet. Activation
 * comes last, when the fields are in place. The only state kept between calls is the cache of
 * field lists per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Clones of templates. A clone gets new component instances (so field initializers run and no
/// run-time list is shared) and a copy of the fields the scene sets: public fields and fields
/// marked [SerializeField], but not [NonSerialized] ones, readonly ones or delegates. References
/// to objects inside the template's tree point to their counterparts in the clone; references
/// outside it are kept; lists and arrays of scene fields are copied into new ones.
/// </summary>
public static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> sceneFieldsByType = new();

    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        var world = template.world;
        // Looks keys up by reference, so no equality defined by the objects themselves can mix up
        // two originals.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(template, map, world);
        clone.name = template.name + "(Clone)";
        if (parent is not null)
        {
            var localPos = template.transform.localPosition;
            var localRot = template.transform.localRotation;
            var localScale = template.transform.localScale;
            // The link is held on both sides, so the parent field and the parent's child list must
            // be changed together.
            clone.transform.parentInternal = parent;
            parent.childList.Add(clone.transform);
            if (worldPositionStays)
            {
                // Set after the parent link, so the world pose holds under the new parent. Scale
                // isn't adjusted: the clone keeps the template's local scale from CloneTree.
                clone.transform.position = template.transform.position;
                clone.transform.rotation = template.transform.rotation;
            }
            else
            {
                clone.transform.localPosition = localPos;
                clone.transform.localRotation = localRot;
                clone.transform.localScale = localScale;
            }
        }
        else
        {
            // A clone without a parent has local values equal to its world values, so it takes the
            // template's world pose. A template at local x 2 under an unrotated, unscaled parent
            // at x 10 gives a clone at x 12.
            clone.transform.localPosition = template.transform.position;
            clone.transform.localRotation = template.transform.rotation;
            clone.transform.localScale = template.transform.lossyScale;
        }
        // The map also holds game objects and transforms, which CloneTree has already filled in,
        // so they are skipped here.
        foreach (var (from, to) in map)
            if (from is Component src && src is not Transform) CopySceneFields(src, (Component)to, map);
        if (clone.activeInHierarchy) world.ActivateTree(clone);
        return clone;
    }

    /// <summary>Clones the object of <paramref name="template"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var go = template.gameObject;
        // Matches by place in the component list rather than by type, so the right one is returned
        // when an object has two of the same type.
        int index = go.components.IndexOf(template);
        var clone = Instantiate(go, parent, worldPositionStays);
        return (T)clone.components[index];
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, World world)
    {
        var dst = new GameObject(src.name, world) { tag = src.tag, layer = src.layer };
        dst.MarkActiveSelf(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.isDestroyed) continue;
            // Needs a public constructor without parameters; a component type that lacks one makes
            // the whole clone fail with an exception.
            var copy = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"cannot make {c.GetType()}"));
            copy.SetEnabledSilently(c.enabled);
            // Not woken here, since its scene fields still hold their initial values until the
            // second pass.
            dst.AddComponent(copy, wake: false);
            map[c] = copy;
        }
        foreach (var child in src.transform.childList)
        {
            var childClone = CloneTree(child.gameObject, map, world);
            childClone.transform.parentInternal = dst.transform;
            dst.transform.childList.Add(childClone.transform);
        }
        return dst;
    }

    private static void CopySceneFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SceneFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), f.FieldType, map));
    }

    /// <summary>
    /// Works recursively, so lists within lists are copied too. For example, a list of A (inside
    /// the tree) and B (outside) becomes a new list of A's clone and the same B.
    /// </summary>
    private static object? Remap(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr:
            {
                var elementType = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), elementType, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, elementType, map));
                return copy;
            }
            // Value types arrive as copies, but an instance of another class, such as a
            // Dictionary, stays shared with the template, and references held inside are not
            // redirected.
            default: return value;
        }
    }

    /// <summary>
    /// The returned array is the cached one, so callers must not change it.
    /// </summary>
    internal static FieldInfo[] SceneFields(Type type) => sceneFieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection doesn't return a base class's private fields, so each level is read by
        // itself, and DeclaredOnly keeps inherited fields from being listed twice. Stopping at
        // Component and EngineObject leaves their own state out of the copy.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.Name.Contains('<')) continue; // backing fields of properties and events
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
