/*
 * Covers the visual feedback of a touched button: it shrinks while held, grows back after release,
 * and a click sends out a wave that grows and fades. The shared Build method attaches the effect
 * and its wave image to a button, and the tests then read scale and alpha at rest, halfway and
 * after the end.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkButtonTouchEffectTests
{
    private static (VelkButton, VelkButtonTouchEffect) Build(VelkTestBed bed)
    {
        VelkButton button = null!;
        VelkButtonTouchEffect effect = null!;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Start", "start", Vector2.Zero);
            effect = button.SceneObject.AddComponent<VelkButtonTouchEffect>();
            var wave = UiFactory.CreateImage(button.Transform, "Wave", Sprite.Circle(), Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(200, 200));
            // The wave lies over the button. As a raycast target it could catch the pointer input
            // meant for the button.
            wave.RaycastTarget = false;
            // Assigned within the build callback, so the effect already has its wave when it
            // starts and resets it.
            effect.WaveObject = wave;
        });
        return (button, effect);
    }

    [Fact]
    public void StartResetsTheWave()
    {
        using var bed = new VelkTestBed();
        var (_, effect) = Build(bed);

        // Inactive, alpha 0.5 and scale zero form the resting state, which a finished wave must
        // restore as well.
        Assert.False(effect.WaveObject.Found().SceneObject.ActiveSelf);
        Assert.Equal(0.5f, effect.WaveObject.Found().Alpha);
        Assert.Equal(Vector3.Zero, effect.WaveObject.Found().Transform.LocalScale);
    }

    [Fact]
    public void PressShrinksReleaseRestoresAndAClickRunsOneWaveAtATime()
    {
        using var bed = new VelkTestBed();
        var (button, effect) = Build(bed);
        var p = VelkTestBed.Center(button);

        bed.Host.PointerDown(p);
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);

        bed.Host.PointerUp(p); // press and release over the button: a click
        bed.Host.RunSeconds(0.25f);
        var wave = effect.WaveObject;
        Assert.NotNull(wave);
        Assert.True(wave.SceneObject.ActiveSelf);
        // The ranges leave out both end values, so they hold only while the animation is really
        // under way.
        Assert.InRange(wave.Alpha, 0.01f, 0.49f);
        float waveScale = wave.Transform.LocalScale.X;
        Assert.InRange(waveScale, 0.1f, 1.49f);
        Assert.InRange(button.Transform.LocalScale.X, 0.81f, 0.99f);

        // A second click while the wave runs starts no second wave; the press still shrinks.
        bed.Tap(button);
        // The wave only grows while it runs. A restart would begin again at scale zero and fall
        // below the earlier value.
        Assert.True(wave.Transform.LocalScale.X >= waveScale);
        bed.Host.RunSeconds(0.3f);

        Assert.False(wave.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, wave.Alpha);
        Assert.Equal(Vector3.Zero, wave.Transform.LocalScale);
        // The second tap shrank the button again, so it gets extra time to return to full size.
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ANonInteractableButtonGetsNoEffect()
    {
        using var bed = new VelkTestBed();
        var (button, effect) = Build(bed);
        button.IsEnabled = false;

        bed.Tap(button);
        bed.Host.RunSeconds(0.2f);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(effect.WaveObject.Found().SceneObject.ActiveSelf);
    }
}
