/*
 * Runs the share sheet against shell scripts that record their arguments and input in a temporary
 * folder, and against an in-memory clipboard. Recorder writes the scripts, and Sheet makes them
 * the only programs the share sheet can find. The tests then compare the recorded files with the
 * request, covering a working clipboard program, none at all, and ones that fail.
 */
using Hollowmere.Platform.Share;

namespace Hollowmere.Platform.Tests.Share;

/// <summary>The share sheet against stand-in clipboard and mail programs that write down what they were given.</summary>
public class DesktopShareSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so recordings from one test cannot be seen by
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-share-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class NoClipboard : ITextClipboard
    {
        public string? text;
        public bool accepts;
        /// <summary>
        /// The text is kept even when refused, so a test can tell a refused attempt from no
        /// attempt.
        /// </summary>
        public bool SetText(string t) { text = t; return accepts; }
    }

    /// <summary>A program that writes each argument on a line of its own (and its input) into the folder.</summary>
    private string Recorder(string name, int exitCode = 0, bool readsInput = true)
    {
        var path = Path.Combine(folder, name);
        // The input is read before the exit code is given, so a failing program still leaves its
        // .in file.
        return Scripts.WriteExecutable(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{folder}/{name}.args'\n{(readsInput ? $"cat > '{folder}/{name}.in'" : "")}\nexit {exitCode}\n");
    }

    private DesktopShareSheet Sheet(Dictionary<string, string> programs, NoClipboard clipboard) => new()
    {
        findProgram = name => programs.TryGetValue(name, out var p) ? p : null,
        fallbackClipboard = clipboard,
    };

    /// <summary>
    /// The quotes, semicolon and command substitutions would be altered or run if a shell evaluated
    /// this text; it must arrive unchanged.
    /// </summary>
    private static readonly ShareRequest request = new("Say her name.", "Check out \"this\"; $(touch /tmp/hm-share-pwned) `id` https://store.invalid/x", null);

    [Fact]
    public void TheClipboardProgramGetsTheTextAndTheMailDraftItsPartsAsSeparateArguments()
    {
        var picture = Path.Combine(folder, "ShareIcon.png");
        File.WriteAllBytes(picture, [1, 2, 3]);
        var clipboard = new NoClipboard();
        var sheet = Sheet(new() { ["xclip"] = Recorder("xclip"), ["xdg-email"] = Recorder("xdg-email", readsInput: false) }, clipboard);
        // The sheet does not wait for the mail program: the test reads what it wrote as it closes the pipe.
        var mailArgs = Devices.NamedPipe.Make(Path.Combine(folder, "xdg-email.args"));

        // The pipe has to exist before this call, or the script's redirection would create an
        // ordinary file in its place.
        Assert.True(sheet.Share(request with { attachmentPath = picture }));

        Assert.Equal(request.subject + "\n\n" + request.text, File.ReadAllText(Path.Combine(folder, "xclip.in")));
        Assert.Equal(["-selection", "clipboard", "-in"], File.ReadAllLines(Path.Combine(folder, "xclip.args")));
        Assert.Null(clipboard.text);
        var written = Devices.NamedPipe.ReadAll(mailArgs, TimeSpan.FromSeconds(10));
        // Each argument ends with a newline, so the split leaves an empty last item, which the
        // range drops.
        Assert.Equal(["--utf8", "--subject", request.subject, "--body", request.text, "--attach", picture], written.Split('\n')[..^1]);
        Assert.False(File.Exists("/tmp/hm-share-pwned"));
    }

    [Fact]
    public void WithoutClipboardProgramsTheWindowsClipboardTakesTheText()
    {
        var clipboard = new NoClipboard { accepts = true };
        Assert.True(Sheet(new(), clipboard).Share(request));
        Assert.Equal(request.subject + "\n\n" + request.text, clipboard.text);
    }

    [Fact]
    public void AFailingClipboardProgramFallsBackAndNothingAtAllIsReportedAsNotShared()
    {
        var clipboard = new NoClipboard();
        var sheet = Sheet(new() { ["xclip"] = Recorder("xclip", exitCode: 1), ["xsel"] = Recorder("xsel", exitCode: 1) }, clipboard);
        Assert.False(sheet.Share(request));
        Assert.NotNull(clipboard.text);   // the window's clipboard was tried after both programs
        // This input file shows that the second program was tried after the first exited with 1.
        Assert.True(File.Exists(Path.Combine(folder, "xsel.in")));
    }
}
