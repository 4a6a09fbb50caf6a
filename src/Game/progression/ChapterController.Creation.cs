namespace Util;

public partial class ChapterController
{
    /// <summary>At creation: the one controller, with the app's own clips by name.</summary>
    public override void Awake()
    {
        instance = this;
        ProcessVideoClips();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
