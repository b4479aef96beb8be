/*
 * Runs a text flasher and an image flasher in a headless host and checks how their colour pulses
 * start, stop and restart. Build puts both in one scene with the colours Own and Flash and a
 * duration of 0.5 s; only the image gets AutoStart, so a test begins with one tween running and
 * the text idle. The tests then step the host's time and read the tween count, the UI colours and
 * counters raised by the stop callbacks. Tween count and log are read through static members, so
 * an asserted count covers both flashers together.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Nerimo.Tests.Velk.Localization;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkFlasherTests
{
    private static readonly Color Own = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly Color Flash = new(1f, 0f, 0f, 1f);

    private static (VelkTextFlasher Text, VelkImageFlasher Image) Build(LocalizationTestBed bed)
    {
        VelkTextFlasher text = null!;
        VelkImageFlasher image = null!;
        bed.Build(null, root =>
        {
            var ui = UiFactory.CreateText(root, "Label", "Achtung", 40f, Own, UiAnchors.Center, Vector2.Zero, new Vector2(300, 80));
            text = ui.SceneObject.AddComponent<VelkTextFlasher>();
            text.FlashingColor = Flash;
            text.Duration = 0.5f;
            var img = UiFactory.CreateImage(root, "Icon", null, Own, UiAnchors.Center, Vector2.Zero, new Vector2(80, 80));
            image = img.SceneObject.AddComponent<VelkImageFlasher>();
            image.FlashingColor = Flash;
            image.Duration = 0.5f;
            image.AutoStart = true;
        }, withManager: false);
        // Callers rely on the image already flashing when they get it; AutoStart has had its
        // chance to act once this frame has run.
        bed.Host.RunFrame();
        return (text, image);
    }

    [Fact]
    public void StartingTwiceRunsOnePulseAndAutoStartStartsTheImage()
    {
        using var bed = new LocalizationTestBed();
        var (text, image) = Build(bed);
        Assert.True(image.IsFlashing);
        Assert.True(Log.Contains(LogLevel.Info, "Flashing Started"));
        Assert.Equal(1, Tweens.ActiveCount);

        text.StartFlashing();
        text.StartFlashing();
        // One image pulse plus one text pulse: the second StartFlashing added no tween.
        Assert.Equal(2, Tweens.ActiveCount);

        bed.Host.RunSeconds(0.5f);
        Assert.Equal(Flash, text.GetComponent<UiText>().Found().Color); // one leg: at the flashing colour
    }

    [Fact]
    public void StopEndsThePulseBackAtTheOwnColourThenCallsBackAndNeverWhenNotFlashing()
    {
        using var bed = new LocalizationTestBed();
        var (text, image) = Build(bed);
        int textStops = 0, imageStops = 0;
        // The text is not flashing yet, so this callback is dropped, not kept for the later stop;
        // otherwise textStops would end at 2.
        text.StopFlashing(() => textStops++);
        Assert.Equal(0, textStops);

        text.StartFlashing();
        bed.Host.RunSeconds(0.25f);
        text.StopFlashing(() => textStops++);
        image.StopFlashing(() => imageStops++);
        Assert.False(text.IsFlashing);
        Assert.True(Log.Contains(LogLevel.Info, "Flashing ended"));
        Assert.Equal(0, textStops);

        // 0.25 + 0.65 = 0.9 s into the text pulse, short of the round trip, so both tweens still
        // run. The next 0.2 s passes the 1 s mark.
        bed.Host.RunSeconds(0.65f); // a round trip takes 1 s
        Assert.Equal(0, imageStops);
        Assert.Equal(0, textStops);
        Assert.Equal(2, Tweens.ActiveCount);
        bed.Host.RunSeconds(0.2f);

        Assert.Equal(1, imageStops);
        Assert.Equal(1, textStops);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(Own, text.GetComponent<UiText>().Found().Color);
        Assert.Equal(Own, image.GetComponent<UiImage>().Found().Color);
        text.StopFlashing(() => textStops++);
        bed.Host.RunSeconds(1.5f);
        Assert.Equal(1, textStops);
    }

    [Fact]
    public void ARestartWhileAStopIsPendingEndsTheOldPulseFirst()
    {
        using var bed = new LocalizationTestBed();
        var (text, _) = Build(bed);
        int stops = 0;
        text.StartFlashing();
        // At 0.4 s of a 0.5 s leg the text is close to Flash, so a restart that took the current
        // colour as its base would return to the wrong one.
        bed.Host.RunSeconds(0.4f);
        text.StopFlashing(() => stops++);

        text.StartFlashing();

        // No frame has run since the restart, so the old pulse was ended and its callback made
        // inside StartFlashing itself.
        Assert.Equal(1, stops);
        Assert.True(text.IsFlashing);
        Assert.Equal(2, Tweens.ActiveCount); // the image's pulse and the new text pulse
        bed.Host.RunSeconds(1f);
        Assert.Equal(Own, text.GetComponent<UiText>().Found().Color); // the new pulse started from the own colour
    }
}
