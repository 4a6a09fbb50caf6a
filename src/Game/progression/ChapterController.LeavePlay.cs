using ui;

namespace Util;

/// <summary>Leaving play for the start screen (the pause menu): the place in the story stays saved.</summary>
public partial class ChapterController
{
    /// <summary>Ends play where it stands: the element, the fail scene and the bed stop, and the start panel opens. Start goes on from the saved chapter.</summary>
    public void LeavePlay()
    {
        if (!isActive && !hasPlayerFailed) return;
        Debug.Log("************** LEAVE PLAY FOR THE START SCREEN");
        isActive = false;
        // A bundle load still running answers into nothing, as after a new activation.
        playBundles.DropPendingAnswers();
        isLoadingAssetBundle = false;
        isPlayingStorySubScene = false;
        ForgetStoryElementPlayers();
        CancelFailSubScene();
        ResetState();
        timeCodePanel.Deactivate();
        StartScreen.instance.Alive()?.ActivateStartPanel();
    }
}
