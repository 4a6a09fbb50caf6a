namespace Hollowmere.App.Session;

/// <summary>The desktop's log: the console and a file in the user's state folder.</summary>
public static class SessionLog
{
    public const string FileName = "hollowmere.log";

    /// <summary>Adds the file to the log's sinks; null (and a console line) when it cannot be opened.</summary>
    public static FileLogSink? Open()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(UserFolders.State(), FileName));
            Debug.SetSinks(new ConsoleLogSink(), sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"the log file could not be opened ({e.Message}); logging to the console only");
            return null;
        }
    }
}
