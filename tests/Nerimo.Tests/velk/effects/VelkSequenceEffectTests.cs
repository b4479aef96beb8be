/*
 * Checks the timing of fades and step sequences by advancing simulated time and comparing alpha,
 * colour, scale and active state with worked-out moments. The fade test calls the fade helper
 * directly; the sequencer tests build steps with Step and mostly turn activity changes into
 * time-stamped text with Record. Scenes for the image-and-text sequencer are loaded through the
 * engine, and the first frame run afterwards is the one that starts an automatic sequence. Every
 * recorded time counts from the start of its own Record call, so the frames run before it must be
 * subtracted.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Effects;

/// <summary>Fade sequences, the image-and-text sequencer and the effect sequencer.</summary>
public class VelkSequenceEffectTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void FadeSequenceFadesAllTargetsInParallelToTheirAlphaAndCallsBackOnce()
    {
        UiText text = null!;
        UiImage image = null!;
        Component stray = null!;
        _bed.Build(root =>
        {
            text = UiFactory.CreateText(root, "Text", "Hallo", 40, new Color(1, 0, 0, 1), UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
            image = UiFactory.CreateImage(root, "Image", null, new Color(0, 1, 0, 1), UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
            // The config sets this target's peak alpha to 0.6; the text has no config and rises to
            // 1.
            image.SceneObject.AddComponent<VelkImageTextSequencerConfig>().Alpha = 0.6f;
            // A target that is neither text nor image: it must be reported in the log without
            // stopping the fades of the other two.
            stray = UiFactory.CreateRect(root, "Stray", UiAnchors.Center, Vector2.Zero, Vector2.One).SceneObject.AddComponent<VelkImageTextSequencerConfig>();
        });
        int done = 0;
        // Half a second in, one second held and half a second out make two seconds in all. The
        // checks fall at 0.25 (half of each peak, so 0.5 and 0.3), 1.25 (held), 1.55 (fading out,
        // no callback yet) and 2.05 (finished).
        VelkExtTools.Fadekit.CreateFadeInOutSequence(new Component[] { text, image, stray }, 0.5f, 1f, Ease.Linear, () => done++);
        Assert.True(Log.Contains(LogLevel.Error, "Only Image and Text components are allowed"));
        Assert.NotNull(text);
        Assert.NotNull(image);
        // No frame has run yet, so the call itself must set the alphas to 0; otherwise the targets
        // would flash at full strength.
        Assert.Equal((0f, 0f), (text.Alpha, image.Alpha));
        Assert.Equal(1f, text.Color.R); // colour kept, only the alpha starts at 0

        _bed.Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, text.Alpha, 2);
        Assert.Equal(0.3f, image.Alpha, 2);
        _bed.Host.RunSeconds(1f);
        Assert.Equal((1f, 0.6f), (text.Alpha, image.Alpha));
        _bed.Host.RunSeconds(0.3f);
        Assert.Equal(0, done);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal((0f, 0f), (text.Alpha, image.Alpha));
        Assert.Equal(1, done);
        _bed.Host.RunSeconds(1f);
        Assert.Equal(1, done);

        // The second form gives every target the same alpha; an empty target list never completes.
        VelkExtTools.Fadekit.CreateFadeInOutSequence(new Component[] { image }, 0.9f, 0.1f, 0.1f, Ease.Linear, null!);
        // 0.15 seconds lies in the hold between 0.1 and 0.2. The alpha of 0.9 given in the call
        // wins over the image's configured 0.6, and a null callback is accepted.
        _bed.Host.RunSeconds(0.15f);
        Assert.Equal(0.9f, image.Alpha, 3);
        VelkExtTools.Fadekit.CreateFadeInOutSequence(Array.Empty<Component>(), 0.1f, 0.1f, Ease.Linear, () => done++);
        _bed.Host.RunSeconds(1f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Builds a step whose item holds one text child, which is what the sequencer fades. With
    /// withPredecessor set, the step's delay counts from the moment the step before it appears, not
    /// from that step's end.
    /// </summary>
    private static VelkImageTextSequencer.SequenceStepConfiguration Step(Transform parent, string id, float duration, float delay, bool withPredecessor = false)
    {
        var item = UiFactory.CreateRect(parent, id, UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
        UiFactory.CreateText(item, "Text", id, 40, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
        return new VelkImageTextSequencer.SequenceStepConfiguration
        {
            Id = id,
            Item = item.SceneObject,
            Duration = duration,
            FadeInOutDelay = delay,
            StartWithPrecessor = withPredecessor,
        };
    }

    /// <summary>Runs frame by frame and notes when each item becomes active and inactive.</summary>
    private List<string> Record(VelkImageTextSequencer sequencer, float seconds)
    {
        var events = new List<string>();
        var steps = sequencer.SequenceSteps;
        var was = new bool[steps.Length];
        // Takes the present state as the baseline, so an item that is already showing yields no
        // "on" event.
        for (int i = 0; i < steps.Length; i++) was[i] = steps[i].Item.Found().ActiveSelf;
        float start = GameTime.Time;
        // The host runs 60 frames to the second. Rounding stops a float error from losing a frame:
        // 0.3 seconds must give 18, not 17.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            _bed.Host.RunFrame();
            for (int i = 0; i < steps.Length; i++)
            {
                bool now = steps[i].Item.Found().ActiveSelf;
                // One decimal hides differences of a single frame, and the invariant culture keeps
                // the point as separator on every machine.
                if (now != was[i]) events.Add(steps[i].Id + (now ? " on " : " off ") + (GameTime.Time - start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
                was[i] = now;
            }
        }
        return events;
    }

    [Fact]
    public void SequencerShowsStepsOneAfterAnotherWithTheirDelays()
    {
        VelkImageTextSequencer sequencer = null!;
        _bed.Host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            sequencer = canvas.SceneObject.AddComponent<VelkImageTextSequencer>();
            sequencer.SequenceSteps = new[]
            {
                Step(canvas.Transform, "A", 5f, 0f),
                Step(canvas.Transform, "B", 2f, 1f),
                Step(canvas.Transform, "C", 2f, 0.5f, withPredecessor: true),
            };
        });
        int finishedA = 0;
        Assert.NotNull(sequencer);
        sequencer.SequenceSteps[0].OnFinished.Add(() => finishedA++);
        var text = sequencer.SequenceSteps[0].Item.Found().GetComponentInChildren<UiText>();
        _bed.Host.RunFrame(); // start: items hidden, the first step shown
        Assert.Equal(new[] { true, false, false }, Array.ConvertAll(sequencer.SequenceSteps, s => s.Item.Found().ActiveSelf));

        var events = Record(sequencer, 0.3f);
        Assert.Empty(events);
        Assert.NotNull(text);
        Assert.InRange(text.Alpha, 0.3f, 0.9f); // fading in
        // 0.3 seconds have already been recorded, so A's end at 5 shows as 4.7. B follows after
        // its delay of 1 at 5.7 and lasts until 7.7; C appears 0.5 after B at 6.2 and lasts until
        // 8.2.
        events = Record(sequencer, 10f);
        Assert.Equal(new[] { "A off 4.7", "B on 5.7", "C on 6.2", "B off 7.7", "C off 8.2" }, events);
        Assert.Equal(1, finishedA);
        Assert.False(sequencer.IsPlaying);
    }

    [Fact]
    public void SequencerResumesWithTheFollowingStepAndReportsMissingSteps()
    {
        VelkImageTextSequencer sequencer = null!;
        _bed.Host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            sequencer = canvas.SceneObject.AddComponent<VelkImageTextSequencer>();
            sequencer.Autostart = false;
            sequencer.Loop = true;
            sequencer.SequenceSteps = new[] { Step(canvas.Transform, "A", 1f, 0f), Step(canvas.Transform, "B", 1f, 0f) };
        });
        _bed.Host.RunFrame();
        Assert.NotNull(sequencer);
        // With Autostart off nothing may appear by itself.
        Assert.Empty(Record(sequencer, 0.5f));
        sequencer.StartSequence(false);
        _bed.Host.RunFrame();
        // Stopping does not cut off the step that is showing: A still runs out its second, but B
        // does not follow.
        sequencer.StopSequence();
        Assert.Equal(new[] { "A off 1.0" }, Record(sequencer, 2f));
        // Resumes after the last step shown, so B comes first; since Loop is on, A follows as B
        // ends at 1.0.
        sequencer.StartSequence(false);
        Assert.Equal(new[] { "B on 0.0", "B off 1.0", "A on 1.0" }, Record(sequencer, 1.1f)); // loops round to A
        sequencer.StartSequence(true);
        _bed.Host.RunFrame();
        Assert.True(sequencer.SequenceSteps[0].Item.Found().ActiveSelf);

        // The steps are taken away while the sequence is playing. Three frames run, yet the error
        // may be logged once, which shows that the sequencer stops instead of reporting again in
        // each frame.
        sequencer.SequenceSteps = Array.Empty<VelkImageTextSequencer.SequenceStepConfiguration>();
        _bed.Host.RunFrames(3);
        Assert.Equal(1, Log.Count(LogLevel.Error, "No sequences found"));
        Assert.False(sequencer.IsPlaying);
    }

    [Fact]
    public void AStepWithoutTextsOrImagesStillEndsAfterItsDuration()
    {
        VelkImageTextSequencer? sequencer = null;
        SceneObject? bare = null;
        int finished = 0;
        _bed.Host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            sequencer = canvas.SceneObject.AddComponent<VelkImageTextSequencer>();
            bare = UiFactory.CreateRect(canvas.Transform, "Bare", UiAnchors.Center, Vector2.Zero, Vector2.One).SceneObject;
            var step = new VelkImageTextSequencer.SequenceStepConfiguration { Id = "bare", Item = bare, Duration = 2f };
            step.OnFinished.Add(() => finished++);
            sequencer.SequenceSteps = new[] { step };
        });
        _bed.Host.RunFrame();
        Assert.NotNull(bare);
        Assert.True(bare.ActiveSelf);
        // Just past the step's two seconds. With nothing to fade, the end must come from the
        // duration and not from a finished fade.
        _bed.Host.RunSeconds(2.05f);
        Assert.False(bare.ActiveSelf);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void EffectSequencerStaggersTheChildrenFadesAndScales()
    {
        VelkEffectSequencer? effect = null;
        var images = new List<UiImage>();
        _bed.Build(root =>
        {
            var group = UiFactory.CreateRect(root, "Group", UiAnchors.Center, Vector2.Zero, new Vector2(300, 100));
            for (int i = 0; i < 3; i++)
                images.Add(UiFactory.CreateImage(group, "I" + i, null, Color.Black, UiAnchors.Center, Vector2.Zero, new Vector2(10, 10)));
            // The effect sits on the root and reaches the images through Sequence, whose children
            // it works on in order.
            effect = root.SceneObject.AddComponent<VelkEffectSequencer>();
            effect.Sequence = group;
            effect.DoFadeColor = true;
            effect.DoScale = true;
        });
        Assert.NotNull(effect);
        effect.Run();
        // Each child takes half a second to reach its peak and starts a quarter second after the
        // one before: 0 to 0.5, 0.25 to 0.75 and 0.5 to 1.0. So here the first is done, the second
        // halfway and the third still black.
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(1f, images[0].Color.R, 2);
        Assert.Equal(1.2f, images[0].Transform.LocalScale.X, 2);
        Assert.InRange(images[1].Color.R, 0.3f, 0.95f); // started a quarter second after the first
        Assert.Equal(0f, images[2].Color.R, 2); // starts only now
        // At one second the third child reaches the same peak as the first did, which shows that
        // the stagger shifts the effect without shortening it.
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(1f, images[2].Color.R, 2);
        Assert.Equal(1.2f, images[2].Transform.LocalScale.X, 2);
    }
}
