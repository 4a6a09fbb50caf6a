using System.Runtime.InteropServices;

namespace Hollowmere.Engine.Files;

/// <summary>A file that is refused before it is read: its one-line reason names the file.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException($"{path}: {reason}")
{
    public string path { get; } = path;
    public string reason { get; } = reason;
}

/// <summary>
/// Reads the files a player or author hands the game (settings, story script, sensor script)
/// only when they are regular files (after following links) of at most a stated size. Opening a
/// FIFO blocks until someone writes to it, and /dev/zero (or a link to it) never ends, so both are
/// told apart by the file's type before it is opened, and the read stops at the limit whatever the
/// file claims.
/// </summary>
public static partial class LimitedFile
{
    public const long SettingsMaxBytes = 1L << 20;
    public const long StoryMaxBytes = 64L << 20;
    public const long SensorScriptMaxBytes = 1L << 20;
    /// <summary>The reason given for a path where nothing is.</summary>
    public const string NoSuchFile = "no such file";

    /// <summary>Null when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/>; else why not, in a few words.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        var (kind, size, error) = Stat(path);
        if (error is not null) return error;
        return kind switch
        {
            FileKind.Regular when size > maxBytes => $"is {Describe(size)}, larger than the {Describe(maxBytes)} allowed",
            FileKind.Regular => null,
            FileKind.Directory => "is a directory, not a file",
            FileKind.Fifo => "is a named pipe (FIFO), not a regular file",
            FileKind.Device => "is a device, not a regular file",
            FileKind.Socket => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    /// <summary>
    /// The whole file, refused (one line, <see cref="FileRefusedException"/>) when it is not a
    /// regular file of at most <paramref name="maxBytes"/>; a missing file is a <see cref="FileNotFoundException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem)
            throw problem == NoSuchFile ? new FileNotFoundException(NoSuchFile, path) : new FileRefusedException(path, problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        // The file may grow between the check and the read: never take more than the limit.
        using var buffer = new MemoryStream();
        var chunk = new byte[1 << 16];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new FileRefusedException(path, $"grew past the {Describe(maxBytes)} allowed while it was read");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped), under the same checks as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"12 bytes", "3.5 MB", "1 GB".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        < 1L << 20 => bytes < 1024 ? $"{bytes} bytes" : $"{bytes / 1024.0:0.#} KB",
        < 1L << 30 => $"{bytes / (double)(1L << 20):0.#} MB",
        _ => $"{bytes / (double)(1L << 30):0.#} GB",
    };

    private enum FileKind { Regular, Directory, Fifo, Device, Socket, Other }

    private static (FileKind kind, long size, string? error) Stat(string path)
    {
        if (!OperatingSystem.IsLinux()) return ManagedStat(path);
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return (FileKind.Other, 0, errno switch
            {
                2 or 20 => NoSuchFile,
                13 => "cannot be read (permission denied)",
                40 => "is a loop of symbolic links",
                _ => $"cannot be read (error {errno})",
            });
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        long size = (long)BitConverter.ToUInt64(buffer, 40);
        return (mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        }, size, null);
    }

    /// <summary>Elsewhere than Linux: directories and sizes only.</summary>
    private static (FileKind kind, long size, string? error) ManagedStat(string path)
    {
        if (Directory.Exists(path)) return (FileKind.Directory, 0, null);
        var info = new FileInfo(path);
        return info.Exists ? (FileKind.Regular, info.Length, null) : (FileKind.Other, 0, NoSuchFile);
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;

    // statx's buffer has the same layout on every architecture (unlike stat's): the mode is a
    // 16-bit field at byte 28, the size a 64-bit one at byte 40.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
