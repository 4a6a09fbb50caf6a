using Util;

namespace Hollowmere.App.Session;

/// <summary>How play begins in a session: the story script is handed to the chapter controller, which then plays from the saved progress.</summary>
public static class StoryStart
{
    /// <summary>Gives the controller its story and activates it; false (and one log line) when there is no story to play.</summary>
    public static bool Begin(GameSession session)
    {
        session.world.MakeCurrent();
        var controller = session.game?.chapterController;
        if (controller is null || controller.storyXml is null) return false;
        Debug.Log("PLAY: STORY " + session.StoryPath());
        controller.Activate();
        return true;
    }
}
