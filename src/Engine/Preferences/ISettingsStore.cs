namespace Hollowmere.Engine.Preferences;

/// <summary>Where the persistent key-value settings live between runs.</summary>
public interface ISettingsStore
{
    IReadOnlyDictionary<string, string> Load();
    void Save(IReadOnlyDictionary<string, string> values);
}

/// <summary>Settings that last as long as the process: tests and headless runs.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private Dictionary<string, string> saved = new();
    public int saveCount { get; private set; }

    public IReadOnlyDictionary<string, string> Load() => new Dictionary<string, string>(saved);

    public void Save(IReadOnlyDictionary<string, string> values)
    {
        saved = new Dictionary<string, string>(values);
        saveCount++;
    }
}
