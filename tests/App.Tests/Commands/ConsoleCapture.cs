using System.Text;

namespace Hollowmere.App.Tests.Commands;

/// <summary>
/// The console of the command a test runs, kept apart from every other test's: the process has one
/// console, so it is routed once to whatever the running test (its flow, and the threads it starts)
/// chose to catch, and to the real one for everyone else.
/// </summary>
internal static class ConsoleCapture
{
    private sealed record Caught(TextWriter output, TextWriter error);

    private static readonly AsyncLocal<Caught?> caught = new();
    private static readonly Lazy<bool> routed = new(Route);

    /// <summary>Catches this test's console in the two writers until the result is disposed.</summary>
    public static IDisposable Begin(TextWriter output, TextWriter error)
    {
        _ = routed.Value;
        var before = caught.Value;
        caught.Value = new Caught(output, error);
        return new Restore(before);
    }

    private static bool Route()
    {
        Console.SetOut(new Router(Console.Out, static c => c.output));
        Console.SetError(new Router(Console.Error, static c => c.error));
        return true;
    }

    private sealed class Restore(Caught? before) : IDisposable
    {
        public void Dispose() => caught.Value = before;
    }

    private sealed class Router(TextWriter real, Func<Caught, TextWriter> pick) : TextWriter
    {
        private TextWriter target => caught.Value is { } c ? pick(c) : real;

        public override Encoding Encoding => real.Encoding;
        public override void Write(char value) => target.Write(value);
        public override void Write(string? value) => target.Write(value);
        public override void Write(char[] buffer, int index, int count) => target.Write(buffer, index, count);
        public override void WriteLine(string? value) => target.WriteLine(value);
        public override void WriteLine() => target.WriteLine();
        public override void Flush() => target.Flush();
    }
}
