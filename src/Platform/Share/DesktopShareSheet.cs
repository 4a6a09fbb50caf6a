using System.Diagnostics;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Share;

/// <summary>
/// The desktop has no share sheet: the subject, the text and its link go to the clipboard
/// (wl-copy, xclip or xsel when one is installed, else the window's own clipboard), and a mail
/// draft opens through xdg-email when it exists, with the share picture attached. Every program
/// is started with an argument list, never through a shell; nothing is awaited beyond a short
/// wait for the clipboard program to take the text.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>Finds a program by name, or null; the PATH by default (tests put their own first).</summary>
    public Func<string, string?> findProgram { get; init; } = FindOnPath;
    public ITextClipboard fallbackClipboard { get; init; } = new RaylibClipboard();
    public TimeSpan clipboardWait { get; init; } = TimeSpan.FromSeconds(2);

    public bool Share(ShareRequest request)
    {
        var clipboardText = request.subject + "\n\n" + request.text;
        bool copied = CopyWithProgram(clipboardText) || fallbackClipboard.SetText(clipboardText);
        if (!copied) Debug.Log("SHARE: the clipboard could not be reached");
        bool mailed = OpenMailDraft(request);
        return copied || mailed;
    }

    private bool CopyWithProgram(string text)
    {
        var candidates = new List<(string program, string[] arguments)>();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) candidates.Add(("wl-copy", []));
        candidates.Add(("xclip", ["-selection", "clipboard", "-in"]));
        candidates.Add(("xsel", ["--clipboard", "--input"]));
        foreach (var (name, arguments) in candidates)
        {
            var path = findProgram(name);
            if (path is null) continue;
            // Its output is not redirected: xclip stays behind to serve the selection and would
            // hold a pipe open for ever.
            var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardInput = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            try
            {
                using var process = Process.Start(info);
                if (process is null) continue;
                process.StandardInput.Write(text);
                process.StandardInput.Close();
                if (!process.WaitForExit(clipboardWait)) continue;
                if (process.ExitCode == 0) return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                Debug.Log($"SHARE: {name} failed: {e.Message}");
            }
        }
        return false;
    }

    private bool OpenMailDraft(ShareRequest request)
    {
        var path = findProgram("xdg-email");
        if (path is null) return false;
        var info = new ProcessStartInfo(path) { UseShellExecute = false };
        info.ArgumentList.Add("--utf8");
        info.ArgumentList.Add("--subject");
        info.ArgumentList.Add(request.subject);
        info.ArgumentList.Add("--body");
        info.ArgumentList.Add(request.text);
        if (request.attachmentPath is { } picture && File.Exists(picture))
        {
            info.ArgumentList.Add("--attach");
            info.ArgumentList.Add(Path.GetFullPath(picture));
        }
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Debug.Log("SHARE: xdg-email failed: " + e.Message);
            return false;
        }
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
