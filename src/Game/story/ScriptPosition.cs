namespace Story;

/// <summary>A place in a story script: line and position, both counted from 1.</summary>
public readonly record struct ScriptPosition(int lineNumber, int linePosition)
{
    public override string ToString() => $"{lineNumber}:{linePosition}";
}
