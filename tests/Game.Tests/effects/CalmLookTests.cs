using Effects;
using ui;

namespace Hollowmere.Game.Tests.effects;

/// <summary>
/// "ReduceFlashing": the torch and the screen's fades keep the story's timing (the same switches
/// announced at the same moments) while what the player sees changes at most twice a second.
/// </summary>
public class CalmLookTests
{
    // The times at which a level turned (rose after falling or fell after rising), one sample a frame.
    private static List<float> Turns(List<(float time, float level)> samples)
    {
        var turns = new List<float>();
        int direction = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            int d = Math.Sign(samples[i].level - samples[i - 1].level);
            if (d != 0 && d != direction)
            {
                turns.Add(samples[i].time);
                direction = d;
            }
        }
        return turns;
    }

    private static int MostInASecond(List<float> times) =>
        times.Count == 0 ? 0 : times.Max(t => times.Count(u => u >= t && u < t + 1f - 1e-4f));

    private static (List<(float, bool)> announced, List<(float, float)> light) StrobeFor(bool reduce, float seconds)
    {
        using var scene = new EffectsScene();
        if (reduce) AccessibilitySettings.reduceFlashing = true;
        var announced = new List<(float, bool)>();
        var light = new List<(float, float)>();
        scene.ledEffect.onTorchStateChangedDelegate += on => announced.Add((Time.time, on));
        scene.ledEffect.TurnLightOn(false);
        scene.ledEffect.EventStrobe();
        for (float t = 0; t < seconds; t += EffectsScene.Frame)
        {
            scene.Frames(1);
            light.Add((Time.time, scene.torchLight.intensity));
        }
        return (announced, light);
    }

    [Fact]
    public void AStrobeKeepsItsSwitchesButTheLightSeenTurnsAtMostTwiceASecond()
    {
        var asMade = StrobeFor(reduce: false, 4f);
        var calm = StrobeFor(reduce: true, 4f);
        Assert.Equal(asMade.announced, calm.announced);
        Assert.True(MostInASecond(Turns(asMade.light)) > 4, "the strobe as made flashes");
        Assert.InRange(MostInASecond(Turns(calm.light)), 1, 2);
        // Never a step from dark to full in one frame.
        var levels = calm.light.Select(s => s.Item2).ToList();
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(MathF.Abs(p.Second - p.First) < LEDEffect.lightIntensity * 0.9f));
    }

    [Fact]
    public void CutsAndWhiteFadesAreSpacedAndGlitchesDimInsteadOfTearing()
    {
        using var scene = new EffectsScene();
        AccessibilitySettings.reduceFlashing = true;
        var effect = scene.screenEffect;
        effect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, true);
        scene.Frames(1);
        effect.CutToBlack();
        scene.Frames(2);
        effect.ReturnFromBlack();
        Assert.False(effect.cutToBlack);   // the story's state at once
        var brightness = new List<(float, float)>();
        for (int i = 0; i < 20; i++)
        {
            scene.Frames(1);
            brightness.Add((Time.time, scene.cameraImage.color.r));
        }
        // Down, then back up no sooner than a second after the cut began.
        var turns = Turns(brightness);
        Assert.True(brightness.Min(b => b.Item2) < 0.05f);
        Assert.Equal(1f, brightness[^1].Item2);
        // The return from black begins no sooner than a second after the cut began to show.
        Assert.Equal(2, turns.Count);
        float cutShown = brightness.First(b => b.Item2 < 1f).Item1 - EffectsScene.Frame;
        Assert.True(turns[1] - cutShown >= 1f - 1e-3f, $"the return began {turns[1] - cutShown:0.00} s after the cut");

        effect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.Glitch, true);
        scene.Frames(3);
        Assert.True(scene.offset.GetFloat(ScreenEffect.DimProperty) > 0.2f);
        effect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, true);
        scene.Run(1.2f);
        Assert.Equal(0f, scene.offset.GetFloat(ScreenEffect.DimProperty));
    }

    [Fact]
    public void TurningTheSettingOffShowsWhatTheStorySetAtOnce()
    {
        using var scene = new EffectsScene();
        AccessibilitySettings.reduceFlashing = true;
        scene.screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, true);
        scene.ledEffect.TurnLightOn(false);
        scene.Run(1f);
        scene.ledEffect.EnableFlashTorch(false);
        scene.screenEffect.FadeWhiteIn();
        scene.Frames(1);
        Assert.True(scene.torchLight.intensity > 0f, "the calm torch is still easing down");
        AccessibilitySettings.reduceFlashing = false;
        scene.Frames(1);
        Assert.Equal(0f, scene.torchLight.intensity);
        Assert.False(scene.deviceCamera.isTorchOn);
        scene.Run(0.6f);
        Assert.Equal(1f, scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty));
    }
}
