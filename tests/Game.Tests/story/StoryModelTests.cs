/*
 * Checks what the parser builds from the every-record.xml script, and how the resulting sequences
 * behave when played. The first tests compare a fully filled element, a bare one and the chapter
 * list with the values expected of them. The later ones step through sequences and random slots,
 * whose draws come out of pools held by the parser. Handing out elements and drawing both change
 * the parsed objects, so the tests rely on xUnit making a new instance, and with it a fresh parse,
 * for each test.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

public class StoryModelTests : IDisposable
{
    private readonly World world = new(seed: 3);
    private readonly StoryParser parser = StoryFixtures.Read("every-record.xml");

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// Single throws on none or on several, so each use also asserts that the element holds exactly
    /// one content of that type.
    /// </summary>
    private static T Only<T>(StoryElement e) => e.storyElementContentList.OfType<T>().Single();

    [Fact]
    public void EveryAttributeReadsIntoItsField()
    {
        var e = parser.globalStoryElementMap["global-full"];
        Assert.Equal(TriggerCondition.Movement, e.triggerCondition);
        Assert.Equal(EndCondition.LookUp, e.endCondition);
        // Pins the number behind the enum name, so reordering the members of EndCondition fails
        // here.
        Assert.Equal(7, (int)e.endCondition);
        Assert.Equal(1.5f, e.endConditionTime);
        Assert.Equal(2.25f, e.secondsToWait);
        Assert.Equal(0f, e.vibrateTime);
        Assert.True(e.shouldVibrate);               // a vibrate time of 0 still vibrates, at the start
        Assert.True(e.glitchAtEnd);                 // "TRUE": any letter case
        Assert.True(e.disableFailure);

        var led = Assert.Single(e.ledEventList);
        Assert.Equal((LEDEventType.Flickering, 0.5f, 3f, 0.25f), (led.ledEventType, led.triggerTime, led.time, led.delay));
        // LED events live in a list of their own; code that walks only the contents will not meet
        // them.
        Assert.DoesNotContain(led, e.storyElementContentList);

        var effect = Assert.Single(e.specialEffectList);
        Assert.Equal(("Ash", DeactivateEvent.UnlockCamera, 4f), (effect.name, effect.deactivateEvent, effect.startTime));

        Assert.Equal(2, e.storyElementPoseList.Count);
        // IsType demands the exact class, so the two poses prove that the script's choice of space
        // picks the type, in script order.
        var placed = Assert.IsType<WorldSpacePose>(e.storyElementPoseList[0]);
        Assert.Equal((2f, -45f, 10f, 0f), (placed.distanceFromCamera, placed.yawAroundCamera, placed.pitchAroundCamera, placed.localYaw));
        Assert.IsType<CameraSpacePose>(e.storyElementPoseList[1]);

        var amber = Only<AmberAlertContent>(e);
        // The title's ampersand has to be escaped in XML, so this shows it decoded. The spaces
        // around "one" show that text is not trimmed.
        Assert.Equal(("AMBER & ALERT", " one ", "two", "three"), (amber.title, amber.line1, amber.line2, amber.line3));
        Assert.Equal((8f, true, 1f), (amber.holdTime, amber.skipAudio, amber.delay));

        var audio = Only<AudioContent>(e);
        Assert.Equal(("knock", 4f), (audio.audioClip, audio.stopTime));
        Assert.Equal("", Only<BackgroundAudioContent>(e).audioClip);   // present and empty: stop the beds
        Assert.Equal(2f, Only<IncomingCallContent>(e).delay);
        var mesh = Only<MeshContent>(e);
        Assert.Equal(("chair", 1f, -1.2f, 0.5f), (mesh.meshTemplate, mesh.secondsToWait, mesh.yPos, mesh.scale));
        var pentagram = Only<PentagramContent>(e);
        Assert.Equal(("sa", "la", "sv", "lv"), (pentagram.startAudioClip, pentagram.loopAudioClip, pentagram.startVideoClip, pentagram.loopVideoClip));
        var pixie = Only<PixieContent>(e);
        Assert.Equal(("wisp", "circle", 3f), (pixie.audioClip, pixie.anim, pixie.secondsToWait));
        var sprite = Only<SpriteContent>(e);
        Assert.Equal(("drip", "footprints", Orientation.Floor, 0.5f), (sprite.audioClip, sprite.sprite, sprite.orientation, sprite.secondsToWait));
        var text = Only<TextMessageContent>(e);
        Assert.Equal(("are you home?", true, 6f), (text.message, text.holdForever, text.holdTime));
        Assert.Equal("room360", Only<Video360Content>(e).videoClip);

        var video = Only<VideoContent>(e);
        Assert.Equal(("va", "vv", "Effects", 0.5f), (video.audioClip, video.videoClip, video.audioChannel, video.alpha));
        // The five flags are joined in one assertion, so a failure does not tell which of them was
        // not read.
        Assert.True(video.cutOffAudioWhenVideoComplete && video.cutOffVideoWhenAudioComplete && video.fadeInAtContentComplete
            && video.dontFadeOut && video.disableLighting);
        Assert.Equal((0.75f, 2f, 0.1f, 5f, 48, 160),
            (video.delayVideo, video.speed, video.clearVideoTextureTime, video.seek, video.lockScreen, video.unlockScreen));

        // Contents keep script order, whatever their kind.
        Assert.Equal(
            new[] { "AmberAlertContent", "AudioContent", "BackgroundAudioContent", "IncomingCallContent", "MeshContent", "PentagramContent",
                "PixieContent", "SpriteContent", "TextMessageContent", "Video360Content", "VideoContent" },
            e.storyElementContentList.Select(c => c.GetType().Name));
    }

    [Fact]
    public void MissingOrEmptyAttributesLeaveTheDefaults()
    {
        var e = parser.globalStoryElementMap["global-bare"];
        // Immediate and ContentComplete are what an element gets when the script says nothing, so
        // changing these defaults changes how such scripts play.
        Assert.Equal((TriggerCondition.Immediate, EndCondition.ContentComplete, 0f, 0f, 0f),
            (e.triggerCondition, e.endCondition, e.endConditionTime, e.secondsToWait, e.vibrateTime));
        Assert.False(e.shouldVibrate);              // "vibrateTime" empty asks for nothing
        Assert.False(e.glitchAtEnd || e.disableFailure);

        var led = Assert.Single(e.ledEventList);
        Assert.Equal((LEDEventType.Off, 0f, 0f, 0f), (led.ledEventType, led.triggerTime, led.time, led.delay));
        var effect = Assert.Single(e.specialEffectList);
        Assert.Equal((null, DeactivateEvent.Default, 0f), (effect.name, effect.deactivateEvent, effect.startTime));
        var pose = Assert.IsType<WorldSpacePose>(Assert.Single(e.storyElementPoseList));
        Assert.Equal((0f, 0f, 0f), (pose.distanceFromCamera, pose.yawAroundCamera, pose.pitchAroundCamera));

        var amber = Only<AmberAlertContent>(e);
        // Missing texts stay null rather than becoming empty strings, which keeps "not given"
        // apart from "given as empty".
        Assert.Equal((null, null, null, null, 0f, false), (amber.title, amber.line1, amber.line2, amber.line3, amber.holdTime, amber.skipAudio));
        Assert.Null(Only<AudioContent>(e).audioClip);
        // The full element reads "" here, which means stop the beds, so the two values must not be
        // merged.
        Assert.Null(Only<BackgroundAudioContent>(e).audioClip);   // absent, not empty
        var mesh = Only<MeshContent>(e);
        Assert.Equal((null, 0f, 0f, 0f), (mesh.meshTemplate, mesh.secondsToWait, mesh.yPos, mesh.scale));
        Assert.Equal(Orientation.Floor, Only<SpriteContent>(e).orientation);
        var text = Only<TextMessageContent>(e);
        Assert.Equal((null, false, 0f), (text.message, text.holdForever, text.holdTime));

        var video = Only<VideoContent>(e);
        // These defaults are not the zero values of their types: a video with no attributes has
        // full alpha and normal speed, and -1 keeps an unset screen number apart from a real 0.
        Assert.Equal(("Spacial", 1f, 1f, -1, -1), (video.audioChannel, video.alpha, video.speed, video.lockScreen, video.unlockScreen));
        Assert.Null(video.audioClip);

        // Only videos wait for a preload; nothing starts complete.
        foreach (var c in e.storyElementContentList.Concat(e.ledEventList))
        {
            // The expected value is computed per content: false for the two video types, true for
            // the rest.
            Assert.Equal(c is not (VideoContent or Video360Content), c.isStoryElementContentPreloadComplete);
            Assert.False(c.isStoryElementContentComplete);
            Assert.Equal(0f, c.delay);
        }
    }

    [Fact]
    public void SequencesAndChaptersTakeTheirAttributes()
    {
        // A chapter without a name is kept in the list with a null name, not dropped.
        Assert.Equal(new[] { "night-1", null }, parser.chapterList.Select(c => c.name));
        Assert.Empty(parser.chapterList[1].storySequenceList);
        var fixedSequence = parser.chapterList[0].storySequenceList[0];
        Assert.True(fixedSequence.loadAssetBundle);                         // missing: true
        Assert.False(parser.GetNextRandomStorySequenceByName("p1")!.loadAssetBundle); // "False": false
        var slot = Assert.IsType<RandomStorySequence>(parser.chapterList[0].storySequenceList[1]);
        // The slot needs the parser that read it, because it draws from that parser's pools later,
        // not while parsing.
        Assert.Same(parser, slot.storyParser);
        Assert.Equal(("pool", null, false), (slot.scarePool, slot.byName, slot.loadAssetBundle));
    }

    [Fact]
    public void AFixedSequenceHandsOutItsElementsOnceThenNoneUntilReset()
    {
        var sequence = parser.chapterList[0].storySequenceList[0];
        // Five calls on three elements: the two extra ones return null instead of wrapping round
        // or throwing.
        var handed = Enumerable.Range(0, 5).Select(_ => sequence.GetNextStoryElement()?.name).ToList();
        Assert.Equal(new[] { "a", "b", "c", null, null }, handed);
        // The index stops at the element count; the calls that returned null did not push it to 5.
        Assert.Equal(3, sequence.storyElementIndex);
        // Resetting the chapter rewinds the sequences in it, so the next element is "a" again.
        parser.chapterList[0].Reset();
        Assert.Equal("a", sequence.GetNextStoryElement()?.name);
        Assert.Null(new StorySequence().GetNextStoryElement());
    }

    [Fact]
    public void ARandomSlotDrawsOnFirstUseKeepsItsDrawAndForgetsItOnReset()
    {
        parser.ResetRandomStorySequences();
        var slot = (RandomStorySequence)parser.chapterList[0].storySequenceList[1];
        // Must be checked before the name is read, since that read makes the draw.
        Assert.Null(slot.storySequence);

        // A pool of two always gives its first sequence first; reading the name draws.
        Assert.Equal("p1", slot.name);
        Assert.Equal("p1e", slot.GetNextStoryElement()?.name);
        Assert.Equal("p1", slot.name);                 // still the same draw, its own name never seen
        // A slot whose draw has run out ends there; it does not go on to draw p2.
        Assert.Null(slot.GetNextStoryElement());        // p1 has one element
        Assert.False(slot.loadAssetBundle);             // the slot's own field, not the drawn p1's

        parser.chapterList[0].Reset();                  // forgets the draw, does not rewind p1
        Assert.Null(slot.storySequence);
        // The chapter reset does not put p1 back in the pool, so a slot that is reset and used
        // again moves on to another sequence.
        Assert.Equal("p2", slot.name);                  // p1 is taken: the next draw is the last one left
        // p1 handed out its one element and still stands at 1. Rewinding pooled sequences is the
        // work of ResetRandomStorySequences.
        Assert.Equal(1, parser.GetNextRandomStorySequenceByName("p1")!.storyElementIndex);
    }

    [Fact]
    public void LoggingAnUnusedSlotDrawsAndChapterResetForgetsIt()
    {
        parser.ResetRandomStorySequences();
        var slot = (RandomStorySequence)parser.chapterList[0].storySequenceList[1];
        // Log prints the drawn name, so it has to draw first: merely dumping the story takes a
        // sequence out of the pool.
        var lines = StoryFixtures.Logged(slot.Log);
        Assert.Equal(new[] { "******* RANDOM STORY SEQUENCE: p1" }, lines);
        Assert.NotNull(slot.storySequence);
        // Without this reset, play would use the sequence drawn for the log line.
        parser.chapterList[0].Reset();
        Assert.Null(slot.storySequence);
    }

    [Fact]
    public void AByNameSlotFindsItsSequenceWhateverTheDraws()
    {
        parser.ResetRandomStorySequences();
        var byName = (RandomStorySequence)parser.chapterList[0].storySequenceList[2];
        // Only the side effect matters: two draws empty the pool of p1 and p2.
        parser.GetNextRandomStorySequence("pool");
        parser.GetNextRandomStorySequence("pool");       // the pool is now used up
        // Found although the pool is used up, because lookup by name searches the pools as read,
        // which draws do not shrink.
        Assert.Equal("p2", byName.name);
        // The slot holds the pooled object itself, so its position is shared with whoever else
        // reaches p2.
        Assert.Same(parser.GetNextRandomStorySequenceByName("p2"), byName.storySequence);
    }
}
