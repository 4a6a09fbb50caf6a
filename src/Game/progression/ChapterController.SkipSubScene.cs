namespace Util;

public partial class ChapterController
{
    /// <summary>Consumed by the next element completion: the element after it is passed over.</summary>
    [NonSerialized] public bool shouldSkipNextSubScene;

    /// <summary>Asked by the completion of a tap-to-end element whose contents all completed before the tap.</summary>
    public void SkipNextSubScene() => shouldSkipNextSubScene = true;
}
