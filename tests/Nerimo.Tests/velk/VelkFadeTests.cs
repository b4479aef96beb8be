/*
 * Tests two faders: VelkFadeOut, which closes and opens a cover over the whole screen, and
 * VelkFadeColor, which moves a single graphic to another colour and back. BuildCover sets up the
 * first on a canvas of its own, with optional content below it. The tests then start fades, run
 * the clock to moments before and after the expected end, and check colours, callbacks and whether
 * the cover blocks input.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkFadeTests
{
    private static VelkFadeOut BuildCover(VelkTestBed bed, Color fadeTo, Action<Transform>? more = null)
    {
        VelkFadeOut fade = null!;
        bed.Build(root =>
        {
            // The other content goes in first and the cover gets its own canvas with a high sort
            // order, so it lies above everything built here.
            more?.Invoke(root);
            var top = UiFactory.CreateCanvas("Fade", sortOrder: 100);
            // White on purpose: the first test expects the colour from FadeToColor with alpha 0,
            // so the fader must have replaced this one at the start.
            var image = UiFactory.CreatePanel(top.Transform, "Cover", Color.White);
            fade = image.SceneObject.AddComponent<VelkFadeOut>();
            fade.IsSingleton = true;
            fade.FadeToColor = fadeTo;
        });
        return fade;
    }

    [Fact]
    public void FadeOutInCallsBackAtBothTurningPoints()
    {
        using var bed = new VelkTestBed();
        var fade = BuildCover(bed, new Color(0.2f, 0.4f, 0.6f, 0.3f));
        var image = fade.GetComponent<UiImage>();
        Assert.Same(fade, VelkFadeOut.Singleton);
        Assert.NotNull(image);
        Assert.False(image.Enabled);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);

        var calls = new List<string>();
        float start = GameTime.Time;
        // 0.5 s closing, 1 s closed and 0.5 s opening add up to 2.0 s, which gives the two times
        // expected below. The callbacks also note the image's state: still on and opaque at the
        // first point, off and transparent at the second.
        fade.FadeOutIn(0.5f, 1f,
            () => calls.Add("out " + (GameTime.Time - start).ToString("0.0") + " " + image.Enabled + " " + image.Alpha),
            () => calls.Add("in " + (GameTime.Time - start).ToString("0.0") + " " + image.Enabled + " " + image.Alpha));
        bed.Host.RunSeconds(0.25f);
        Assert.True(image.Enabled);
        Assert.InRange(image.Alpha, 0.1f, 0.9f);

        bed.Host.RunSeconds(2.5f);

        // Closed to full opacity even though the colour's own alpha is 0.3.
        Assert.Equal(new[] { "out 0.5 True 1", "in 2.0 False 0" }, calls);
    }

    [Fact]
    public void FadeInWithoutAFadeOutKeepsTheCoverOffAndStillCallsBack()
    {
        using var bed = new VelkTestBed();
        var fade = BuildCover(bed, Color.Black);
        var image = fade.GetComponent<UiImage>();
        int called = 0;
        // Nothing was closed before, so there is nothing to open: the image stays off throughout,
        // but the callback still arrives after the 0.5 s.
        fade.FadeIn(0.5f, () => called++);

        bed.Host.RunSeconds(0.4f);
        Assert.Equal(0, called);
        Assert.NotNull(image);
        Assert.False(image.Enabled);
        bed.Host.RunSeconds(0.2f);
        Assert.Equal(1, called);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void ACallbackIsDroppedWhenTheFaderIsInactive()
    {
        using var bed = new VelkTestBed();
        var fade = BuildCover(bed, Color.Black);
        int called = 0;
        fade.FadeOut(0.2f, () => called++);
        bed.Host.RunSeconds(0.1f);
        // Halfway through the 0.2 s fade, so the callback is still pending when the object is
        // switched off.
        fade.SceneObject.SetActive(false);
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(0, called);
    }

    [Fact]
    public void TheCoverSwallowsPointerInputWhileItIsOn()
    {
        using var bed = new VelkTestBed();
        VelkButton? start = null;
        var fade = BuildCover(bed, Color.Black, root => start = VelkTestBed.Button(root, "Start", "start", Vector2.Zero));
        int clicks = 0;
        Assert.NotNull(start);
        start.OnClicked.Add(_ => clicks++);

        // The cover exists but is switched off, so this tap must get through. It proves that the
        // later misses are due to the cover.
        bed.Tap(start);
        Assert.Equal(1, clicks);

        fade.FadeOut(0.5f);
        bed.Host.RunFrame();
        bed.Tap(start); // while closing
        bed.Host.RunSeconds(0.6f);
        bed.Tap(start); // closed
        Assert.Equal(1, clicks);
        // The cover goes on blocking after the fade has ended, until a FadeIn takes it away.
        Assert.True(fade.IsCovering);

        fade.FadeIn(0.5f, 0.5f, null);
        bed.Host.RunSeconds(1.1f);
        Assert.False(fade.IsCovering);
        bed.Tap(start);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void OverlappingFadesCallBackTheirOwnCallbacksAndWarmFadesAllocateNothing()
    {
        using var bed = new VelkTestBed();
        VelkFadeColor colour = null!;
        var fade = BuildCover(bed, Color.Black, root =>
        {
            var text = UiFactory.CreateText(root, "Warning", "Noch 10 Sekunden", 50, Color.Blue, UiAnchors.Center, Vector2.Zero, new Vector2(600, 100));
            colour = text.SceneObject.AddComponent<VelkFadeColor>();
        });
        int first = 0, second = 0, opened = 0, colourOut = 0, colourIn = 0;
        // The delegates are created once, outside Round. Lambdas written in the calls would
        // capture variables and could allocate in the measured round.
        Action onFirst = () => first++, onSecond = () => second++, onOpened = () => opened++;
        Action onColourOut = () => colourOut++, onColourIn = () => colourIn++;
        void Round()
        {
            fade.FadeOut(0.2f, onFirst);
            colour.FadeOut(0.3f, 0f, onColourOut);
            bed.Host.RunSeconds(0.1f);
            // The second fade starts after 0.1 s of the first one's 0.2 s. It must not swallow or
            // replace the first callback.
            fade.FadeOut(0.2f, onSecond); // while the first still runs
            colour.FadeIn(0.2f, 0.1f, onColourIn);
            fade.FadeIn(0.2f, 0.3f, onOpened);
            // Longer than any fade and delay started above, so a round leaves nothing running for
            // the next.
            bed.Host.RunSeconds(1f);
        }
        // Two rounds warm things up, so that one-time allocations are over before the third is
        // measured.
        Round();
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three rounds with five callbacks each: every one has to arrive exactly once per round.
        Assert.Equal((3, 3, 3, 3, 3), (first, second, opened, colourOut, colourIn));
        Assert.False(fade.IsCovering);
    }

    [Fact]
    public void AColourFadeMovesToTheFadeOutColourAndBackAfterItsDelay()
    {
        using var bed = new VelkTestBed();
        VelkFadeColor? fader = null;
        UiText? text = null;
        bed.Build(root =>
        {
            text = UiFactory.CreateText(root, "Warning", "Noch 10 Sekunden", 50, Color.Blue, UiAnchors.Center, Vector2.Zero, new Vector2(600, 100));
            fader = text.SceneObject.AddComponent<VelkFadeColor>();
            fader.FadeOutColor = Color.Red;
        });
        var calls = new List<string>();

        Assert.NotNull(fader);
        fader.FadeOut(() => calls.Add("out"));
        bed.Host.RunSeconds(0.25f);
        Assert.NotNull(text);
        Assert.NotEqual(Color.Blue, text.Color);
        bed.Host.RunSeconds(0.3f);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(new[] { "out" }, calls);

        // The two times add up to 0.8 s: after 0.25 s the text must still be red, and after 0.85 s
        // it must be blue again.
        fader.FadeIn(0.5f, 0.3f, () => calls.Add("in"));
        bed.Host.RunSeconds(0.25f);
        Assert.Equal(Color.Red, text.Color); // still waiting
        bed.Host.RunSeconds(0.6f);
        Assert.Equal(Color.Blue, text.Color);
        Assert.Equal(new[] { "out", "in" }, calls);

        // The immediate variants take effect within the call, so no frame is run before the
        // checks.
        fader.FadeOutImmediately();
        Assert.Equal(Color.Red, text.Color);
        fader.FadeInImmediately();
        Assert.Equal(Color.Blue, text.Color);
    }

    [Fact]
    public void StartFadedShowsTheFadeOutColourAndAFaderWithoutGraphicIgnoresCalls()
    {
        using var bed = new VelkTestBed();
        VelkFadeColor faded = null!, bare = null!;
        UiImage? image = null;
        bed.Build(root =>
        {
            image = UiFactory.CreatePanel(root, "Flash", Color.Green);
            faded = image.SceneObject.AddComponent<VelkFadeColor>();
            faded.StartFaded = true;
            faded.FadeOutColor = Color.Clear;
            bare = UiFactory.CreateStretched(root, "Bare").SceneObject.AddComponent<VelkFadeColor>();
        });
        Assert.NotNull(image);
        Assert.Equal(Color.Clear, image.Color);
        // Starting faded changes what is shown, but the colour given at creation is kept as the
        // original.
        Assert.Equal(Color.Green, faded.OriginalColor);

        int called = 0;
        // This fade would be over after 0.1 s. With no graphic to colour, the whole call is
        // dropped, including its callback.
        bare.FadeOut(0.1f, 0f, () => called++);
        bare.FadeInImmediately();
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(0, called);
    }
}
