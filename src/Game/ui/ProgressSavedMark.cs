using Util;

namespace ui;

/// <summary>
/// A small mark in a corner of the screen that shows for a moment whenever the player's place in
/// the story was saved, so they know that quitting now loses nothing.
/// </summary>
public sealed class ProgressSavedMark : Component
{
    [Resolved] private ChapterController chapterController = null!;

    public const string markText = "progress saved";
    public const float shownSeconds = 2.2f;
    public const float fadeSeconds = 0.6f;

    public Text? text;
    private float shownAt = float.NegativeInfinity;
    private ChapterController? heard;

    public override void Start() => Listen();

    private void Listen()
    {
        var controller = chapterController.Alive();
        if (controller is null || ReferenceEquals(controller, heard)) return;
        controller.onProgressSavedAction += Show;
        heard = controller;
    }

    public override void OnDestroy()
    {
        if (heard.Alive() is { } controller) controller.onProgressSavedAction -= Show;
    }

    public void Show()
    {
        shownAt = gameObject.world.time;
        if (text.Alive() is { } t) t.text = markText;
    }

    /// <summary>How strongly the mark shows now (0 hidden).</summary>
    public float visibility
    {
        get
        {
            float age = gameObject.world.time - shownAt;
            if (age < 0 || age > shownSeconds + fadeSeconds) return 0f;
            return age <= shownSeconds ? 1f : 1f - (age - shownSeconds) / fadeSeconds;
        }
    }

    public override void Update()
    {
        if (!heard) Listen();
        if (text.Alive() is { } t) t.alphaMultiplier = visibility;
    }
}
