using System.Diagnostics.CodeAnalysis;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Base of everything that lives in the world (objects, components) and of engine assets.
/// A destroyed object compares equal to null and reads as false, so a holder that keeps a
/// reference sees it as absent without being told. Note that <c>?.</c> and <c>is null</c> do not
/// use the overloaded operator: write <c>if (x)</c>, <c>x == null</c> or <c>x.Alive()?.Foo()</c>.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId = 1;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);

    public virtual string name { get; set; } = "";

    /// <summary>True once the object was destroyed (or an asset was released).</summary>
    public bool isDestroyed { get; private protected set; }

    public int GetInstanceID() => instanceId;

    internal void MarkDestroyed() => isDestroyed = true;

    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.isDestroyed;

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAlive = IsAlive(a), bAlive = IsAlive(b);
        if (!aAlive || !bAlive) return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && isDestroyed;

    public override int GetHashCode() => instanceId;

    /// <summary>How the engine prints an object in the log: its name and its kind.</summary>
    public override string ToString() => $"{name} ({GetType().FullName})";

    public static void Destroy(EngineObject? o)
    {
        switch (o)
        {
            case null: return;
            case GameObject go: go.DestroyNow(); break;
            case Transform t: t.gameObject.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
            default: o.OnReleased(); o.isDestroyed = true; break;
        }
    }

    /// <summary>Clones a template (see <see cref="Cloning"/>).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloning.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component =>
        Cloning.Instantiate(template, parent, worldPositionStays);

    /// <summary>Assets override this to free what they hold when destroyed.</summary>
    protected virtual void OnReleased() { }
}

public static class EngineObjectExtensions
{
    /// <summary>The object itself while it lives, null once destroyed: <c>x.Alive()?.Foo()</c>.</summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;
}
