namespace Util;

public partial class ChapterController
{
    /// <summary>Consumed by the next element completion: the element after it is passed over.</summary>
    [NonSerialized] public bool shouldSkipNextSubScene;

    /// <summary>Called when a tap-to-end element ends after all its contents completed.</summary>
    public void SkipNextSubScene() => shouldSkipNextSubScene = true;
}
