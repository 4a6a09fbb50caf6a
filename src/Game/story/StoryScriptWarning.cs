namespace Story;

/// <summary>Something the reader accepts but play stumbles on, with where it was written.</summary>
public readonly record struct StoryScriptWarning(ScriptPosition position, string message)
{
    public string Format(string scriptName) => $"{scriptName}:{position}: warning: {message}";
}
