namespace Hollowmere.App.Tests.Play;

/// <summary>Reports compared between runs: what the play did, not how long the machine took over it.</summary>
public static class PlayReports
{
    /// <summary>The report's JSON without its frame times (the machine's, not the play's).</summary>
    public static string WithoutFrameTimes(string report)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(report)!.AsObject();
        Assert.True(json.Remove("frames"));
        return json.ToJsonString();
    }
}
