using System.Diagnostics;
using Hollowmere.Tests.Common;

namespace Hollowmere.App.Tests.Launcher;

/// <summary>
/// ./test's closing line, totalled from what the test runner said of each test assembly
/// (scripts/test-totals.sh): in colour or not, with failures, and a run that failed with no test
/// failing said to have failed.
/// </summary>
public sealed class TestTotalsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-test-totals-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string Esc = "\u001b";

    public static TheoryData<string, int, string> Runs => new()
    {
        {
            // Two assemblies, one in the terminal's colours; a line that only looks like a summary.
            $"{Esc}[32mPassed!{Esc}[m  - Failed:     0, Passed:   521, Skipped:     2, Total:   523, Duration: 11 s - Hollowmere.Game.Tests.dll (net10.0)\n" +
            "  [xUnit.net 00:00:01.20]     Passed! - Failed: 9, Passed: 9, Skipped: 9, Total: 27 (a test's own output)\n" +
            "Passed!  - Failed:     0, Passed:    40, Skipped:     0, Total:    40, Duration: 2 s - Hollowmere.Engine.Tests.dll (net10.0)\n",
            0, "tests: 561 passed, 0 failed, 2 skipped"
        },
        {
            "Failed!  - Failed:     3, Passed:   100, Skipped:     1, Total:   104, Duration: 1 m 2 s - Hollowmere.App.Tests.dll (net10.0)\n" +
            "Passed!  - Failed:     0, Passed:     7, Skipped:     0, Total:     7, Duration: 1 s - Hollowmere.Platform.Tests.dll (net10.0)\n",
            1, "tests: 107 passed, 3 failed, 1 skipped"
        },
        {
            // A test host that died: its assembly never says how it went.
            "Passed!  - Failed:     0, Passed:     7, Skipped:     0, Total:     7, Duration: 1 s - Hollowmere.Platform.Tests.dll (net10.0)\n" +
            "The active test run was aborted. Reason: Test host process crashed\n",
            1, "tests: the run failed (exit 1) though no test said it failed (1 test assemblies reported): see above\ntests: 7 passed, 0 failed, 0 skipped"
        },
        { "", 2, "tests: the run failed (exit 2) though no test said it failed (0 test assemblies reported): see above\ntests: 0 passed, 0 failed, 0 skipped" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task TheClosingLineTotalsWhatTheRunnerSaidOfEachAssembly(string said, int status, string expected)
    {
        var output = Path.Combine(folder, "said.txt");
        File.WriteAllText(output, said);
        var script = Path.Combine(RepositoryFolder.root, "scripts", "test-totals.sh");
        var info = new ProcessStartInfo("bash", ["-c", $"source \"{script}\" && test_totals \"{output}\" {status}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var bash = Process.Start(info)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var printed = bash.StandardOutput.ReadToEndAsync(limit.Token);
        var error = bash.StandardError.ReadToEndAsync(limit.Token);
        await bash.WaitForExitAsync(limit.Token);
        Assert.Equal("", await error);
        Assert.Equal(expected, (await printed).TrimEnd('\n'));
    }
}
