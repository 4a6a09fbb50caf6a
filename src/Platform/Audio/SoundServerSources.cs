using Hollowmere.Platform.Processes;

namespace Hollowmere.Platform.Audio;

/// <summary>A capture source of the sound server: its name (what parec takes), its description (what OpenAL lists) and whether it is a sink's monitor.</summary>
public sealed record SoundSource(string name, string description, bool isMonitor);

/// <summary>
/// The sound server's capture sources, read from `pactl list sources` (C locale). A sink's
/// monitor records what the machine plays, not a voice: the game tells the two apart with it.
/// </summary>
public static class SoundServerSources
{
    /// <summary>The sources, or null when no sound server answers (no pactl, none running, no answer in time).</summary>
    public static IReadOnlyList<SoundSource>? Query(string program = "pactl")
    {
        if (ProgramPath.Find(program) is null) return null;
        var result = ExternalProcess.Run(program, ["list", "sources"], TimeSpan.FromSeconds(3), logFailure: false,
            environment: new Dictionary<string, string> { ["LC_ALL"] = "C" });
        return result.succeeded ? Parse(result.output) : null;
    }

    public static IReadOnlyList<SoundSource> Parse(string listing)
    {
        var sources = new List<SoundSource>();
        foreach (var block in listing.Split("Source #", StringSplitOptions.RemoveEmptyEntries))
        {
            string? name = null, description = null, monitorOf = null;
            foreach (var line in block.Split('\n'))
            {
                var t = line.Trim();
                if (t.StartsWith("Name:", StringComparison.Ordinal)) name ??= t["Name:".Length..].Trim();
                else if (t.StartsWith("Description:", StringComparison.Ordinal)) description ??= t["Description:".Length..].Trim();
                else if (t.StartsWith("Monitor of Sink:", StringComparison.Ordinal)) monitorOf ??= t["Monitor of Sink:".Length..].Trim();
            }
            if (name is null) continue;
            // A monitor says which sink it listens to; a microphone says "n/a". Without the line, the name tells.
            bool monitor = monitorOf is not null ? monitorOf != "n/a" : name.EndsWith(".monitor", StringComparison.Ordinal);
            sources.Add(new SoundSource(name, description ?? name, monitor));
        }
        return sources;
    }
}
