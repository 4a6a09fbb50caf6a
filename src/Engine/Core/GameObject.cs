namespace Hollowmere.Engine.Core;

/// <summary>An object of the world: a name, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, with the transform first; look-ups return the earliest match.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelfValue = true;

    public Transform transform { get; }
    public World world { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>Raised once, just before the object is torn down by a destroy.</summary>
    public event Action<GameObject>? destroyed;

    /// <summary>
    /// Throws when no world is current.
    /// </summary>
    public GameObject(string name = "GameObject") : this(name, World.Require()) { }

    public GameObject(string name, World world)
    {
        this.name = name;
        this.world = world;
        transform = new Transform();
        // Attached directly because AddComponent refuses transforms.
        transform.Attach(this);
        components.Add(transform);
        world.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Each component is woken as it is added, so the Awake of the first type cannot find the
        // later ones.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        // Walks up to the root on each read, so the cost grows with depth.
        get
        {
            if (isDestroyed) return false;
            for (var t = transform; t is not null; t = t.parentInternal)
                if (!t.gameObject.activeSelfValue) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelfValue == value) return;
        // Under an inactive parent the change is just stored: the object's effective state stays
        // inactive, so no hooks are due. They run when the ancestor is activated.
        bool parentActive = transform.parentInternal is null || transform.parentInternal.gameObject.activeInHierarchy;
        // Must be set before ActivateTree, which returns at once if the object's own flag is off.
        activeSelfValue = value;
        if (!parentActive) return;
        if (value) world.ActivateTree(this);
        else world.DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot make {type}")));

    /// <summary>
    /// Adds the component and registers it as the world's <typeparamref name="T"/> service before
    /// it wakes: the composition root's way to put a service in the scene, and a test world's.
    /// </summary>
    public T AddService<T>() where T : Component, new() => AddService<T, T>();

    /// <summary>Adds a <typeparamref name="TComponent"/> registered as the world's <typeparamref name="TService"/> (a test's stand-in for the real one).</summary>
    public TComponent AddService<TService, TComponent>() where TService : class where TComponent : Component, TService, new()
    {
        var service = (TComponent)AddComponent(new TComponent(), wake: false);
        world.services.Add<TService>(service);
        if (activeInHierarchy) world.WakeComponent(service);
        return service;
    }

    internal Component AddComponent(Component c, bool wake = true)
    {
        if (isDestroyed) throw new InvalidOperationException($"{this} is destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        // Attaching, listing and registering come before waking, so Awake can use gameObject and
        // GetComponent. On an inactive object the component waits for activation.
        world.RegisterComponent(c);
        if (wake && activeInHierarchy) world.WakeComponent(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, since the test is a type match on each component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        if (isDestroyed) return null;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents are dropped, even for a destroyed object, so a caller can reuse one
        // list.
        results.Clear();
        if (isDestroyed) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or below it, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because everything below it is
        // inactive too.
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.childList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one list through the whole recursion, parents before children, in the order
    /// GetComponentInChildren searches.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (var child in transform.childList)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            // Goes on climbing instead of stopping: an object switched off by its own flag can
            // still have an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object of the current world with this name.</summary>
    public static GameObject? Find(string name) => World.Require().FindObject(name);

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        // Raised while the components and children are still alive, so handlers can read them. An
        // exception is logged and the teardown continues.
        try { destroyed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
        // Lets go of the subscribers, so a kept reference to the dead object does not hold them in
        // memory.
        destroyed = null;
        world.DestroyTree(this);
    }

    /// <summary>
    /// Cloning uses this to copy the flag without running hooks.
    /// </summary>
    internal void MarkActiveSelf(bool value) => activeSelfValue = value;
}
