/*
 * Checks how the audio manager turns channel templates into playing instances, and how an instance
 * ends: at its clip's end, by Shutdown, with its parent, or because nobody started it. xUnit makes
 * a new class object for each test, so each one has an AudioTestScene of its own and disposes it
 * afterwards. A test starts a clip by channel name, steps the scene in quarter-second frames and
 * reads the outcome from the instance, the callback count and the virtual device's voices. The
 * second class holds the manager back until extra templates are in place.
 */
using Audio;

namespace Hollowmere.Game.Tests.audio;

public class AudioManagerTests : IDisposable
{
    private readonly AudioTestScene scene = new();
    private AudioManager manager => scene.manager;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TemplatesAreCollectedInHierarchyOrderAndPutToSleep()
    {
        Assert.Same(manager, AudioManager.instance);
        // AddTemplate names each object channel plus "AudioInstance", so removing that suffix
        // leaves the channels in the order in which the scene attached them as children.
        Assert.Equal(new[] { "Spacial", "Background", "BackgroundNoLoop", "UI", "Effects", "LoopWithIntro" },
            manager.audioInstanceTemplateArray.Select(t => t.gameObject.name.Replace("AudioInstance", "")));
        Assert.All(manager.audioInstanceTemplateArray, t => Assert.False(t.gameObject.activeSelf));
        // Two seconds of game time, enough for a template that woke up by itself to start a voice.
        scene.Frames(8);
        Assert.Equal(0, scene.SoundingVoices);
        Assert.All(manager.audioInstanceTemplateArray, t => Assert.False(t.IsPlaying()));
    }

    [Fact]
    public void ClipEndIsSeenInTheFrameItEndsAndTheCallbackFindsTheInstanceGone()
    {
        var instance = manager.PlayAudioClip("UI", AudioTestScene.Clip("click", 1f))!;
        Assert.NotNull(instance);
        // The manager plays a copy, so the template stays asleep and can serve the next call.
        Assert.NotSame(manager.GetAudioInstanceTemplate("UI"), instance);
        Assert.True(instance.IsPlaying());
        int calls = 0;
        bool presentInCallback = true;
        // The instance converts to bool by whether it is still alive, so this records what a
        // callback sees while it runs. The flag starts as true, so the later False check can pass
        // only if the callback really ran.
        instance.onAudioComplete = () => { calls++; presentInCallback = instance; };

        scene.Frames(3); // 0.75 s of a 1 s clip
        Assert.Equal(0, calls);
        Assert.True(instance);
        scene.Frames(1); // the frame whose time reaches the clip's end
        Assert.Equal(1, calls);
        Assert.False(presentInCallback);
        Assert.True(instance == null);
        // Two more seconds show that the end is reported once and not again in each later frame.
        scene.Frames(8);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PitchSpeedsTheClipUp()
    {
        var instance = manager.PlayAudioClip("Effects", AudioTestScene.Clip("boom", 1f))!;
        // At double pitch the 1 s clip lasts 0.5 s of game time: the instance is alive after one
        // frame of 0.25 s and gone after the second.
        instance.SetPitch(2f);
        scene.Frames(1);
        Assert.True(instance);
        scene.Frames(1);
        Assert.False(instance);
    }

    [Fact]
    public void LoopClipTakesOverInTheSameFrameAndNeverCompletes()
    {
        var intro = AudioTestScene.Clip("intro", 1f);
        var loop = AudioTestScene.Clip("loop", 0.5f);
        var instance = manager.PlayAudioClip("LoopWithIntro", intro)!;
        instance.LoopWhenComplete(loop);
        int calls = 0;
        instance.onAudioComplete = () => calls++;
        // The source is kept because both clips run on it: the intro's source is given the loop
        // clip, and no second instance is made.
        var source = instance.audioSource!;

        scene.Frames(3);
        Assert.Same(intro, source.clip);
        // The fourth frame reaches 1.0 s, the intro's length, and the loop must already be playing
        // at the end of that frame, or a gap would be heard.
        scene.Frames(1);
        Assert.Same(loop, source.clip);
        Assert.True(source.loop);
        Assert.True(source.isPlaying);
        // Ten seconds are twenty passes of the 0.5 s loop; none of them may count as a completion.
        scene.Frames(40);
        Assert.True(instance);
        Assert.True(source.isPlaying);
        Assert.Equal(0, calls);
        // One start for the intro and one for the loop; the passes of the loop are not new starts.
        Assert.Equal(2, ((VirtualAudioVoice)source.deviceVoice!).playCount);
        // A looping instance has no end of its own, so whoever started it has to shut it down.
        instance.Shutdown();
        Assert.Equal(0, scene.SoundingVoices);
    }

    [Fact]
    public void StopThenPlayRestartsFromTheBeginningAndReportsThatRun()
    {
        var instance = manager.PlayAudioClip("UI", AudioTestScene.Clip("voice", 1f))!;
        int calls = 0;
        instance.onAudioComplete = () => calls++;
        scene.Frames(2);
        instance.Stop();
        Assert.False(instance.IsPlaying());
        // Stopped at 0.5 s, the clip would have ended within these 1.5 s. The instance outlives
        // them because Stop is not a completion and leaves it ready for Play.
        scene.Frames(6);
        Assert.True(instance);
        Assert.Equal(0, calls);
        Assert.Equal(0, scene.SoundingVoices);

        instance.Play();
        // Three frames without a call show a start from zero: resumed at 0.5 s, the clip would
        // have ended after two.
        scene.Frames(3);
        Assert.Equal(0, calls);
        scene.Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ShutdownReportsNothingAndTheInstanceReadsAbsent()
    {
        // Taken before the clip is played, so that an equal count later shows that Shutdown
        // removed everything the call had created, without waiting for a frame.
        int before = scene.world.objectCount;
        var instance = manager.PlayAudioClip("Spacial", AudioTestScene.Clip("whisper", 1f))!;
        int calls = 0;
        instance.onAudioComplete = () => calls++;
        scene.Frames(1);
        instance.Shutdown();
        // The reference itself is still set; the engine's comparison, its bool conversion and
        // Alive() each have to report the destroyed object as absent.
        Assert.True(instance == null);
        Assert.False(instance);
        Assert.Null(instance.Alive());
        Assert.Equal(before, scene.world.objectCount);
        scene.Frames(10);
        Assert.Equal(0, calls);
        Assert.Equal(0, scene.SoundingVoices);
    }

    [Theory]
    [InlineData("Background", false)]
    [InlineData("BackgroundNoLoop", true)]
    public void OnlyTheLoopingBedNeverEndsByItself(string channel, bool completes)
    {
        var instance = manager.PlayAudioClip(channel, AudioTestScene.Clip("bed", 2f))!;
        int calls = 0;
        instance.onAudioComplete = () => calls++;
        // Ten seconds, five times the length of the 2 s clip. Whether the instance ends depends on
        // the loop flag its source got from the template.
        scene.Frames(40);
        Assert.Equal(completes ? 1 : 0, calls);
        Assert.Equal(!completes, (bool)instance);
    }

    [Fact]
    public void PreparedInstanceNotStartedInItsFrameIsFinishedAtTheNextCheck()
    {
        var idle = manager.PrepareAudioClip("UI", AudioTestScene.Clip("a", 1f))!;
        var started = manager.PrepareAudioClip("UI", AudioTestScene.Clip("b", 1f))!;
        started.Play();
        bool idleDone = false, startedDone = false;
        idle.onAudioComplete = () => idleDone = true;
        started.onAudioComplete = () => startedDone = true;
        // The check takes an instance that is not playing for a finished one. Whoever prepares a
        // clip must therefore call Play before the next frame, or the instance completes unheard;
        // the started one is only 0.25 s into its 1 s here.
        scene.Frames(1);
        Assert.True(idleDone);
        Assert.False(startedDone);
        scene.Frames(3);
        Assert.True(startedDone);
    }

    [Fact]
    public void UnknownChannelYieldsNoInstanceAndAnErrorLine()
    {
        var log = new MemoryLogSink();
        // The sink is put in place before the failing calls so that it catches their lines; the
        // scene's Dispose sets a console sink again.
        Debug.SetSinks(log);
        int before = scene.world.objectCount;
        Assert.Null(manager.PlayAudioClip("Spatial", AudioTestScene.Clip("x", 1f)));
        // Channel names are matched with their case: "ui" does not find "UI".
        Assert.Null(manager.PrepareAudioClip("ui", AudioTestScene.Clip("x", 1f)));
        Assert.Equal(before, scene.world.objectCount);
        Assert.Equal(2, log.entries.Count(e => e.level == LogLevel.Error));
        Assert.True(log.Contains("Spatial"));
    }

    [Fact]
    public void InstanceAttachesUnderTheTemplatesParentAndFollowsTheListenerFrame()
    {
        var holder = new GameObject("ContentPlayer");
        holder.transform.position = new System.Numerics.Vector3(3, 1, 4);
        var template = manager.GetAudioInstanceTemplate("Spacial")!;
        // The parent set on the template decides where later instances are attached, so a caller
        // can move a channel's sound to an object without touching the instance.
        template.parent = holder.transform;

        var instance = manager.PlayAudioClip("Spacial", AudioTestScene.Clip("s", 5f))!;
        Assert.Same(holder.transform, instance.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, instance.transform.localPosition);
        // The voice gets its position when a frame runs, so a frame has to pass before the
        // parameters can be read, here and after the move below.
        scene.Frames(1);
        var voice = (VirtualAudioVoice)instance.audioSource!.deviceVoice!;
        Assert.True(voice.parameters.positional);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 4), voice.parameters.position);

        holder.transform.position = new System.Numerics.Vector3(-2, 0, 0);
        scene.Frames(1);
        Assert.Equal(new System.Numerics.Vector3(-2, 0, 0), voice.parameters.position);
        // The instance is a child of the holder and goes with it, even though its 5 s clip has not
        // ended.
        Destroy(holder);
        Assert.False(instance);
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);

    [Fact]
    public void MixerGroupVolumeIsASettingAppliedToTheVoice()
    {
        var instance = manager.PlayAudioClip("Effects", AudioTestScene.Clip("e", 5f))!;
        instance.SetVolume(0.5f);
        scene.mixer.FindGroup(AudioMixer.EffectsGroup)!.volume = 0.4f;
        scene.Frames(1);
        var voice = (VirtualAudioVoice)instance.audioSource!.deviceVoice!;
        // The gain is the product of the instance's volume and its group's: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, voice.parameters.gain, 4);
        // Setting the group's volume also writes it to the settings, under the key for that group.
        Assert.Equal(0.4f, Settings.GetFloat(AudioMixer.EffectsVolumeKey));
    }
}

/// <summary>
/// Covers which templates the manager collects. The templates have to exist before the manager is
/// added, so each scene is built without it and finished by BuildManager.
/// </summary>
public class AudioManagerTemplateLookupTests
{
    [Fact]
    public void FirstOfTwoSameNamedTemplatesWinsAndAnInactiveTemplateIsNotCollected()
    {
        using var scene = new AudioTestScene(buildManager: false);
        // The scene already has a "UI" template with volume 1; the different volume here tells the
        // two apart in an instance made from either.
        var second = scene.AddTemplate("UI", loop: false, volume: 0.25f);
        var sleeping = scene.AddTemplate("Voice", loop: false, active: false);
        scene.BuildManager();

        Assert.DoesNotContain(sleeping.GetComponent<AudioInstance>()!, scene.manager.audioInstanceTemplateArray);
        Assert.Null(scene.manager.GetAudioInstanceTemplate("Voice"));
        var ui = scene.manager.GetAudioInstanceTemplate("UI")!;
        Assert.NotSame(second.GetComponent<AudioInstance>(), ui);
        var instance = scene.manager.PlayAudioClip("UI", AudioTestScene.Clip("c", 1f))!;
        // A volume of 1 comes from the first template; 0.25 would mean that the later one had
        // replaced it.
        Assert.Equal(1f, instance.audioSource!.volume);
    }
}
