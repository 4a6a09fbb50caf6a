namespace Story;

/// <summary>How a picture lies in the room.</summary>
public enum Orientation
{
    Floor = 0,
}
