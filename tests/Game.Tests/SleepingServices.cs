using Audio;
using Story;
using ui;

namespace Hollowmere.Game.Tests;

/// <summary>
/// Services a test world leaves out although the part under test is wired to them: each is
/// registered on an inactive object, so it is there to be called but never wakes, starts or plays
/// by itself. A service the world already has is left as it is.
/// </summary>
public static class SleepingServices
{
    public static T Add<T>(World world) where T : Component, new()
    {
        if (world.services.Find<T>() is { } present) return present;
        var go = new GameObject(typeof(T).Name + " (asleep)", world);
        go.SetActive(false);
        return go.AddService<T>();
    }

    /// <summary>What the chapter controller drives beside the parts a playback or effects test looks at.</summary>
    public static void ForTheChapter(World world)
    {
        Add<BackgroundAudio>(world);
        Add<RandomScareAudio>(world);
        Add<TimeCodePanel>(world);
        Add<MessagePanel>(world);
        Add<GlassCrackOverlay>(world);
        Add<StoryElementPlayerManager>(world);
    }
}
