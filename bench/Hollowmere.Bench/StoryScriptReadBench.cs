using System.Xml;
using BenchmarkDotNet.Attributes;
using Story;

namespace Hollowmere.Bench;

/// <summary>
/// Reading a story script into the model, beside the floor: a bare XmlReader loop that visits the
/// same nodes and builds nothing. Goal: the reader within 2x of the floor.
/// </summary>
[MemoryDiagnoser]
public class StoryScriptReadBench
{
    [Params(1, 10, 100)]
    public int megabytes;

    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), $"hollowmere-bench-story-{megabytes}mb.xml");
        StoryScriptGenerator.Write(path, megabytes * 1024L * 1024L);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    [Benchmark(Baseline = true)]
    public int BareXmlReader()
    {
        int nodes = 0;
        using var text = new StreamReader(path);
        using var reader = XmlReader.Create(text);
        while (reader.Read()) nodes++;
        return nodes;
    }

    /// <summary>The floor plus what any reader of the script must do: take every attribute's value.</summary>
    [Benchmark]
    public int XmlReaderWithAttributeValues()
    {
        int length = 0;
        using var text = new StreamReader(path);
        using var reader = XmlReader.Create(text);
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element)
                while (reader.MoveToNextAttribute()) length += reader.Value.Length;
        return length;
    }

    [Benchmark]
    public int StoryParser()
    {
        using var text = new StreamReader(path);
        var parser = new StoryParser(text, "bench.xml");
        return parser.chapterList.Count;
    }
}
