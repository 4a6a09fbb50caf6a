/*
 * Drives the text message, amber alert and incoming call panels over one canvas, in simulated
 * frames of 0.1 s. Activate pops a panel in, glitches the screen, holds, pops out and then runs
 * the completion action; DeactivateNow cuts that chain short without a completion. The tests
 * follow it through the panel's fade state, the screen effect mode, the playing sounds, the
 * pending timers and the list that Done writes to. Dispose must put back the clock and culture,
 * which outlive a single test.
 */
using System.Globalization;
using Audio;
using Effects;
using Hollowmere.Game.Tests.effects;
using Story;
using ui;
using Mode = Effects.ScreenEffect.ScreenEffectMode;

namespace Hollowmere.Game.Tests.ui;

public class OverlayPanelTests : IDisposable
{
    private readonly EffectsScene scene = new();
    private readonly TextMessagePanel textPanel;
    private readonly AmberAlertPanel amberPanel;
    private readonly IncomingCallPanel callPanel;
    private readonly Text message, title, line1, line2, line3;
    /// <summary>
    /// One "label@time" entry for each completion run, so a test can tell whose action ran and how
    /// often.
    /// </summary>
    private readonly List<string> completions = new();
    /// <summary>
    /// Taken when the test object is built, before a test can switch culture, so Dispose has the
    /// true value to restore.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public OverlayPanelTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        textPanel = Panel<TextMessagePanel>(canvas, "TextMessagePanel", p =>
        {
            p.textAudioClip = AudioClip.Silent("Tone", 0.3f);
            p.messageText = TextChild(p.gameObject, "Message");
        });
        message = textPanel.messageText!;
        amberPanel = Panel<AmberAlertPanel>(canvas, "AmberAlertPanel", p =>
        {
            p.amberAlertAudioClip = AudioClip.Silent("Alert", 0.3f);
            p.titleText = TextChild(p.gameObject, "Title");
            p.line1Text = TextChild(p.gameObject, "Line1");
            p.line2Text = TextChild(p.gameObject, "Line2");
            p.line3Text = TextChild(p.gameObject, "Line3");
        });
        (title, line1, line2, line3) = (amberPanel.titleText!, amberPanel.line1Text!, amberPanel.line2Text!, amberPanel.line3Text!);
        callPanel = Panel<IncomingCallPanel>(canvas, "IncomingCallPanel", p => p.incomingCallAudioClip = AudioClip.Silent("Ring", 2f));
        // The mode in force before any glitch; the later checks for ScanLines mean that a panel
        // has put it back.
        scene.screenEffect.SetScreenEffectMode(Mode.ScanLines, false);
    }

    public void Dispose()
    {
        // The clock is static: a fixed date left in it would reach the tests that run afterwards.
        AmberAlertPanel.clock = () => LocalClock.now;
        CultureInfo.CurrentCulture = culture;
        scene.Dispose();
    }

    /// <summary>
    /// The object stays inactive while components are added and fill sets the clips and labels, so
    /// the panel finds them when SetActive(true) wakes it. Waking also makes it hide itself, so the
    /// panel comes back inactive and ready for Activate.
    /// </summary>
    private static T Panel<T>(GameObject canvas, string name, Action<T> fill) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var panel = go.AddService<T>();
        fill(panel);
        go.SetActive(true);
        return panel;
    }

    private static Text TextChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// The time is read when the action runs, not when Done is called.
    /// </summary>
    private Action Done(string label) => () => completions.Add($"{label}@{scene.world.time:0.0}");

    /// <summary>
    /// Counts the sources playing the clip at this moment; one that has stopped but still holds the
    /// clip is left out, as is one with no clip.
    /// </summary>
    private int Sounding(string clip) => scene.world.FindObjectsOfType<AudioSource>().Count(s => s.clip is { } c && c.name == clip && s.isPlaying);

    [Fact]
    public void PanelsHideThemselvesAtCreation()
    {
        Assert.False(textPanel.gameObject.activeSelf);
        Assert.False(amberPanel.gameObject.activeSelf);
        Assert.False(callPanel.gameObject.activeSelf);
        // The static instance is set even though the panel's object is inactive, so callers can
        // reach a hidden panel.
        Assert.Same(textPanel, TextMessagePanel.instance);
    }

    [Fact]
    public void TextMessagePopsInGlitchesOneSecondHoldsAndPopsOut()
    {
        float start = scene.world.time;
        textPanel.Activate(new TextMessageContent { message = "where are you?" }, Done("text"));
        Assert.True(textPanel.gameObject.activeSelf);
        Assert.Equal("where are you?", message.text);
        Assert.Equal(1, Sounding("Tone"));
        var group = textPanel.GetComponent<CanvasGroup>()!;
        // One step ran at once with this frame's time.
        float a = MathF.Sqrt(1 - (0.1f / 0.4f - 1) * (0.1f / 0.4f - 1));
        // Circular ease-out at 0.1 s of 0.4 s: 0.25 - 1 = -0.75, so a = √(1 - 0.5625) ≈ 0.661 and
        // the scale is 0.3 + 0.7 × 0.661 ≈ 0.763.
        Assert.Equal(a, group.alpha, 4);
        Assert.Equal(0.3f + 0.7f * a, textPanel.transform.localScale.X, 4);

        // The step inside Activate and these two make 0.3 s, still short of the 0.4 s pop-in.
        scene.Frames(2);
        Assert.Equal(TextMessagePanel.FadeState.FadeIn, textPanel.fadeState);
        scene.Frames(2);   // past 0.4 s: the pop-in has ended
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, textPanel.transform.localScale.X);
        Assert.Equal(TextMessagePanel.FadeState.NoFade, textPanel.fadeState);
        Assert.Equal(Mode.Glitch, scene.screenEffect.screenEffectMode);
        // 0.85 s and then 0.2 s more bracket the one-second glitch, which starts when the pop-in
        // ends.
        scene.Run(0.85f);
        Assert.Equal(Mode.Glitch, scene.screenEffect.screenEffectMode);
        scene.Run(0.2f);
        Assert.Equal(Mode.ScanLines, scene.screenEffect.screenEffectMode);

        scene.Run(0.9f);   // the default hold of 2 s runs out 2 s after the pop-in
        Assert.Equal(TextMessagePanel.FadeState.FadeOut, textPanel.fadeState);
        Assert.Empty(completions);
        scene.Run(0.5f);
        Assert.False(textPanel.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
        Assert.Single(completions);
        // 0.4 s in, 2 s held and 0.4 s out make 2.8 s; the range leaves room for each stage ending
        // on a whole frame.
        Assert.InRange(scene.world.time - start, 2.75f, 3.05f);
    }

    /// <summary>
    /// A hold time of 0 counts as not given and falls back to 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(5f, 5f)]
    public void TextMessageHoldsForItsHoldTimeOrTwoSeconds(float holdTime, float held)
    {
        textPanel.Activate(new TextMessageContent { message = "m", holdTime = holdTime }, Done("text"));
        scene.Frames(4);
        // Looks 0.25 s before and 0.25 s after the hold should end, for 2 s at 1.75 and 2.25. The
        // second look still falls inside the 0.4 s pop-out, so it sees FadeOut and not a hidden
        // panel.
        scene.Run(held - 0.25f);
        Assert.Equal(TextMessagePanel.FadeState.NoFade, textPanel.fadeState);
        scene.Run(0.5f);
        Assert.Equal(TextMessagePanel.FadeState.FadeOut, textPanel.fadeState);
    }

    [Fact]
    public void HeldForeverMessageStaysUntilRemovedAndReportsNothing()
    {
        textPanel.Activate(new TextMessageContent { message = "m", holdForever = true }, Done("text"));
        scene.Run(30);
        Assert.True(textPanel.gameObject.activeSelf);
        textPanel.DeactivateNow();
        // Time for anything still pending to fire, which would show up as a completion or a
        // changed screen mode.
        scene.Run(3);
        Assert.False(textPanel.gameObject.activeSelf);
        Assert.Empty(completions);
        Assert.Equal(Mode.ScanLines, scene.screenEffect.screenEffectMode);
    }

    [Fact]
    public void SecondActivationRestartsThePendingHoldInsteadOfAddingOne()
    {
        textPanel.Activate(new TextMessageContent { message = "one" }, Done("one"));
        scene.Frames(4);
        // Counted with the first message popped in, so its own pending steps are included; an
        // equal count after the second pop-in means they were replaced, not joined by more.
        int pending = scene.timer.pendingCount;
        textPanel.Activate(new TextMessageContent { message = "two", holdTime = 3 }, Done("two"));
        scene.Frames(4);
        Assert.Equal(pending, scene.timer.pendingCount);
        Assert.Equal("two", message.text);
        // Covers the second message's 3 s hold and its pop-out. The replaced message's action is
        // dropped, not run late.
        scene.Run(4);
        Assert.Equal(new[] { "two" }, completions.Select(c => c.Split('@')[0]));
    }

    [Fact]
    public void AmberAlertFillsItsPlaceholdersAndCanBeSilent()
    {
        Settings.SetString("Name", "Robin");
        Settings.SetString("Birthday", "12/17/2000");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The clock stands on the birthday itself, so the year already counts: 2026 - 2000 = 26.
        AmberAlertPanel.clock = () => new DateTime(2026, 12, 17, 21, 5, 9);
        amberPanel.Activate(new AmberAlertContent
        {
            title = "Emergency Alert",
            line1 = "{Name}, {Age}, missing",
            line2 = "Last seen {DateTime}",
            line3 = "{Name} {Name}",
            skipAudio = true,
        }, Done("amber"));
        Assert.Equal("Emergency Alert", title.text);
        Assert.Equal("Robin, 26 yr old, missing", line1.text);
        // The culture data may put a narrow no-break space before the day period.
        Assert.Equal("Last seen Thursday, December 17, 2026, 9:05:09 PM", line2.text.Replace('\u202F', ' '));
        Assert.Equal("Robin Robin", line3.text);
        Assert.Equal(0, Sounding("Alert"));
        // The content gives no hold time, so the default applies.
        Assert.Equal(2f, amberPanel.timeToHold);
    }

    /// <summary>
    /// The birthday is read as month/day/year. One day before it the running year does not count
    /// yet: 2026 - 2000 - 1 = 25. With no readable date, 2026 - 1 = 2025.
    /// </summary>
    [Theory]
    [InlineData("12/17/2000", 2026, 12, 17, "26 yr old")]
    [InlineData("12/17/2000", 2026, 12, 16, "25 yr old")]
    [InlineData("2000-12-17", 2026, 12, 17, "2025 yr old")]   // unreadable: counted from year 1
    [InlineData("", 2026, 6, 1, "2025 yr old")]
    [InlineData("12/17/2030", 2026, 12, 17, "0 yr old")]      // still to come: no age rather than a failure
    public void AgeComesFromTheStoredBirthday(string birthday, int year, int month, int day, string expected)
    {
        Settings.SetString("Birthday", birthday);
        AmberAlertPanel.clock = () => new DateTime(year, month, day, 12, 0, 0);
        Assert.Equal(expected, AmberAlertPanel.FilterString("{Age}"));
        Assert.Equal("no placeholder here", AmberAlertPanel.FilterString("no placeholder here"));
    }

    [Fact]
    public void DateTimeUsesTheCurrentCulturesLongPatternsAndAMissingNameIsEmpty()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        AmberAlertPanel.clock = () => new DateTime(2026, 12, 17, 21, 5, 9);
        // The brackets make the empty name visible. The long date and the long time are joined by
        // a comma and a space, in this culture as in en-US.
        Assert.Equal("[] Donnerstag, 17. Dezember 2026, 21:05:09", AmberAlertPanel.FilterString("[{Name}] {DateTime}"));
    }

    [Fact]
    public void AmberAlertHoldsForItsHoldTimeAndReportsOnce()
    {
        amberPanel.Activate(new AmberAlertContent { title = "t", holdTime = 4 }, Done("amber"));
        Assert.Equal(1, Sounding("Alert"));
        // The hold ends at about 0.4 + 4 = 4.4 s, so nothing is reported at 4.25 s; 0.6 s more
        // also covers the pop-out, which is over at about 4.8 s.
        scene.Run(4.25f);
        Assert.Empty(completions);
        scene.Run(0.6f);
        Assert.Single(completions);
    }

    [Fact]
    public void IncomingCallRingsForTenSecondsThenPopsOut()
    {
        callPanel.Activate(new IncomingCallContent(), Done("call"));
        Assert.Equal(1, Sounding("Ring"));
        scene.Run(9);
        Assert.Equal(1, Sounding("Ring"));   // looping ring
        // 10.5 s in all, past the ten seconds even with the 0.4 s pop-in counted first. The ring
        // is silent by then, and the last 0.5 s completes the pop-out and its report.
        scene.Run(1.5f);
        Assert.Equal(0, Sounding("Ring"));
        scene.Run(0.5f);
        Assert.Single(completions);
        Assert.False(callPanel.gameObject.activeSelf);
    }

    [Fact]
    public void RemovingTheIncomingCallLeavesNoTimerAndNoRing()
    {
        int pending = scene.timer.pendingCount;
        callPanel.Activate(new IncomingCallContent(), Done("call"));
        scene.Frames(5);
        // The two timers are the end of the glitch and the end of the hold; removal has to cancel
        // both to bring the count back.
        Assert.Equal(pending + 2, scene.timer.pendingCount);
        callPanel.DeactivateNow();
        Assert.Equal(pending, scene.timer.pendingCount);
        Assert.Equal(0, Sounding("Ring"));
        Assert.False(callPanel.gameObject.activeSelf);
        // No frame has run since DeactivateNow, so the mode is restored within that call.
        Assert.Equal(Mode.ScanLines, scene.screenEffect.screenEffectMode);
        scene.Run(12);
        Assert.Empty(completions);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("amber")]
    [InlineData("call")]
    public void ARemovedPanelsPendingStepsDoNothingLater(string kind)
    {
        InGamePanel panel = Show(kind, holdTime: 2);
        scene.Frames(5);   // popped in: glitch stop and hold pending
        Assert.Equal(Mode.Glitch, scene.screenEffect.screenEffectMode);
        panel.DeactivateNow();
        Assert.Equal(Mode.ScanLines, scene.screenEffect.screenEffectMode);
        // A mode other than ScanLines is needed here: a glitch stop left pending would set
        // ScanLines again and be caught, where otherwise it would change nothing.
        scene.screenEffect.SetScreenEffectMode(Mode.None, false);   // a 360-degree video follows
        scene.Run(12);
        Assert.Equal(Mode.None, scene.screenEffect.screenEffectMode);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(completions);
    }

    /// <summary>
    /// Activates the panel named by kind and returns it as the shared base type. The hold time has
    /// no effect on the call, whose content is created without one.
    /// </summary>
    private InGamePanel Show(string kind, float holdTime)
    {
        switch (kind)
        {
            case "text": textPanel.Activate(new TextMessageContent { message = "m", holdTime = holdTime }, Done(kind)); return textPanel;
            case "amber": amberPanel.Activate(new AmberAlertContent { title = "t", holdTime = holdTime }, Done(kind)); return amberPanel;
            default: callPanel.Activate(new IncomingCallContent(), Done(kind)); return callPanel;
        }
    }

    [Fact]
    public void ACallActivatedAgainWhileRingingDoesNotLeaveTheOldRingBehind()
    {
        callPanel.Activate(new IncomingCallContent(), Done("one"));
        scene.Frames(2);
        // Activated again with no removal between. The ring loops, so an old source left playing
        // would go on and make the count 2.
        callPanel.Activate(new IncomingCallContent(), Done("two"));
        scene.Frames(1);
        Assert.Equal(1, Sounding("Ring"));
    }
    [Theory]
    [InlineData("text")]
    [InlineData("amber")]
    [InlineData("call")]
    public void EachPanelGlitchesSilentlyForOneSecondAndPopsOutEasingIn(string kind)
    {
        // The hold must outlast the test so that only Deactivate can start the pop-out; the call's
        // own ten seconds are long enough as well.
        InGamePanel panel = Show(kind, holdTime: 30);
        scene.Frames(4);   // 0.5 s: popped in
        Assert.Equal(Mode.Glitch, scene.screenEffect.screenEffectMode);
        Assert.Equal(0, Sounding("Glitch"));   // the overlays skip the glitch sound
        scene.Run(0.85f);
        Assert.Equal(Mode.Glitch, scene.screenEffect.screenEffectMode);
        scene.Run(0.2f);
        Assert.Equal(Mode.ScanLines, scene.screenEffect.screenEffectMode);

        // Unlike DeactivateNow, this plays the pop-out and reports completion at its end.
        panel.Deactivate();
        scene.Frames(2);
        // Circular ease-in from 1: still mostly there halfway through the pop-out.
        float a = 1f + (MathF.Sqrt(1 - 0.5f * 0.5f) - 1f);
        // Deactivate takes no step at once, so two frames are 0.2 s of 0.4 s: a = √0.75 ≈ 0.866
        // and the scale is about 0.906.
        Assert.Equal(a, panel.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0.3f + 0.7f * a, panel.transform.localScale.X, 3);
        Assert.Empty(completions);
        scene.Frames(3);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(new[] { kind }, completions.Select(c => c.Split('@')[0]));
    }
}
