namespace ui;

/// <summary>
/// Base of the phone-style overlays (text message, amber alert, incoming call), through which a
/// story element player removes whichever of them it showed.
/// </summary>
public class InGamePanel : Component
{
    /// <summary>Starts the pop-out; completion is reported at its end.</summary>
    public virtual void Deactivate() { }

    /// <summary>Hides at once, without pop-out and without completion.</summary>
    public virtual void DeactivateNow() { }
}
