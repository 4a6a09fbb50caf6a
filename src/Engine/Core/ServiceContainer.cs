using System.Diagnostics;

namespace Hollowmere.Engine.Core;

/// <summary>
/// The services and devices of one world, by type: the composition root adds them once (the
/// scene's timer and audio manager, the session's video backend and settings, ...), components
/// declare what they need with <see cref="ResolvedAttribute"/> fields and the world fills those
/// as they wake. Asking for a service the world does not have throws a
/// <see cref="MissingServiceException"/> that names it; a dependency the game can do without is
/// asked for with <see cref="Find{T}"/> or <c>[Resolved(optional: true)]</c>, so a missing service
/// is never a silent null. A required field still unfilled when the scene is built (or at the
/// next frame) is an error naming it, not a null met later in play.
/// </summary>
public sealed class ServiceContainer
{
    // Outside any world (the command-line tools) the devices and settings live here.
    private static readonly ServiceContainer detached = new("outside any world");

    private readonly Dictionary<Type, object> services = new();
    private readonly List<PendingField> pending = new();
    private int requiredPending;
    private readonly string owner;

    internal ServiceContainer(string owner) => this.owner = owner;

    /// <summary>The current world's services, or the detached ones when no world runs.</summary>
    public static ServiceContainer current => World.Current?.services ?? detached;

    /// <summary>
    /// Registers <paramref name="service"/> as the world's <typeparamref name="T"/> and fills the
    /// fields that were waiting for it. A destroyed one is replaced; a second live one is a wiring
    /// mistake and throws.
    /// </summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var existing) && !ReferenceEquals(existing, service) && !IsDestroyed(existing))
                throw new InvalidOperationException($"a {ServiceName(typeof(T))} is registered {owner} already: a service is registered once");
            services[typeof(T)] = service;
        }
        FillPending(typeof(T), service);
        return service;
    }

    /// <summary>Registers <paramref name="service"/> in place of the world's <typeparamref name="T"/>, whatever was there (a device a test or the player swaps).</summary>
    public T Replace<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (services) services[typeof(T)] = service;
        FillPending(typeof(T), service);
        return service;
    }

    /// <summary>Puts an optional device in place, or takes it away with null.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service is null) Remove<T>();
        else Replace(service);
    }

    /// <summary>Takes the world's <typeparamref name="T"/> away (a device unplugged); true when there was one.</summary>
    public bool Remove<T>() where T : class
    {
        lock (services) return services.Remove(typeof(T));
    }

    /// <summary>The world's <typeparamref name="T"/>; throws one that names it (and who asked) when the world has none.</summary>
    public T Get<T>(string? askedBy = null) where T : class =>
        Find<T>() ?? throw new MissingServiceException(typeof(T), askedBy ?? Asker(), owner);

    /// <summary>The world's <typeparamref name="T"/>, or null: for a dependency the caller can do without.</summary>
    public T? Find<T>() where T : class
    {
        lock (services) return services.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    public bool Has<T>() where T : class => Find<T>() is not null;

    /// <summary>World-owned state (input, settings values, loaded bundles, ...), made the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
            var made = create();
            services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>
    /// Makes a plain service through its public constructor, each parameter taken from this
    /// container (a parameter with a default may be missing), and registers it as <typeparamref name="T"/>.
    /// </summary>
    public T AddNew<T>() where T : class
    {
        var constructors = typeof(T).GetConstructors();
        if (constructors.Length != 1)
            throw new InvalidOperationException($"{ServiceName(typeof(T))} needs exactly one public constructor to be made by the container");
        var parameters = constructors[0].GetParameters();
        var arguments = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            arguments[i] = FindByType(parameter.ParameterType)
                ?? (parameter.HasDefaultValue ? parameter.DefaultValue
                    : throw new MissingServiceException(parameter.ParameterType, $"{ServiceName(typeof(T))}'s constructor ({parameter.Name})", owner));
        }
        return Add((T)constructors[0].Invoke(arguments));
    }

    /// <summary>
    /// Fills the component's declared fields. One the world lacks yet waits for its service and is
    /// filled when it is added (an optional one too); a required one still waiting is an error at
    /// <see cref="VerifyResolved"/>.
    /// </summary>
    internal void Resolve(Component component)
    {
        foreach (var field in ResolvedFields.Of(component.GetType()))
        {
            if (FindByType(field.info.FieldType) is { } service) field.info.SetValue(component, service);
            else lock (pending)
            {
                pending.Add(new PendingField(component, field));
                if (!field.optional) requiredPending++;
            }
        }
    }

    /// <summary>True while some woken component still waits for a required service.</summary>
    internal bool hasPending
    {
        get { lock (pending) return requiredPending > 0; }
    }

    /// <summary>
    /// Throws one <see cref="MissingServiceException"/> naming every required service some live
    /// component still waits for: the scene calls it once built, and the world before each frame.
    /// </summary>
    public void VerifyResolved()
    {
        List<PendingField> missing;
        lock (pending)
        {
            pending.RemoveAll(static p => p.component.isDestroyed);
            requiredPending = pending.Count(static p => !p.field.optional);
            if (requiredPending == 0) return;
            missing = pending.Where(static p => !p.field.optional).ToList();
        }
        var first = missing[0];
        var others = missing.Skip(1).Select(p => $"{ServiceName(p.field.info.FieldType)} ({p.Asker()})");
        throw new MissingServiceException(first.field.info.FieldType, first.Asker(), owner, others.ToList());
    }

    private void FillPending(Type type, object service)
    {
        lock (pending)
        {
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var p = pending[i];
                if (p.field.info.FieldType != type) continue;
                p.field.info.SetValue(p.component, service);
                pending.RemoveAt(i);
                if (!p.field.optional) requiredPending--;
            }
        }
    }

    private object? FindByType(Type type)
    {
        lock (services) return services.TryGetValue(type, out var service) ? service : null;
    }

    private static bool IsDestroyed(object service) => service is EngineObject { isDestroyed: true };

    internal static string ServiceName(Type type) => type.FullName ?? type.Name;

    // The method that asked, for the error only: the first frame outside the container and the
    // service's own static view (its instance property).
    private static string Asker()
    {
        foreach (var frame in new StackTrace(2, false).GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType is not { } type || type == typeof(ServiceContainer)) continue;
            if (method.Name.StartsWith("get_", StringComparison.Ordinal) && method.IsStatic) continue;
            return $"{type.FullName}.{method.Name}";
        }
        return "an unknown caller";
    }

    private readonly record struct PendingField(Component component, ResolvedFields.Field field)
    {
        public string Asker() => $"{ServiceName(component.GetType())}.{field.info.Name} on \"{component.name}\"";
    }
}
