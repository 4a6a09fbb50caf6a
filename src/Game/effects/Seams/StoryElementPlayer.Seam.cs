// TEMPORARY: the story element player's fields the special effects read, until the playback
// branch lands the real class (src/Game/playback). Delete this file then.
namespace Story;

public partial class StoryElementPlayer : Component
{
    public StoryElement? storyElement;
    public Effects.CrowsEffect? crowsEffect;
}
