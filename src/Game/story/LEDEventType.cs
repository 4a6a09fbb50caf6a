namespace Story;

/// <summary>What the torch does at an LED event.</summary>
public enum LEDEventType
{
    Off = 0,
    On = 1,
    Flickering = 2,
}
