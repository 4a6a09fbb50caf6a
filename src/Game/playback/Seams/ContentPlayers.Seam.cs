using Story;
// TEMPORARY: the video, 360-degree video, pentagram and pixie content players as the story
// element player finds them, until the players branch lands the real ones. Delete this file then.
namespace Content;

public class VideoContentPlayer : StoryContentPlayer { }
public class Video360ContentPlayer : StoryContentPlayer { }
public class PentagramContentPlayer : StoryContentPlayer { }
public class PixieContentPlayer : StoryContentPlayer { }
