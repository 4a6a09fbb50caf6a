namespace Story;

/// <summary>
/// The fault that ends the reading of a story script: what was wrong and where, as
/// "story.xml:12:7: attribute "secondsToWait" of &lt;StoryElement&gt; is "ten", not a number".
/// </summary>
public sealed class StoryScriptException : Exception
{
    /// <summary>The script's name as the reader was told it (a file path or "story.xml").</summary>
    public string scriptName { get; internal set; }
    public int lineNumber { get; }
    public int linePosition { get; }
    /// <summary>What was wrong, without the place.</summary>
    public string reason { get; }

    public StoryScriptException(string scriptName, int lineNumber, int linePosition, string reason, Exception? inner = null)
        : base(reason, inner)
    {
        this.scriptName = scriptName;
        this.lineNumber = lineNumber;
        this.linePosition = linePosition;
        this.reason = reason;
    }

    public override string Message => $"{scriptName}:{lineNumber}:{linePosition}: {reason}";
}
