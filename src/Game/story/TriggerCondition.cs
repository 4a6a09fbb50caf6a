namespace Story;

/// <summary>Whether waiting for a story element needs the player to walk.</summary>
public enum TriggerCondition
{
    Immediate = 0,
    Movement = 1,
}
