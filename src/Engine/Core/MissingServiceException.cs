namespace Hollowmere.Engine.Core;

/// <summary>A service a world was asked for and does not have: says which, who asked, and any others missing with it.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    public Type serviceType { get; }
    public string askedBy { get; }

    public MissingServiceException(Type serviceType, string askedBy, string world, IReadOnlyList<string>? alsoMissing = null)
        : base(Describe(serviceType, askedBy, world, alsoMissing))
    {
        this.serviceType = serviceType;
        this.askedBy = askedBy;
    }

    private static string Describe(Type serviceType, string askedBy, string world, IReadOnlyList<string>? alsoMissing)
    {
        string text = $"no {ServiceContainer.ServiceName(serviceType)} is registered {world} (asked for by {askedBy}); the composition root (or the test's world) must add it";
        return alsoMissing is { Count: > 0 } ? $"{text}; also missing: {string.Join(", ", alsoMissing)}" : text;
    }
}
