/*
 * Builds the hidden content command and carries out its three subcommands, each of which ends in
 * an exit code. Build ties the parsed arguments to WriteModel, RenderShot and Stills; the first
 * two look a name up in the Models or Shots table and call the factory found there. Rendering and
 * stills both run inside WithRenderer, which owns the renderer's lifetime and turns expected
 * failures into exit codes. A render's standard output is read by another program, so error
 * messages go to standard error.
 */
using System.CommandLine;
using Hollowmere.App.Content.Models;
using Hollowmere.App.Content.Shots;
using Hollowmere.Platform.Window;

namespace Hollowmere.App.Content;

/// <summary>
/// `hollowmere content ...` (hidden; the content build's generators call it): writes the story's
/// models as GLB, renders the animated shots frame by frame for FFmpeg, and renders stills of
/// models for the contact sheet.
/// </summary>
public static class ContentCommands
{
    /// <summary>
    /// The keys are the names typed on the command line, matched exactly, so "Maid" is not found.
    /// The values are factories, so only the model asked for is built.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<ModelKit>> Models = new Dictionary<string, Func<ModelKit>>
    {
        ["butcher-table"] = Props.ButcherTable,
        ["chopping-block"] = Props.ChoppingBlock,
        ["hanging-noose"] = Props.HangingNoose,
        ["guillotine"] = Props.Guillotine,
        ["maid"] = Figures.Maid,
        ["executioner"] = Figures.Executioner,
        ["demon"] = Figures.Demon,
        ["drowned-girl"] = Figures.DrownedGirl,
        ["bedroom"] = Rooms.Bedroom,
    };

    /// <summary>
    /// Each call makes a new shot, so nothing carries over from an earlier one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Shot>> Shots = new Dictionary<string, Func<Shot>>
    {
        ["hand-maiden-scream"] = () => new HandMaidenScream(),
        ["executioner-drop"] = () => new ExecutionerDrop(),
        ["demon-guillotine"] = () => new DemonGuillotine(),
        ["household-gathers"] = () => new HouseholdGathers(),
        ["the-mere-below"] = () => new TheMereBelow(),
        ["fail-scene"] = () => new FailScene(),
        ["mirror-reflection"] = () => new MirrorReflection(),
    };

    public static Command Build()
    {
        var content = new Command("content", "The content build's tools: models, renders and stills.") { Hidden = true };

        var modelName = new Argument<string>("NAME") { Description = "One of: " + string.Join(", ", Models.Keys) };
        var modelOut = new Argument<string>("OUT") { Description = "The GLB file to write." };
        var model = new Command("model", "Write a model as GLB.") { modelName, modelOut };
        model.SetAction(r => WriteModel(r.GetValue(modelName)!, r.GetValue(modelOut)!));
        content.Subcommands.Add(model);

        var shotName = new Argument<string>("SHOT") { Description = "One of: " + string.Join(", ", Shots.Keys) };
        var info = new Option<bool>("--info") { Description = "Print WIDTH HEIGHT FPS FRAMES CUBE and stop." };
        // Several times may follow one --at, as in "--at 0.5 1.2", without repeating the option.
        var at = new Option<float[]>("--at") { Description = "Only the frames at these seconds.", AllowMultipleArgumentsPerToken = true };
        var render = new Command("render", "Render a shot as raw RGBA frames on standard output (rows from the top).") { shotName, info, at };
        render.SetAction(r => RenderShot(r.GetValue(shotName)!, r.GetValue(info), r.GetValue(at)));
        content.Subcommands.Add(render);

        // The arity can demand at least one value but not an even number of them, so Stills checks
        // the pairing itself.
        var pairs = new Argument<string[]>("MODEL OUT") { Description = "Model files and the PNG to write for each, in pairs.", Arity = ArgumentArity.OneOrMore };
        var still = new Command("still", "Render a still of each model.") { pairs };
        still.SetAction(r => Stills(r.GetValue(pairs)!));
        content.Subcommands.Add(still);
        return content;
    }

    private static int WriteModel(string name, string path)
    {
        if (!Models.TryGetValue(name, out var make))
        {
            Console.Error.WriteLine($"content: no model \"{name}\" (there are: {string.Join(", ", Models.Keys)})");
            return 1;
        }
        File.WriteAllBytes(path, GltfWriter.ToGlb(make()));
        return 0;
    }

    private static int RenderShot(string name, bool infoOnly, float[]? at)
    {
        if (!Shots.TryGetValue(name, out var make))
        {
            Console.Error.WriteLine($"content: no shot \"{name}\" (there are: {string.Join(", ", Shots.Keys)})");
            return 1;
        }
        var shot = make();
        var (w, h) = shot.frameSize;
        // Answered before a renderer is created. A flat 640 by 360 shot of 50 frames at 25 a
        // second prints "640 360 25 50 0"; the last number is 1 for a cube shot.
        if (infoOnly)
        {
            Console.Out.WriteLine($"{w} {h} {shot.framesPerSecond} {shot.frameCount} {(shot.cube ? 1 : 0)}");
            return 0;
        }
        // Standard output carries the frames: the log goes to standard error.
        Debug.SetSinks(new ErrorLogSink());
        return WithRenderer(renderer =>
        {
            // The raw stream, not Console.Out: frames are bytes, and a text writer would encode
            // them as characters.
            using var stdout = Console.OpenStandardOutput();
            // The seed is the same on every run. A missing or empty --at is passed as null, so the
            // renderer sees a single form of "no times given".
            renderer.Render(shot, new World(seed: 1), frame => stdout.Write(frame), at is { Length: > 0 } ? at : null);
        });
    }

    private static int Stills(string[] pairs)
    {
        // With three values the last model would have no output, and pairs[i + 1] would run past
        // the end. Checking first means nothing is rendered for a malformed list.
        if (pairs.Length % 2 != 0)
        {
            Console.Error.WriteLine("content: still wants pairs of MODEL and OUT.png");
            return 1;
        }
        return WithRenderer(renderer =>
        {
            // Steps over two values at a time: four values give i = 0 and i = 2. One renderer
            // serves all the pairs, and each PNG is written before the next model is read, so a
            // later failure leaves the earlier stills on disk.
            for (int i = 0; i < pairs.Length; i += 2)
            {
                var bytes = File.ReadAllBytes(pairs[i]);
                var rgba = renderer.Still(Path.GetFileNameWithoutExtension(pairs[i]), bytes, new World(seed: 1), 640, 360);
                OffscreenRenderer.WritePng(pairs[i + 1], rgba, 640, 360);
            }
        });
    }

    /// <summary>
    /// Returns 0 when the work finishes, 2 when there is no display to render with, and 1 for an
    /// I/O failure such as a missing model file. Other exceptions pass through to the caller. The
    /// renderer is disposed before either handler runs.
    /// </summary>
    private static int WithRenderer(Action<OffscreenRenderer> work)
    {
        try
        {
            using var renderer = new OffscreenRenderer();
            work(renderer);
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }

    private sealed class ErrorLogSink : ILogSink
    {
        /// <summary>
        /// Info text is written bare; any other level puts its lower-case name and a colon in
        /// front.
        /// </summary>
        public void Write(LogLevel level, string text) => Console.Error.WriteLine(level == LogLevel.Info ? text : $"{level.ToString().ToLowerInvariant()}: {text}");
    }
}
