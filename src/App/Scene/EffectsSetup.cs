/*
 * Builds the effect objects of the game scene and hands back the ones other code needs. One public
 * call runs a chain of private builders: first the pieces on the camera, then the ambient
 * particles, then the crow flock, and last an overlay canvas whose children are stacked in the
 * order they are made. The builders share no mutable state; each makes its objects and returns a
 * component or root to the caller. Most of them follow one pattern: keep an object inactive while
 * components are added and fields filled, then activate it, so that nothing wakes half set.
 * Templates are the exception and are left inactive.
 */
using System.Numerics;
using Effects;
using Story;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>What <see cref="EffectsSetup.Build"/> made, for the command line and tests.</summary>
public sealed class GameEffects
{
    public required ScreenEffect screenEffect { get; init; }
    public required LEDEffect ledEffect { get; init; }
    public required GameObject ambientEffects { get; init; }
    /// <summary>
    /// Stays inactive as a pattern; the crows effects found under the story element players all
    /// refer to this same object, so a change to it reaches each of them.
    /// </summary>
    public required GameObject crowFlockTemplate { get; init; }
    /// <summary>
    /// GameScene also passes this canvas to CountdownSetup once Build has returned, so it is not
    /// private to the panels made here.
    /// </summary>
    public required Canvas overlayCanvas { get; init; }
    /// <summary>
    /// This panel and the next three are passed by GameScene to AccessibilitySetup, which therefore
    /// has to run after this Build.
    /// </summary>
    public required TextMessagePanel textMessagePanel { get; init; }
    public required AmberAlertPanel amberAlertPanel { get; init; }
    public required IncomingCallPanel incomingCallPanel { get; init; }
    public required MessagePanel messagePanel { get; init; }
    public required GlassCrackOverlay glassCrackOverlay { get; init; }
}

/// <summary>
/// The effects of the game scene: on the camera the screen effect (camera image, scan lines,
/// glitch, offset filter) with the arcade-TV filter and the vibration's shake; the torch with its
/// spot light; the ambient effects around the player (ash, dust, snow, flies, embers, flame,
/// earthquake, vibration); the crow flock of the story element players' crows effects; and on an
/// overlay canvas the three phone-style overlays, the message panel and the glass crack overlay.
/// </summary>
public static class EffectsSetup
{
    /// <summary>Builds every effect object. Call after the timer and the audio manager exist, with the main camera.</summary>
    public static GameEffects Build(World world, Camera camera, StoryElementPlayer[] templates,
        VideoClip[]? glassCrackVideoClips = null, Sprite[]? glassCrackSprites = null)
    {
        // The builders create objects without naming a world, so the world has to be made current
        // before the first of them runs.
        world.MakeCurrent();
        var screenEffect = BuildScreenEffect(camera);
        var ledEffect = BuildTorch(camera);
        var ambient = BuildAmbientEffects();
        var crowFlock = BuildCrowFlockTemplate();
        // The argument true takes in inactive children as well, so a crows effect that is asleep
        // at this point still gets its flock. The story element players must already have their
        // effects attached, because one added later would be missed by this loop.
        foreach (var template in templates)
            foreach (var crows in template.GetComponentsInChildren<CrowsEffect>(true))
                crows.crowFlockTemplate = crowFlock;

        var canvasObject = new GameObject("OverlayCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        // Positions and sizes of the overlays below are in units of this 1280 by 720 reference,
        // not in screen pixels. The text banner, for instance, is 600 units wide, a little under
        // half the reference width.
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        // Back to front: the cracks lie on the glass, the notifications over them.
        var crack = BuildGlassCrackOverlay(canvasObject, glassCrackVideoClips ?? [], glassCrackSprites ?? []);
        // The amber alert and the text message hang from the same spot at the top, 18 units down.
        // Because the text message is made later, its 118 units of height cover the upper part of
        // the 196 unit alert if both show at once. Reordering these calls changes which one wins.
        var call = BuildIncomingCallPanel(canvasObject);
        var amber = BuildAmberAlertPanel(canvasObject);
        var text = BuildTextMessagePanel(canvasObject);
        var message = BuildMessagePanel(canvasObject);
        // The returned mark is dropped on purpose of the result type: GameEffects has no member
        // for it, so it is reached through the canvas's children or its own component.
        BuildProgressSavedMark(canvasObject);

        return new GameEffects
        {
            screenEffect = screenEffect,
            ledEffect = ledEffect,
            ambientEffects = ambient,
            crowFlockTemplate = crowFlock,
            overlayCanvas = canvas,
            textMessagePanel = text,
            amberAlertPanel = amber,
            incomingCallPanel = call,
            messagePanel = message,
            glassCrackOverlay = crack,
        };
    }

    // --- camera ----------------------------------------------------------------------------

    /// <summary>The small "progress saved" mark, bottom right, over the play.</summary>
    private static ProgressSavedMark BuildProgressSavedMark(GameObject canvas)
    {
        // Unlike the panels, this object is active from the start and has no canvas group; it is
        // hidden through its text's alpha instead.
        var go = new GameObject("ProgressSavedMark");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot all sit in the bottom right corner, so the position below reads as an
        // inset: the mark's right edge is 24 units from the right side and its lower edge 18 units
        // above the bottom.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
        rt.anchoredPosition = new Vector2(-24, 18);
        rt.sizeDelta = new Vector2(260, 26);
        var text = go.AddComponent<Text>();
        text.text = ProgressSavedMark.markText;
        text.fontSize = 17;
        text.color = new Color(0.85f, 0.72f, 0.6f, 0.85f);
        text.alignment = TextAnchor.MiddleRight;
        text.raycastTarget = false;
        // Zero alpha keeps the text invisible although its object is active, so no mark shows
        // before something raises the value.
        text.alphaMultiplier = 0f;
        var mark = go.AddComponent<ProgressSavedMark>();
        mark.text = text;
        return mark;
    }

    private static ScreenEffect BuildScreenEffect(Camera camera)
    {
        var cameraObject = camera.gameObject;
        // The earlier state is kept and put back at the end, so a camera that was handed over
        // inactive is not switched on as a side effect.
        bool wasActive = cameraObject.activeSelf;
        // Asleep while it is filled in, so the screen effect wakes with its materials set.
        cameraObject.SetActive(false);
        // The filter is added when the camera has none, so one placed earlier is kept and not
        // doubled. The screen effect and the shake below have no such check, so this builder
        // should run once per camera.
        if (cameraObject.GetComponent<ArcadeTvFilter>() is null) cameraObject.AddComponent<ArcadeTvFilter>();
        var screenEffect = cameraObject.AddService<ScreenEffect>();
        screenEffect.scanLinesMaterial = new Material(ShaderNames.ScanLines, "ScanLines");
        screenEffect.glitchFilterMaterial = new Material(ShaderNames.Glitch, "GlitchFilter");
        screenEffect.offsetFilterMaterial = new Material(ShaderNames.OffsetFilter, "OffsetFilter");
        screenEffect.cameraImageMaterial = new Material(ShaderNames.CameraImage, "CameraImage");
        screenEffect.glitchAudioClip = PanelSounds.NoiseBurst("Glitch", 0.9f, 0.35f, 11);
        cameraObject.AddService<ScreenShake>();
        cameraObject.SetActive(wasActive);
        return screenEffect;
    }

    private static LEDEffect BuildTorch(Camera camera)
    {
        var torch = new GameObject("LEDEffect");
        // As a child of the camera the light turns with the view; passing false keeps the local
        // values, so the offset set next is measured from the camera, 0.05 units below it.
        torch.transform.SetParent(camera.transform, false);
        torch.transform.localPosition = new Vector3(0, -0.05f, 0);
        var light = torch.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = new Color(1f, 0.95f, 0.85f);
        light.range = 9f;
        light.spotAngle = 62f;
        var led = torch.AddService<LEDEffect>();
        // The torch is built on an active object, unlike the screen effect, so this clip arrives
        // after the component has been added. Code in LEDEffect that runs on waking can't count on
        // it.
        led.ledOnAudioClip = PanelSounds.Tone("TorchClick", 0.06f, 1800f, 0.4f, 80f);
        return led;
    }

    // --- ambient effects ---------------------------------------------------------------------

    private static GameObject BuildAmbientEffects()
    {
        var root = new GameObject("AmbientEffects");
        root.AddComponent<AmbientAnchor>();
        // A separate holder, not a child of the ambient root. Since it is inactive, whatever hangs
        // below it stays asleep even when its own active flag is on.
        var templates = new GameObject("AmbientTemplates");
        templates.SetActive(false);

        var ash = Effect<AshEffect>(root, "AshEffect");
        Particles(ash, "Ash", p =>
        {
            // Ash starts 2.5 units above the effect and drifts down at 0.35 for 7 seconds, about
            // 2.45 units, so a flake ends close to the effect's own height. Change speed, lifetime
            // or start height together, or the ash will vanish in mid-air or sink too far.
            p.emissionRate = 40; p.startLifetime = 7; p.startSpeed = 0.35f; p.direction = new Vector3(0.1f, -1, 0);
            p.startSize = 0.045f; p.startColor = new Color(0.55f, 0.55f, 0.55f, 0.9f); p.endColor = new Color(0.3f, 0.3f, 0.3f, 0.8f);
            p.shapeBoxSize = new Vector3(7, 0.3f, 7); p.wobble = 0.15f; p.wobbleFrequency = 0.4f;
        }, new Vector3(0, 2.5f, 0));

        var dust = Effect<DustEffect>(root, "DustEffect");
        // Dust and snow differ from the other particle effects: their particles hang on a sleeping
        // template that is handed to the effect, not on the effect object itself.
        var dustTemplate = Template(templates, "Dust");
        Particles(dustTemplate, "DustParticles", p =>
        {
            p.emissionRate = 30; p.startLifetime = 8; p.startSpeed = 0.05f; p.directionSpread = 1f;
            // The end colour is read back from the start colour, so the start must be assigned
            // first; the colour then stays the same over the particle's life.
            p.startSize = 0.025f; p.startColor = new Color(0.85f, 0.75f, 0.6f, 0.55f); p.endColor = p.startColor;
            p.shapeBoxSize = new Vector3(6, 2.5f, 6); p.wobble = 0.05f; p.wobbleFrequency = 0.2f; p.fadeFraction = 0.4f;
        }, new Vector3(0, 0.2f, 0));
        dust.dustTemplate = dustTemplate;

        var snow = Effect<SnowEffect>(root, "SnowEffect");
        var snowTemplate = Template(templates, "Snow");
        Particles(snowTemplate, "SnowParticles", p =>
        {
            // At 70 flakes a second, each living 6 seconds, about 420 are alive at once, which
            // fits under the limit of 600 set below. With this lifetime a rate above 100 would run
            // into that limit.
            p.emissionRate = 70; p.startLifetime = 6; p.startSpeed = 0.6f; p.direction = -Vector3.UnitY; p.directionSpread = 0.15f;
            p.startSize = 0.04f; p.startColor = new Color(1, 1, 1, 0.95f); p.endColor = p.startColor;
            p.shapeBoxSize = new Vector3(8, 0.3f, 8); p.wobble = 0.25f; p.wobbleFrequency = 0.5f; p.maxParticles = 600;
        }, new Vector3(0, 3f, 0));
        snow.snowTemplate = snowTemplate;

        var flies = Effect<FliesEffect>(root, "FliesEffect");
        Particles(flies, "Flies", p =>
        {
            p.emissionRate = 6; p.startLifetime = 12; p.startSpeed = 0.8f; p.directionSpread = 1f; p.drag = 0.2f;
            p.startSize = 0.02f; p.startColor = new Color(0.05f, 0.05f, 0.05f, 1f); p.endColor = p.startColor;
            p.shapeBoxSize = new Vector3(2.5f, 1.2f, 2.5f); p.wobble = 1.2f; p.wobbleFrequency = 2.5f; p.fadeFraction = 0.05f;
        }, new Vector3(0, 0.1f, 1.2f));

        var embers = Effect<EmbersEffect>(root, "EmbersEffect");
        // The embers effect is given its particle system directly, so the return value of the
        // helper matters here, while the ash, flies and flame calls ignore it.
        embers.particleSystem = Particles(embers, "Embers", p =>
        {
            p.emissionRate = 25; p.startLifetime = 6; p.startSpeed = 0.5f; p.direction = Vector3.UnitY; p.directionSpread = 0.35f;
            p.startSize = 0.07f; p.startColor = new Color(1f, 0.55f, 0.1f, 1f); p.endColor = new Color(0.8f, 0.1f, 0.02f, 0.7f);
            p.shapeBoxSize = new Vector3(5, 0.2f, 5); p.wobble = 0.2f; p.wobbleFrequency = 0.7f;
        }, new Vector3(0, -0.8f, 1.5f));

        var flame = Effect<FlameEffect>(root, "FlameEffect");
        // The component has already been added to an active object; switching it off now, before
        // the particles are made, keeps them asleep although the helper activates their own
        // object. They start when the flame object is activated.
        flame.gameObject.SetActive(false);
        Particles(flame, "Flame", p =>
        {
            p.emissionRate = 60; p.startLifetime = 0.8f; p.startSpeed = 0.6f; p.direction = Vector3.UnitY; p.directionSpread = 0.15f;
            p.startSize = 0.08f; p.startColor = new Color(1f, 0.8f, 0.3f, 1f); p.endColor = new Color(0.9f, 0.2f, 0.05f, 0.6f);
            p.shapeBoxSize = new Vector3(0.1f, 0.02f, 0.1f);
        }, new Vector3(0, -0.5f, 1.5f));

        // These two have no particles and need nothing filled in, so adding the component is the
        // whole set-up.
        Effect<EarthquakeEffect>(root, "EarthquakeEffect");
        Effect<VibrateEffect>(root, "VibrateEffect");
        return root;
    }

    /// <summary>
    /// Makes an active child of the root and adds the component after parenting, so the component
    /// already has its place in the hierarchy when it arrives. Fields the caller sets on the result
    /// come later than that.
    /// </summary>
    private static T Effect<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddService<T>();
    }

    private static GameObject Template(GameObject templates, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(templates.transform, false);
        // Switched off on its own account as well as through the sleeping holder, so moving it out
        // from under the holder does not start its particles.
        go.SetActive(false);
        return go;
    }

    /// <summary>A particle system with its renderer on a child of <paramref name="owner"/>, set up asleep.</summary>
    private static ParticleSystem Particles(Component owner, string name, Action<ParticleSystem> settings, Vector3 localPosition) =>
        Particles(owner.gameObject, name, settings, localPosition);

    private static ParticleSystem Particles(GameObject owner, string name, Action<ParticleSystem> settings, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Goes inactive before anything is added, so the system wakes with its settings, position
        // and renderer in place. Settings applied after activation would miss the first moments of
        // emission.
        go.SetActive(false);
        go.transform.SetParent(owner.transform, false);
        go.transform.localPosition = localPosition;
        var particles = go.AddComponent<ParticleSystem>();
        settings(particles);
        go.AddComponent<ParticleSystemRenderer>();
        // This sets the object's own flag; it really runs only if its ancestors are active too.
        // Under the dust and snow templates or the switched-off flame, it therefore stays asleep.
        go.SetActive(true);
        return particles;
    }

    private static GameObject BuildCrowFlockTemplate()
    {
        var flock = new GameObject("CrowFlock");
        // Never switched on here: the object is a pattern, and an active one would put a flock
        // into the room as soon as the scene is built.
        flock.SetActive(false);
        var crows = flock.AddComponent<CrowFlock>();
        crows.crowSprite = PanelArt.Crow(128, "Crow");
        // The flock comes into the room, close enough to wheel inside its walls and in front of the
        // player, not round a circle wider than the bedroom where the walls would hide it.
        crows.orbitRadius = 1.2f;
        crows.orbitHeight = 0.5f;
        crows.separationDistance = 0.45f;
        return flock;
    }

    // --- overlays ------------------------------------------------------------------------------

    private static readonly Color bannerColor = new(0.13f, 0.13f, 0.15f, 0.93f);
    private static readonly Color secondaryText = new(0.72f, 0.72f, 0.76f, 1f);

    /// <summary>A panel object with its canvas group, laid out by anchors, asleep until filled in.</summary>
    private static GameObject PanelObject(GameObject canvas, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        // The caller must activate the panel once its fields are set; a panel builder that leaves
        // out that last step returns one that stays asleep.
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        // The size is added to the span between the anchors. With both anchors on one point it is
        // the plain size; with anchors from zero to one, a zero size fills the canvas exactly, as
        // the call panel and the crack overlay do.
        rect.sizeDelta = size;
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// Does the same layout as PanelObject but leaves the object active and adds no canvas group.
    /// Parts made with it under a sleeping panel wake together with that panel.
    /// </summary>
    private static RectTransform Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static Image Picture(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        // Both anchors are the same point and the pivot is the centre, so the position is that of
        // the picture's middle and the size does not depend on the parent.
        var rect = Element(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint ?? Color.white;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A text filling its parent from the left, between two heights measured from the top.</summary>
    private static Text Label(GameObject parent, string name, string text, int fontSize, Color color, float left, float top, float height, float right = 20, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        // The anchors span the parent's top edge, so the width is the parent's less both margins:
        // with left 78 and right 20 the size is -98, which in a 600 wide banner gives a text 502
        // wide, from 78 to 580. The top is negated because y grows upwards.
        var rect = Element(parent, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(left, -top), new Vector2(-left - right, height));
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    private static TextMessagePanel BuildTextMessagePanel(GameObject canvas)
    {
        var go = PanelObject(canvas, "TextMessagePanel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(600, 118));
        go.AddComponent<Image>().sprite = PanelArt.RoundedRect(600, 118, 26, bannerColor, "MessageBanner");
        Picture(go, "AppIcon", PanelArt.RoundedRect(44, 44, 11, new Color(0.2f, 0.78f, 0.35f), "MessagesIcon"), new Vector2(0, 1), new Vector2(42, -40), new Vector2(44, 44));
        // Shares its centre with the icon above and is made after it, so the white bubble lies on
        // the green square. Swapping the two calls would hide it.
        Picture(go, "Bubble", PanelArt.RoundedRect(26, 20, 9, Color.white, "BubbleIcon"), new Vector2(0, 1), new Vector2(42, -40), new Vector2(26, 20));
        Label(go, "AppName", "MESSAGES", 15, secondaryText, 78, 16, 20);
        // Has the same top and left as the app name but is aligned right, so both share one line
        // without needing to know each other's width.
        Label(go, "When", "now", 15, secondaryText, 78, 16, 20, 22, TextAnchor.UpperRight);
        Label(go, "Sender", "Unknown", 19, Color.white, 78, 40, 26);
        // The component is added before its text and clip exist, which works because the panel is
        // still asleep; the activation at the end must stay after both assignments.
        var panel = go.AddService<TextMessagePanel>();
        panel.messageText = Label(go, "Message", "", 18, new Color(0.93f, 0.93f, 0.95f), 78, 66, 46);
        panel.textAudioClip = PanelSounds.Tone("MessageTone", 0.35f, 1320f, 0.35f, 9f);
        go.SetActive(true);
        return panel;
    }

    private static AmberAlertPanel BuildAmberAlertPanel(GameObject canvas)
    {
        var go = PanelObject(canvas, "AmberAlertPanel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(640, 196));
        go.AddComponent<Image>().sprite = PanelArt.RoundedRect(640, 196, 26, bannerColor, "AlertBanner");
        Picture(go, "AlertIcon", PanelArt.WarningTriangle(40, new Color(0.95f, 0.25f, 0.2f), "AlertIcon"), new Vector2(0, 1), new Vector2(40, -36), new Vector2(40, 40));
        Label(go, "Kind", "EMERGENCY ALERT", 15, secondaryText, 76, 14, 20);
        Label(go, "When", "now", 15, secondaryText, 76, 14, 20, 22, TextAnchor.UpperRight);
        var panel = go.AddService<AmberAlertPanel>();
        panel.titleText = Label(go, "Title", "", 20, Color.white, 76, 38, 28);
        // The three lines step by 38 units and are 36 high, leaving a gap of 2; the last ends at
        // 184, inside the 196 high banner. A fourth line or a taller one needs a higher panel too.
        panel.line1Text = Label(go, "Line1", "", 17, new Color(0.93f, 0.93f, 0.95f), 76, 72, 36);
        panel.line2Text = Label(go, "Line2", "", 17, new Color(0.93f, 0.93f, 0.95f), 76, 110, 36);
        panel.line3Text = Label(go, "Line3", "", 17, new Color(0.93f, 0.93f, 0.95f), 76, 148, 36);
        panel.amberAlertAudioClip = PanelSounds.Tone("AlertTone", 1.2f, 853f, 0.35f, 1.5f);
        go.SetActive(true);
        return panel;
    }

    private static IncomingCallPanel BuildIncomingCallPanel(GameObject canvas)
    {
        // Anchored to all four sides with no extra size, so the call covers the whole canvas,
        // while the other notifications are fixed-size boxes.
        var go = PanelObject(canvas, "IncomingCallPanel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        go.AddComponent<Image>().sprite = PanelArt.Gradient(8, 256, new Color(0.16f, 0.2f, 0.28f, 0.97f), new Color(0.03f, 0.03f, 0.05f, 0.98f), "CallBackground");
        Picture(go, "CallerPicture", PanelArt.Circle(128, new Color(0.45f, 0.47f, 0.52f), "CallerPicture"), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(128, 128));
        Label(go, "Caller", "Unknown", 40, Color.white, 0, 250, 56, 0, TextAnchor.UpperCenter);
        Label(go, "State", "incoming call", 20, secondaryText, 0, 306, 30, 0, TextAnchor.UpperCenter);
        Picture(go, "Decline", PanelArt.Circle(84, new Color(0.92f, 0.23f, 0.2f), "DeclineButton"), new Vector2(0.5f, 0), new Vector2(-170, 130), new Vector2(84, 84));
        // The handset shares the position of its circle and is made after it, so it is drawn on
        // top. Both must be moved together, and the label further down uses the same 170 unit
        // offset.
        Picture(go, "DeclineHandset", PanelArt.Handset(64, 0, "DeclineHandset"), new Vector2(0.5f, 0), new Vector2(-170, 130), new Vector2(52, 52));
        Picture(go, "Accept", PanelArt.Circle(84, new Color(0.2f, 0.78f, 0.35f), "AcceptButton"), new Vector2(0.5f, 0), new Vector2(170, 130), new Vector2(84, 84));
        Picture(go, "AcceptHandset", PanelArt.Handset(64, -40, "AcceptHandset"), new Vector2(0.5f, 0), new Vector2(170, 130), new Vector2(52, 52));
        Label(go, "DeclineLabel", "Decline", 17, Color.white, 0, 0, 0);   // placed below by anchors
        // The label is found by the name given to it one line up. The null-forgiving marks silence
        // the compiler without checking anything, so renaming the label in one place alone makes
        // this throw while the scene is being built.
        var declineLabel = go.transform.Find("DeclineLabel")!.gameObject.GetComponent<RectTransform>()!;
        // The circle's centre is 130 up and its radius 42, so it ends at 88; the label, centred at
        // 64 and 26 high, reaches up to 77, which leaves 11 units between them.
        Place(declineLabel, new Vector2(0.5f, 0), new Vector2(-170, 64), new Vector2(160, 26));
        Label(go, "AcceptLabel", "Accept", 17, Color.white, 0, 0, 0);
        Place(go.transform.Find("AcceptLabel")!.gameObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(170, 64), new Vector2(160, 26));
        declineLabel.gameObject.GetComponent<Text>()!.alignment = TextAnchor.MiddleCenter;
        go.transform.Find("AcceptLabel")!.gameObject.GetComponent<Text>()!.alignment = TextAnchor.MiddleCenter;
        var panel = go.AddService<IncomingCallPanel>();
        panel.incomingCallAudioClip = PanelSounds.Ring("Ring");
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Turns an element laid out by Label into one placed from a single point. Position and size
    /// mean something else once the anchors change, so they are rewritten along with them and
    /// nothing from the first layout remains.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }

    private static MessagePanel BuildMessagePanel(GameObject canvas)
    {
        var go = PanelObject(canvas, "MessagePanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 210));
        go.AddComponent<Image>().sprite = PanelArt.RoundedRect(460, 210, 22, new Color(0.16f, 0.16f, 0.18f, 0.96f), "MessageBox");
        var panel = go.AddService<MessagePanel>();
        // Margins of 28 leave a text 404 wide that ends 128 units below the top. The button's
        // upper edge is 70 above the bottom, which is 140 below the top, so 12 units stay free
        // between them.
        panel.messageText = Label(go, "Message", "", 19, Color.white, 28, 28, 100, 28, TextAnchor.UpperCenter);
        var ok = Element(go, "OkButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(160, 48));
        var okImage = ok.gameObject.AddComponent<Image>();
        okImage.sprite = PanelArt.RoundedRect(160, 48, 14, new Color(0.2f, 0.48f, 0.95f), "OkButton");
        var button = ok.gameObject.AddComponent<Button>();
        button.targetGraphic = okImage;
        // The click goes straight to the panel's own handler, so the panel component has to exist
        // before the button is wired.
        button.onClick.AddListener(panel.OnOkButtonClicked);
        var okLabel = Label(ok.gameObject, "Label", "OK", 19, Color.white, 0, 0, 48, 0, TextAnchor.MiddleCenter);
        okLabel.raycastTarget = false;
        go.SetActive(true);
        return panel;
    }

    private static GlassCrackOverlay BuildGlassCrackOverlay(GameObject canvas, VideoClip[] clips, Sprite[] stills)
    {
        var go = PanelObject(canvas, "GlassCrackOverlay", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = go.AddComponent<RawImage>();
        // The panel object itself is activated at the end, so it is this disabled image that keeps
        // a blank picture from covering the screen until a crack is shown.
        image.enabled = false;
        image.raycastTarget = false;
        var player = go.AddComponent<VideoPlayer>();
        // Activation at the end of this method would otherwise start playback by itself, before
        // any crack is called for.
        player.playOnAwake = false;
        player.isLooping = false;
        var overlay = go.AddService<GlassCrackOverlay>();
        overlay.rawImage = image;
        overlay.videoPlayer = player;
        // Build replaces missing clips and stills with empty arrays, so the overlay receives
        // arrays that may have no entries, and an index into them needs a length check first.
        overlay.glassCrackVideoClipArray = clips;
        overlay.glassCrackSpriteArray = stills;
        go.SetActive(true);
        return overlay;
    }
}
