/*
 * Turns a finished FlashAnalyser into an indented JSON file and a single line of text. The
 * `flashes` command reads some of these keys back by name in FlashCommands.MeasureOne, so renaming
 * one means changing both places.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hollowmere.App.Flashes;

/// <summary>What one measured element gave: a JSON file for the tools and one line for the reader.</summary>
public static class FlashReport
{
    /// <summary>
    /// The analyser gives NaN for the worst second when nothing changed, and JSON has no number for
    /// that, so it is written as null.
    /// </summary>
    private static JsonValue? Seconds(double s) => double.IsNaN(s) ? null : JsonValue.Create(Math.Round(s, 2));

    public static void Write(string path, string element, bool reduceFlashing, FlashAnalyser analyser, int exitCode, TextWriter output)
    {
        // With no frames added lastTime is NaN, and seconds falls back to 0; otherwise it is the
        // span from first to last frame, so a single frame also gives 0.
        var json = new JsonObject
        {
            ["element"] = element,
            ["reduceFlashing"] = reduceFlashing,
            ["completed"] = exitCode == 0,
            ["frames"] = analyser.frames,
            ["seconds"] = Math.Round(double.IsNaN(analyser.lastTime) ? 0 : analyser.lastTime - analyser.firstTime, 2),
            ["flashes"] = analyser.flashes,
            ["maxFlashesPerSecond"] = analyser.maxFlashesPerSecond,
            ["worstFlashSecondAt"] = Seconds(analyser.worstFlashSecond),
            ["brightnessChanges"] = analyser.brightnessChanges,
            ["maxBrightnessChangesPerSecond"] = analyser.maxBrightnessChangesPerSecond,
            ["worstBrightnessSecondAt"] = Seconds(analyser.worstBrightnessSecond),
            ["flashTransitionsAt"] = new JsonArray(analyser.flashTransitionTimes.Select(t => (JsonNode?)JsonValue.Create(Math.Round(t, 2))).ToArray()),
            ["brightnessChangesAt"] = new JsonArray(analyser.brightnessChangeTimes.Select(t => (JsonNode?)JsonValue.Create(Math.Round(t, 2))).ToArray()),
        };
        // Taking the full path first makes a bare file name resolve to the current folder instead
        // of an empty one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flashes: {element}{(reduceFlashing ? " (ReduceFlashing)" : "")}: at most {analyser.maxFlashesPerSecond} flashes and {analyser.maxBrightnessChangesPerSecond} changes of brightness in a second, over {analyser.frames} frames"));
    }
}
