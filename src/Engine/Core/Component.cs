using System.Collections;

namespace Hollowmere.Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The world calls the hooks: Awake when the
/// object is first active, OnEnable/OnDisable, Start before the first Update, Update and LateUpdate
/// every frame while active and enabled, OnDestroy when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    private bool enabledValue = true;

    internal bool awoken, started, enabledNotified;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    /// <summary>Enabled components receive Update and LateUpdate while their object is active.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (owner is null || isDestroyed || !awoken) return;
            if (value && owner.activeInHierarchy) World.NotifyEnable(this);
            else if (!value) World.NotifyDisable(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && owner is not null && !isDestroyed && owner.activeInHierarchy;

    internal void Attach(GameObject go) => owner = go;

    // Hooks.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Shortcuts to the owner's look-ups.
    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentsInChildren<T>(includeInactive) ?? [];
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner?.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs a stepped task owned by this component: its first step runs now, then one step a frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.world.tasks.Start(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the component's stepped-task operations, beside StartCoroutine and StopAllCoroutines.")]
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (owner is not null) owner.world.tasks.StopAll(this);
    }

    internal void DestroyNow()
    {
        if (isDestroyed || owner is null) return;
        owner.world.DestroyComponent(this);
    }

    internal void SetEnabledSilently(bool value) => enabledValue = value;
}
