namespace Story;

/// <summary>What ends a story element.</summary>
public enum EndCondition
{
    ContentComplete = 0,
    TapScreen = 1,
    Turn180 = 2,
    TurnRight90 = 3,
    TurnLeft90 = 4,
    TurnRight40 = 5,
    TurnLeft40 = 6,
    LookUp = 7,
}
