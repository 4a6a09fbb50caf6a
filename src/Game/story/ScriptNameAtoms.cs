using System.Xml;

namespace Story;

/// <summary>
/// The element and attribute names of a story script, atomized in the reader's name table, so that
/// the records tell names apart by reference instead of hashing and comparing every name they see.
/// A reader hands out its names atomized in its own table; one without a table has its names looked
/// up in a private one.
/// </summary>
internal sealed class ScriptNameAtoms
{
    // The atoms of the table last asked about on this thread: a script is read by one reader, so
    // every record of it finds its atoms here at the cost of one reference compare.
    [ThreadStatic] private static ScriptNameAtoms? last;

    private readonly XmlNameTable? readerTable;
    private readonly XmlNameTable table;

    // The content kinds by their element's atom (compared by reference, as the names are).
    private readonly Dictionary<string, StoryContentKind> contentKinds = new(ReferenceEqualityComparer.Instance);

    public readonly string AmberAlertLine1;
    public readonly string AmberAlertLine2;
    public readonly string AmberAlertLine3;
    public readonly string AmberAlertTitle;
    public readonly string CameraSpacePose;
    public readonly string Chapter;
    public readonly string LEDEvent;
    public readonly string RandomStorySequence;
    public readonly string RandomStorySequences;
    public readonly string SpecialEffect;
    public readonly string StoryElement;
    public readonly string StorySequence;
    public readonly string WorldSpacePose;
    public readonly string alpha;
    public readonly string anim;
    public readonly string audioChannel;
    public readonly string audioClip;
    public readonly string byName;
    public readonly string clearVideoTextureTime;
    public readonly string cutOffAudioWhenVideoComplete;
    public readonly string cutOffVideoWhenAudioComplete;
    public readonly string deactivateEvent;
    public readonly string delay;
    public readonly string delayVideo;
    public readonly string disableFailure;
    public readonly string disableLighting;
    public readonly string distanceFromCamera;
    public readonly string dontFadeOut;
    public readonly string endCondition;
    public readonly string endConditionTime;
    public readonly string fadeInAtContentComplete;
    public readonly string glitchAtEnd;
    public readonly string holdForever;
    public readonly string holdTime;
    public readonly string loadAssetBundle;
    public readonly string lockScreen;
    public readonly string loopAudioClip;
    public readonly string loopVideoClip;
    public readonly string message;
    public readonly string name;
    public readonly string orientation;
    public readonly string pitchAroundCamera;
    public readonly string prefab;
    public readonly string scale;
    public readonly string scarePool;
    public readonly string secondsToWait;
    public readonly string seek;
    public readonly string skipAudio;
    public readonly string speed;
    public readonly string sprite;
    public readonly string startAudioClip;
    public readonly string startTime;
    public readonly string startVideoClip;
    public readonly string stopTime;
    public readonly string time;
    public readonly string triggerCondition;
    public readonly string triggerTime;
    public readonly string type;
    public readonly string unlockScreen;
    public readonly string vibrateTime;
    public readonly string videoClip;
    public readonly string yPos;
    public readonly string yawAroundCamera;

    private ScriptNameAtoms(XmlNameTable? readerTable)
    {
        this.readerTable = readerTable;
        table = readerTable ?? new NameTable();
        foreach (var kind in StoryContentKinds.all) contentKinds[table.Add(kind.elementName)] = kind;
        AmberAlertLine1 = table.Add("AmberAlertLine1");
        AmberAlertLine2 = table.Add("AmberAlertLine2");
        AmberAlertLine3 = table.Add("AmberAlertLine3");
        AmberAlertTitle = table.Add("AmberAlertTitle");
        CameraSpacePose = table.Add("CameraSpacePose");
        Chapter = table.Add("Chapter");
        LEDEvent = table.Add("LEDEvent");
        RandomStorySequence = table.Add("RandomStorySequence");
        RandomStorySequences = table.Add("RandomStorySequences");
        SpecialEffect = table.Add("SpecialEffect");
        StoryElement = table.Add("StoryElement");
        StorySequence = table.Add("StorySequence");
        WorldSpacePose = table.Add("WorldSpacePose");
        alpha = table.Add("alpha");
        anim = table.Add("anim");
        audioChannel = table.Add("audioChannel");
        audioClip = table.Add("audioClip");
        byName = table.Add("byName");
        clearVideoTextureTime = table.Add("clearVideoTextureTime");
        cutOffAudioWhenVideoComplete = table.Add("cutOffAudioWhenVideoComplete");
        cutOffVideoWhenAudioComplete = table.Add("cutOffVideoWhenAudioComplete");
        deactivateEvent = table.Add("deactivateEvent");
        delay = table.Add("delay");
        delayVideo = table.Add("delayVideo");
        disableFailure = table.Add("disableFailure");
        disableLighting = table.Add("disableLighting");
        distanceFromCamera = table.Add("distanceFromCamera");
        dontFadeOut = table.Add("dontFadeOut");
        endCondition = table.Add("endCondition");
        endConditionTime = table.Add("endConditionTime");
        fadeInAtContentComplete = table.Add("fadeInAtContentComplete");
        glitchAtEnd = table.Add("glitchAtEnd");
        holdForever = table.Add("holdForever");
        holdTime = table.Add("holdTime");
        loadAssetBundle = table.Add("loadAssetBundle");
        lockScreen = table.Add("lockScreen");
        loopAudioClip = table.Add("loopAudioClip");
        loopVideoClip = table.Add("loopVideoClip");
        message = table.Add("message");
        name = table.Add("name");
        orientation = table.Add("orientation");
        pitchAroundCamera = table.Add("pitchAroundCamera");
        prefab = table.Add("prefab");
        scale = table.Add("scale");
        scarePool = table.Add("scarePool");
        secondsToWait = table.Add("secondsToWait");
        seek = table.Add("seek");
        skipAudio = table.Add("skipAudio");
        speed = table.Add("speed");
        sprite = table.Add("sprite");
        startAudioClip = table.Add("startAudioClip");
        startTime = table.Add("startTime");
        startVideoClip = table.Add("startVideoClip");
        stopTime = table.Add("stopTime");
        time = table.Add("time");
        triggerCondition = table.Add("triggerCondition");
        triggerTime = table.Add("triggerTime");
        type = table.Add("type");
        unlockScreen = table.Add("unlockScreen");
        vibrateTime = table.Add("vibrateTime");
        videoClip = table.Add("videoClip");
        yPos = table.Add("yPos");
        yawAroundCamera = table.Add("yawAroundCamera");
    }

    public static ScriptNameAtoms Of(XmlReader reader)
    {
        var readerTable = reader.NameTable;
        var atoms = last;
        if (atoms == null || readerTable == null || !ReferenceEquals(atoms.readerTable, readerTable))
            last = atoms = new ScriptNameAtoms(readerTable);
        return atoms;
    }

    /// <summary>
    /// One string for every equal value of the script (clip, sprite, effect names and the like repeat
    /// all through a script): the model then holds each such text once, and no string is made for
    /// a value seen before. Reads the value of the attribute the reader stands on.
    /// </summary>
    public string SharedValue(XmlReader reader)
    {
        int length = ScriptAttributes.ValueChars(reader, out var chars);
        return length == 0 ? string.Empty : table.Add(chars, 0, length);
    }

    /// <summary>The content kind written as this element (an atom from <see cref="NameOf"/>); null for any other element.</summary>
    public StoryContentKind? ContentKindOf(string elementName) =>
        contentKinds.TryGetValue(elementName, out var kind) ? kind : null;

    /// <summary>The name of the node the reader stands on, as the atom it is equal to when it is one of these.</summary>
    public string NameOf(XmlReader reader)
    {
        string name = reader.Name;
        return readerTable != null ? name : table.Get(name) ?? name;
    }
}
