using System.Text.Json;

namespace Hollowmere.App.Desktop;

/// <summary>
/// With --debug-layout FILE: what is on screen, written to FILE whenever it changes (at most ten
/// times a second), so a test that drives the game through the window system's own input (the
/// mouse and keys of X) can find the controls where the player sees them. Positions are window
/// pixels from the top-left, as pointer tools count them. The file is replaced whole each time,
/// with the frame it describes, so a test can tell when that frame has been drawn.
/// </summary>
public sealed class LayoutReport : Component, IRunsWhilePaused
{
    public string path = "";
    /// <summary>The screen in front now ("start:birthday", "ritual", "play", "quit" ...).</summary>
    public Func<string> screen = static () => "";
    public Func<bool> pointerCaptured = static () => false;

    private float nextAt;
    private string? written;
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new();

    public override void LateUpdate()
    {
        float now = Time.realtimeSinceStartup;
        if (now < nextAt || path.Length == 0) return;
        nextAt = now + 0.1f;
        var text = Describe();
        if (text == written) return;
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
            written = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"the layout could not be written to {path}: {e.Message}");
            path = "";
        }
    }

    private string Describe()
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var events = EventSystem.current.Alive();
            float height = Screen.height;
            json.WriteStartObject();
            json.WriteString("screen", screen());
            json.WriteBoolean("pointerCaptured", pointerCaptured());
            json.WriteString("focused", events?.currentSelectedGameObject.Alive()?.name ?? "");
            json.WriteNumber("width", Screen.width);
            json.WriteNumber("height", Screen.height);
            // The frame whose logic this is (it is drawn before the next frame's logic runs) and its game time.
            json.WriteNumber("frame", Time.frameCount);
            json.WriteNumber("time", Math.Round(Time.timeAsDouble, 3));
            json.WriteStartArray("controls");
            if (events is not null)
            {
                foreach (var (control, rect) in events.ReachableControls())
                {
                    json.WriteStartObject();
                    json.WriteString("name", control.gameObject.name);
                    json.WriteString("kind", control.GetType().Name);
                    json.WriteString("label", control is InputField field ? field.text : control.GetComponentInChildren<Text>()?.text ?? "");
                    json.WriteNumber("x", MathF.Round(rect.center.X));
                    json.WriteNumber("y", MathF.Round(height - rect.center.Y));
                    json.WriteNumber("w", MathF.Round(rect.width));
                    json.WriteNumber("h", MathF.Round(rect.height));
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

}
