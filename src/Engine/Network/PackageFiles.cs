namespace Hollowmere.Engine.Network;

/// <summary>A file read whole from the app package, on a worker thread.</summary>
public sealed class PackageFileRead : AsyncOperation
{
    private readonly Task<byte[]> work;

    internal PackageFileRead(Task<byte[]> work) => this.work = work;

    public override bool isDone => work.IsCompleted;

    /// <summary>The bytes read; empty while reading and when the read failed.</summary>
    public byte[] bytes => work.ResultOr([]);

    /// <summary>Null on success; otherwise why the file could not be read.</summary>
    public string? error => !work.IsCompleted ? null
        : work.IsFaulted ? (work.Exception!.InnerException ?? work.Exception).Message : null;
}

/// <summary>Reads files inside the app package. On the desktop the package is a folder on disk.</summary>
public interface IPackageReader
{
    PackageFileRead Read(string path);
}

public static class PackageFiles
{
    /// <summary>The package as a folder on disk (the desktop's and a headless run's).</summary>
    public sealed class DiskReader : IPackageReader
    {
        public PackageFileRead Read(string path) => new(WorkerTasks.Run(() => File.ReadAllBytes(path)));
    }

    public static IPackageReader current
    {
        get => ServiceContainer.current.Get<IPackageReader>();
        set => ServiceContainer.current.Replace(value);
    }
}
