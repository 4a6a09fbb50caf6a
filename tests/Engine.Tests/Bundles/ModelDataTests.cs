/*
 * Checks how bad model data is reported, at three depths. The first tests call
 * AssetDecoders.ModelDataProblem directly with glTF JSON and GLB bytes and compare the reason it
 * returns, null meaning usable. The later ones go through a whole bundle: a build must throw
 * naming the file, and a load must give null and log one line per failed asset. Those tests
 * replace the static decoder hooks, which the fixture puts back on disposal.
 */
using System.Text;

namespace Hollowmere.Engine.Tests.Bundles;

/// <summary>A model file from outside is checked as data: whatever its shape, one clear reason, never an exception.</summary>
public class ModelDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder, log
    /// and hooks.
    /// </summary>
    private readonly BundleFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A glTF object: the asset header, then the rest as written.</summary>
    private static string G(string rest) => "{\"asset\":{\"version\":\"2.0\"}" + rest + "}";

    /// <summary>
    /// Each row is a JSON text and the start of the reason expected for it, or null where the model
    /// is acceptable. The rows with null matter as much as the rest: they show that an inline
    /// buffer, or no buffers at all, raises no complaint.
    /// </summary>
    public static TheoryData<string, string?> Models => new()
    {
        { G(""","buffers":[{"byteLength":4,"uri":"data:application/octet-stream;base64,AAAAAA=="}]"""), null },
        { G(""), null },
        { G(""","buffers":[5]"""), "buffers[0] is a number, not an object" },
        { G(""","buffers":[{"uri":7}]"""), "buffers[0].uri is a number, not text" },
        { G(""","images":{"uri":"a.png"}"""), "\"images\" is an object, not a list" },
        { """[{"asset":{}}]""", "its JSON is a list, not a glTF object" },
        { "\"just text\"", "its JSON is text, not a glTF object" },
        { G(""","buffers":[{"uri":"data:,abc"}]"""), "buffers[0].uri is a data: URI that is not base64" },
        { G(""","buffers":[{"uri":"data:application/octet-stream;base64,@@@"}]"""), "buffers[0].uri is a data: URI that is not base64" },
        { G(""","images":[{"uri":"../../secret.png"}]"""), "it names files outside the bundle (../../secret.png)" },
        { "{\"asset\":", "its JSON does not read" },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void EachShapeGivesOneReason(string json, string? expected)
    {
        string? problem = AssetDecoders.ModelDataProblem(Encoding.UTF8.GetBytes(json));
        // Only the beginning is compared, so a reason may go on with further detail after the
        // expected words.
        if (expected is null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void ATextThatIsNotUtf8IsJsonThatDoesNotRead()
    {
        // The slice drops the closing brace that G adds, leaving the text open inside the uri
        // string. Then comes 0xA5, a UTF-8 continuation byte with no lead byte before it, and the
        // rest closes the string and brackets. The encoding is thus the only thing wrong with the
        // JSON.
        byte[] json = [.. Encoding.UTF8.GetBytes(G(""","images":[{"uri":"a""")[..^1]), 0xA5, .. "\"}]}"u8];
        Assert.Equal("its JSON does not read", AssetDecoders.ModelDataProblem(json));
    }

    /// <summary>
    /// GLB numbers are little-endian. The first row ends after 6 bytes, inside the 12-byte header.
    /// The others are 20 bytes long but declare 40, and their first chunk claims 65535 and
    /// 4294967295 bytes; the latter is -1 when read as a signed int.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0 }, "the GLB is cut short")]
    [InlineData(new byte[] { (byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 40, 0, 0, 0, 255, 255, 0, 0, 0, 0, 0, 0 }, "the GLB is damaged")]
    [InlineData(new byte[] { (byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 40, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0 }, "the GLB is damaged")]
    public void ADamagedGlbGivesItsReason(byte[] glb, string expected) =>
        Assert.StartsWith(expected, AssetDecoders.ModelDataProblem(glb));

    [Fact]
    public void AMalformedModelFailsItsBuildNamingTheFileAndItsLoadWithOneLine()
    {
        var src = fx.Folder("bad-model");
        File.WriteAllText(Path.Combine(src, "bad.gltf"), G(""","buffers":[5]"""));
        var e = Assert.Throws<InvalidDataException>(() => AssetBundleBuilder.Build(src, Path.Combine(fx.root, "m")));
        Assert.Contains("bad.gltf: not a usable model: buffers[0] is a number", e.Message);

        // A bundle written by another tool can still carry one: its load is one error naming the asset.
        var path = fx.Craft("m2", ("bad", AssetType.Model, "gltf", File.ReadAllBytes(Path.Combine(src, "bad.gltf"))));
        // This decoder must not run: if it did, its exception would change the logged line, and
        // the exact comparison below would fail. The data check therefore has to come before the
        // decoder.
        AssetDecoders.model = (name, bytes, ext) => throw new InvalidOperationException("must not be reached");
        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Null(bundle.LoadAsset<GameObject>("bad"));
        Assert.Equal(["Cannot load asset \"bad\" from bundle \"m2\": not a usable model: buffers[0] is a number, not an object"], fx.log.lines);
    }

    [Fact]
    public void ADecoderThatThrowsIsThatAssetsOneError()
    {
        var src = fx.Folder("throwing");
        // An empty glTF object passes the data check, so the load gets as far as the decoder that
        // throws.
        File.WriteAllText(Path.Combine(src, "cube.gltf"), G(""));
        File.WriteAllText(Path.Combine(src, "hiss.wav"), "RIFF....");
        AssetDecoders.model = (name, bytes, ext) => throw new InvalidOperationException("accessor 3 points nowhere");
#pragma warning disable CA2201 // stands for a decoder that fails with the runtime's own exception
        AssetDecoders.audio = (name, bytes, ext) => throw new IndexOutOfRangeException("chunk past the end");
#pragma warning restore CA2201
        var bundle = AssetBundle.LoadFromFile(AssetBundleBuilder.Build(src, Path.Combine(fx.root, "t")).path)!;
        Assert.Null(bundle.LoadAsset<GameObject>("cube"));
        // The var pattern only names the request inside the expression. WaitFor then blocks until
        // the load is finished, so its error is in the log before the lines are counted.
        Assert.Null(bundle.LoadAssetAsync<FakeSound>("hiss") is var r && WaitFor(r) ? r.asset : null);
        Assert.Equal(2, fx.log.lines.Count);
        // Looked up with Contains, so the test does not depend on the order of the two lines.
        Assert.Contains("Cannot load asset \"cube\" from bundle \"t\": its data cannot be decoded (InvalidOperationException: accessor 3 points nowhere)", fx.log.lines);
        Assert.Contains(fx.log.lines, l => l.StartsWith("Cannot load asset \"hiss\"", StringComparison.Ordinal));
    }

    private static bool WaitFor(AssetBundleRequest r)
    {
        r.WaitForCompletion();
        return r.isDone;
    }
}
