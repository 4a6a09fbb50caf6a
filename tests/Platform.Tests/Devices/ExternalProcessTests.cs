using System.Diagnostics;
using Hollowmere.Platform.Processes;
using Hollowmere.Platform.Tests.Video;
using Hollowmere.Platform.Video;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Devices;

public class ExternalProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-tools-").FullName;
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with an empty log. The sinks are
    /// static and outlive the instance, which is why Dispose has to replace them.
    /// </summary>
    public ExternalProcessTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        Directory.Delete(folder, recursive: true);
    }

    // A program that fails by itself is given time enough on a loaded machine: it must end on its
    // own, and the one that hangs must be stopped at its time-out and not waited for past it.
    public static TheoryData<string, string, string, int> Failures => new()
    {
        { "sleep 30", "did not answer within 1 s", "timed out", 1 },
        { "echo 'no such sink' >&2; exit 3", "ended with code 3: no such sink", "failed", 20 },
        // A program that fills its error pipe far past a pipe buffer before answering must not stall.
        { "head -c 300000 /dev/zero | tr '\\0' x >&2; exit 4", "ended with code 4", "noisy", 20 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedRunIsOneLogLineAndNoWaitPastTheTimeout(string body, string expected, string name, int timeoutSeconds)
    {
        var tool = FakeTool.Write(folder, name, body);
        var sw = Stopwatch.StartNew();
        var r = ExternalProcess.Run(tool, [], TimeSpan.FromSeconds(timeoutSeconds));
        // Past its time-out only by what starting and stopping it takes on a loaded machine, never to its end.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, timeoutSeconds + 9);
        Assert.False(r.succeeded);
        Assert.Contains(expected, r.failure);
        Assert.Equal([r.failure!], log.lines);
    }

    [Fact]
    public void ARunGivesItsOutputAndAMissingProgramIsSaid()
    {
        var r = ExternalProcess.Run(FakeTool.Write(folder, "hello", "echo \"$1 $LC_ALL\""), ["hello"], TimeSpan.FromSeconds(5));
        Assert.True(r.succeeded);
        // The script prints its first argument and then LC_ALL, so the child must see the C
        // locale; the newline from echo stays in the output.
        Assert.Equal("hello C\n", r.output);
        var missing = ExternalProcess.Run(Path.Combine(folder, "absent"), [], TimeSpan.FromSeconds(5), logFailure: false);
        Assert.Equal("absent was not found on PATH", missing.failure);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void DisposeKillsTheProgramAndItsChildren()
    {
        // The program says its child's id once the child runs, through a pipe the test reads.
        var started = NamedPipe.Make(Path.Combine(folder, "started"));
        var p = ExternalProcess.Start(FakeTool.Write(folder, "tree", $"sleep 60 & echo $! > '{started}'; sleep 60"), [], new ExternalProcessOptions { longLived = true }, out _)!;
        int child = int.Parse(NamedPipe.ReadAll(started, TimeSpan.FromSeconds(10)).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(p.id, ChildProcessLedger.Running());
        p.Dispose();
        Assert.False(Directory.Exists($"/proc/{p.id}"));
        // Killed with the program, though the kill is not waited for.
        Assert.True(ProcessTable.WaitUntilDead(child, TimeSpan.FromSeconds(5)), "the program's child outlived it");
        Assert.DoesNotContain(p.id, ChildProcessLedger.Running());
    }

    [Fact]
    public void AHangingDecoderDoesNotHoldTheSoundOfAClip()
    {
        var clip = VideoClip.FromFile(VideoClips.WithSound, backend: new FfmpegVideoBackend())!;
        string real = FfmpegTools.ffmpegPath;
        var timeout = FfmpegVideoBackend.audioTimeout;
        FfmpegTools.ffmpegPath = FakeTool.Write(folder, "ffmpeg", "sleep 60");
        FfmpegVideoBackend.audioTimeout = TimeSpan.FromSeconds(1);
        try
        {
            var sw = Stopwatch.StartNew();
            Assert.Null(new FfmpegVideoBackend().LoadAudio(clip));
            // Stopped at its second (and what starting it takes on a loaded machine), never waited for to its end.
            Assert.InRange(sw.Elapsed.TotalSeconds, 0, 20);
            Assert.Equal([$"Cannot read the sound of \"{clip.name}\": ffmpeg did not finish within 1 s and was stopped"], log.lines);
        }
        finally
        {
            FfmpegTools.ffmpegPath = real;
            FfmpegVideoBackend.audioTimeout = timeout;
        }
    }

    [Fact]
    public void AStartKillsTheDecodersAKilledGameLeftButNoOtherProcess()
    {
        using var leftOver = Process.Start("sleep", "60");
        using var unrelated = Process.Start("sleep", "60");
        // Pids are reused, so the ledger pairs each with its start time, and a process counts as
        // the listed one only when both match.
        long start = ChildProcessLedger.StartTime(leftOver.Id);
        string ledgers = Path.Combine(folder, "ledgers");
        Directory.CreateDirectory(ledgers);
        // A game that is gone (pid 1's start time is not the one written), its decoder still running;
        // the unrelated process has the pid of a listed one but another start time.
        File.WriteAllLines(Path.Combine(ledgers, "4000000.children"),
            ["4000000 12345 hollowmere", $"{leftOver.Id} {start} sleep", $"{unrelated.Id} {start + 999} sleep"]);
        // A ledger of a game that still runs (this process) is left alone.
        File.WriteAllLines(Path.Combine(ledgers, $"{Environment.ProcessId}.children"),
            [$"{Environment.ProcessId} {ChildProcessLedger.StartTime(Environment.ProcessId)} hollowmere", $"{unrelated.Id} {ChildProcessLedger.StartTime(unrelated.Id)} sleep"]);

        // One kill is expected: leftOver matches pid and start time, while unrelated is listed 999
        // off in the stale ledger and correctly only in the live one.
        Assert.Equal(1, ChildProcessLedger.SweepStale(ledgers));
        Assert.True(leftOver.WaitForExit(2000));
        Assert.False(unrelated.HasExited);
        Assert.Equal([$"{Environment.ProcessId}.children"], Directory.GetFiles(ledgers).Select(Path.GetFileName));
        unrelated.Kill();
    }
}
