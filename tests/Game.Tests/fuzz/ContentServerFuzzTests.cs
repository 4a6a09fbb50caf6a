using ContentPacks;
using Hollowmere.Game.Tests.contentpacks;

namespace Hollowmere.Game.Tests.fuzz;

/// <summary>
/// A hostile content server: for each case the manifest and each bundle get a reply drawn at
/// random (a status, an endless or oversized body, a gzip bomb, silence, a reset or a short body,
/// garbage, a flipped or another bundle, or the right one). Every request is answered within a
/// bounded game time, a success is the right bundle, nothing but whole versions of the manifest's
/// hash stays in the cache, and no bundle is left behind. HOLLOWMERE_FUZZ_CASES sets the number of
/// cases (20 by default: each case runs a real server), HOLLOWMERE_FUZZ_SEED the seed.
/// </summary>
public class ContentServerFuzzTests
{
    private const long Ceiling = 256 << 10;
    private static readonly string[] Names = ["shared", "intro_scene", "woods_scene"];

    [Fact]
    public void AHostileServerNeverHoldsTheQueueNorLeavesABadBundleInTheCache()
    {
        int seed = StoryReaderFuzzTests.Seed, cases = StoryReaderFuzzTests.Cases(20), served = 0, failed = 0;
        for (int i = 0; i < cases; i++)
        {
            var random = new Random(unchecked(seed * 7919 + i));
            using var scene = new LoaderScene();
            using var server = new TestContentServer();
            scene.UseDownloader(Ceiling);
            var bundles = Names.ToDictionary(n => n, n => scene.Bundle(n, n + " note"));
            foreach (var n in Names) scene.PutInPackage(n, scene.Bundle(n, n + " packaged"));
            var manifest = scene.Manifest(bundles.Select(b => (b.Key, b.Value)).ToArray());
            string[] picked = new string[Names.Length + 1];
            picked[0] = Route(server, "Android", manifest, scene, random);
            for (int b = 0; b < Names.Length; b++) picked[b + 1] = Route(server, Names[b], bundles[Names[b]], scene, random);
            string what = $"case {i} (seed {seed}): manifest {picked[0]}, bundles {string.Join(", ", picked[1..])}";

            scene.Start(server);
            foreach (var n in Names) scene.Request(n);
            // Each bundle may take a stall or a rate window; a few seconds of the manifest's on top.
            try { scene.RunUntil(() => scene.completions.Count == Names.Length, maxGameSeconds: 300); }
            catch (TimeoutException) { Assert.Fail($"{what}: {scene.completions.Count} of {Names.Length} answered"); }

            Assert.Equal(Names, scene.completions.Select(c => c.name));
            foreach (var c in scene.completions)
            {
                var bundle = c.webRequest is not null ? c.webRequest.assetBundle : c.createRequest?.assetBundle;
                if (c.success && bundle is not null)
                {
                    Assert.True(LoaderScene.Text(bundle) is var t && (t == c.name + " note" || t == c.name + " packaged"), $"{what}: {c.name} gave \"{LoaderScene.Text(bundle)}\"");
                    served++;
                }
                else failed++;
                foreach (var file in scene.CacheFiles(c.name))
                    Assert.True(file == LoaderScene.HashOf(bundles[c.name]) + ".bundle", $"{what}: {c.name} left {file} in the cache");
            }
        }
        Assert.True(served > 0 && failed > 0, $"{served} served, {failed} failed");
    }

    /// <summary>Routes one path to a reply drawn at random; returns what was drawn.</summary>
    private static string Route(TestContentServer server, string name, byte[] body, LoaderScene scene, Random random)
    {
        (string what, Reply reply) = random.Next(12) switch
        {
            0 => ("404", (Reply)new Reply.Status(404, "Not Found")),
            1 => ("500", new Reply.Status(500, "Internal Server Error")),
            2 => ("endless", new Reply.Flood(null, 8L << 20)),
            3 => ("declares 10 GB", new Reply.Flood(10L << 30, 8L << 20)),
            4 => ("gzip bomb", new Reply.Gzip(TestContentServer.GzipOfZeros(8L << 20))),
            5 => ("silent", new Reply.StallAfter(body, random.Next(body.Length))),
            6 => ("reset", new Reply.DropAfter(body, random.Next(body.Length))),
            7 => ("short", new Reply.Truncate(body, random.Next(body.Length))),
            8 => ("garbage", new Reply.Serve(RandomBytes(random))),
            9 => ("flipped", new Reply.Serve(Flipped(body, random))),
            10 => ("another bundle", new Reply.Serve(scene.Bundle(name, "someone else's"))),
            _ => ("right", new Reply.Serve(body)),
        };
        server.Route(name, reply);
        return $"{name}={what}";
    }

    private static byte[] RandomBytes(Random random)
    {
        var b = new byte[random.Next(0, 4096)];
        random.NextBytes(b);
        return b;
    }

    private static byte[] Flipped(byte[] body, Random random)
    {
        var b = body.ToArray();
        for (int n = random.Next(1, 6); n > 0; n--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
        return b;
    }
}
