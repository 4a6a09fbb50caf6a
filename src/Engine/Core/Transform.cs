/*
 * Places an object in a tree of transforms, storing only local values, a parent link and a child
 * list. World getters recurse up through the parents, and world setters convert the value back
 * into the parent's space before storing it. SetParent changes both sides of the link together,
 * and tells the world when the move switches the object between active and inactive in the
 * hierarchy.
 */
using System.Numerics;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. Left-handed: x right, y up,
/// z forward; a positive rotation about y turns right, a positive rotation about x looks down.
/// World values are worked out from the parent chain on each read.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parentInternal;
    internal readonly List<Transform> childList = new();

    public Vector3 localPosition { get; set; }
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal is not null) t = t.parentInternal;
            return t;
        }
    }

    public int GetSiblingIndex() => parentInternal?.childList.IndexOf(this) ?? 0;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentInternal)) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused as well as
        // parenting to a descendant; a loop would make the upward walks endless.
        for (var t = newParent; t is not null; t = t.parentInternal)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("an object cannot be its own ancestor");
        // Read before relinking, because these getters go through the current parent; afterwards
        // they would give values under the new one.
        Vector3 pos = position; Quaternion rot = rotation; Vector3 scale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        parentInternal?.childList.Remove(this);
        parentInternal = newParent;
        newParent?.childList.Add(this);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            // Scale has no world setter, so it is divided out here: world scale 3 under a parent
            // of scale 2 is stored as 1.5.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Compared only after the placement is final, so hooks run by the activation see the new
        // parent and position.
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) gameObject.world.ActivateTree(gameObject);
            else gameObject.world.DeactivateTree(gameObject);
        }
    }

    /// <summary>
    /// A zero divisor returns the dividend unchanged, which keeps infinities and NaN out of the
    /// stored values when a parent is flattened on an axis.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public Vector3 position
    {
        get => parentInternal is null ? localPosition : parentInternal.TransformPoint(localPosition);
        set => localPosition = parentInternal is null ? value : parentInternal.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentInternal is null ? localRotation : Quaternion.Normalize(parentInternal.rotation * localRotation);
        // Solves parent * local = value for local, hence the inverse on the left.
        set => localRotation = parentInternal is null ? value : Quaternion.Normalize(Quaternion.Inverse(parentInternal.rotation) * value);
    }

    /// <summary>
    /// Multiplied axis by axis, without regard to rotations between the levels.
    /// </summary>
    public Vector3 lossyScale => parentInternal is null ? localScale : parentInternal.lossyScale * localScale;

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Scales, then rotates, then moves: with position (10, 0, 0), scale 2 and no rotation, local
    /// (1, 0, 0) becomes (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    /// <summary>
    /// Undoes TransformPoint's steps in reverse order; on an axis of zero scale the offset is left
    /// undivided.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>World-to-local matrix in the engine's frame (row vectors, as System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix =>
        Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulers) => localRotation = Quaternion.Normalize(localRotation * Rotations.Euler(eulers));

    /// <summary>Turns the forward axis to the target, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part takes the first child of that name and never goes back: for "arm/hand" with
        // two children named "arm", only the first is searched for "hand".
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.childList)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in childList)
        {
            // A child is tested before its descendants, but those come before its next sibling, so
            // a deep match can win over a later direct child.
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentInternal)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Hands out the live list: reparenting a child inside a foreach over it makes the enumeration
    /// throw, so copy it first.
    /// </summary>
    public IEnumerable<Transform> Children() => childList;
}
