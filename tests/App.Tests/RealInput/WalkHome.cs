namespace Hollowmere.App.Tests.RealInput;

/// <summary>
/// A walk's own player home (settings, saves, log), removed afterwards, and the driver that plays
/// in it with its screenshots kept under .build/real-input/WALK.
/// </summary>
public abstract class WalkHome : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("hollowmere-walk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected GameWindowDriver Driver(string walk) =>
        new(home, Path.Combine(GameWindowDriver.RepositoryRoot(), ".build", "real-input", walk));
}
