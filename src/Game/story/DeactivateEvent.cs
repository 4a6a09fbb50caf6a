namespace Story;

/// <summary>The event that switches a special effect off.</summary>
public enum DeactivateEvent
{
    Default = 0,
    LockCamera = 1,
    UnlockCamera = 2,
}
