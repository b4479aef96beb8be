/*
 * Checks how image faders and message faders behave over simulated time. The scenes are built
 * inside a _bed.Build callback; the tests then trigger a fader and, where timing matters, advance
 * the clock with RunSeconds before they assert. The image fader tests write start and finish
 * events of several faders into one list, so the order across faders is compared as a whole. The
 * message fader tests read alpha, text and active state from the label below the fader instead.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Faders;

public class VelkFaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every fact and theory case and disposes it
    /// afterwards, so no scene or clock carries over.
    /// </summary>
    private readonly VelkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Alpha 0.8 is the level a finished fade has to return to; a hidden fader shows 0. Behaviour
    /// and anchor are set after AddComponent, so call this inside a Build callback, before the
    /// fader begins its work.
    /// </summary>
    private static VelkFader Fader(Transform parent, string name, VelkFader.BehaviourEnum behaviour, VelkFader? anchor)
    {
        var image = UiFactory.CreateImage(parent, name, null, new Color(1f, 1f, 1f, 0.8f), UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
        var fader = image.SceneObject.AddComponent<VelkFader>();
        fader.Behaviour = behaviour;
        fader.AnimationAnchor = anchor;
        return fader;
    }

    /// <summary>
    /// Joins name, event and reverse flag into one string, such as "first started True". Call it
    /// after Build and before time runs, or early events are missing from the list.
    /// </summary>
    private static void Record(VelkFader f, List<string> seen)
    {
        f.OnStarted.Add(r => seen.Add(f.Name + " started " + r));
        f.OnFinished.Add(r => seen.Add(f.Name + " finished " + r));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChainFadesInOneAfterAnotherAndCarriesTheReverseFlag(bool reverse)
    {
        VelkFader first = null!, second = null!, third = null!;
        _bed.Build(root =>
        {
            first = Fader(root, "first", VelkFader.BehaviourEnum.StartWithAnchor, null);
            second = Fader(root, "second", VelkFader.BehaviourEnum.StartAfterAnchorFinished, first);
            third = Fader(root, "third", VelkFader.BehaviourEnum.StartWithAnchor, second);
        });
        var seen = new List<string>();
        foreach (var f in new[] { first, second, third }) Record(f, seen);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(0f, second.GetComponent<UiImage>().Found().Color.A);

        first.Animate(reverse);
        _bed.Host.RunSeconds(0.7f);   // first done at 0.5; second waits its 0.5 s delay
        Assert.Equal(VelkFader.FadingStateEnum.Visible, first.FadingState);
        Assert.Equal(0.8f, first.GetComponent<UiImage>().Found().Color.A, 3);
        Assert.Equal(VelkFader.AnimationStateEnum.Idle, second.AnimationState);
        Assert.True(second.SceneObject.ActiveSelf);

        // This brings the clock to 1.2 s. The last step goes to 2.7 s, enough for the third fader,
        // which the second one sets off.
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(VelkFader.AnimationStateEnum.Animating, second.AnimationState);

        _bed.Host.RunSeconds(1.5f);
        Assert.Equal(new[]
        {
            "first started " + reverse, "first finished " + reverse,
            "second started " + reverse, "second finished " + reverse,
            "third started " + reverse, "third finished " + reverse,
        }, seen);
        Assert.Equal(VelkFader.FadingStateEnum.Visible, third.FadingState);
        Assert.Equal(0.8f, third.GetComponent<UiImage>().Found().Color.A, 3);
    }

    [Fact]
    public void AFaderFadesInOnceAndOneThatStartsVisibleNeverAnimates()
    {
        VelkFader auto = null!, visible = null!, child = null!;
        _bed.Build(root =>
        {
            auto = Fader(root, "auto", VelkFader.BehaviourEnum.AutoStart, null);
            auto.AnimationDelay = 0.2f;
            visible = Fader(root, "visible", VelkFader.BehaviourEnum.StartWithAnchor, auto);
            visible.InitialState = VelkFader.FadingStateEnum.Visible;
            child = Fader(auto.Transform, "child", VelkFader.BehaviourEnum.StartAfterAnchorFinished, null);
            // Replaces the null anchor passed above with the parent's fader, so the child runs
            // after auto has finished.
            child.UseParentAsAnchor = true;
        });
        var seen = new List<string>();
        foreach (var f in new[] { auto, visible, child }) Record(f, seen);
        Assert.Same(auto, child.AnimationAnchor);
        Assert.True(visible.SceneObject.ActiveSelf);

        _bed.Host.RunSeconds(2f);
        // Both calls must have no effect: auto has already faded in and visible began in its end
        // state. Another run would add entries to the list compared below.
        auto.Animate();
        visible.Animate(true);
        _bed.Host.RunSeconds(1f);

        Assert.Equal(new[] { "auto started False", "auto finished False", "child started False", "child finished False" }, seen);
        Assert.Equal(VelkFader.FadingStateEnum.Visible, visible.FadingState);
    }

    private static VelkMessageFader MessageFader(Transform parent, string name)
    {
        var root = UiFactory.CreateRect(parent, name, UiAnchors.Center, Vector2.Zero, new Vector2(400, 100));
        var fader = root.SceneObject.AddComponent<VelkMessageFader>();
        var label = UiFactory.CreateLabel(root, "Text", "", 40, new Color(0.2f, 0.4f, 0.6f, 1f));
        label.SceneObject.AddComponent<VelkText>();
        return fader;
    }

    private static UiText TextOf(VelkMessageFader f) => f.Text.Found().TextComponent.Found();

    [Fact]
    public void AMessageFadesInStaysFadesOutAndHides()
    {
        VelkMessageFader fader = null!;
        _bed.Build(root =>
        {
            fader = MessageFader(root, "Message");
            fader.Opacity = 0.9f;
        });
        Assert.NotNull(fader);
        Assert.False(fader.Text.Found().SceneObject.ActiveSelf);
        Assert.Equal(0f, TextOf(fader).Color.A);

        fader.Show("Super!");
        Assert.Equal("Super!", TextOf(fader).Text);
        Assert.True(fader.Text.Found().SceneObject.ActiveSelf);

        _bed.Host.RunSeconds(0.4f);
        // Opacity, not the label's own alpha of 1, is the level the fade ends at. By 0.4 s the
        // fade-in is over.
        Assert.Equal(0.9f, TextOf(fader).Color.A, 3);
        Assert.Equal(0.6f, TextOf(fader).Color.B, 3);   // colour kept

        _bed.Host.RunSeconds(1.4f);
        Assert.False(fader.Text.Found().SceneObject.ActiveSelf);
        Assert.Equal(0f, TextOf(fader).Color.A, 3);
    }

    [Fact]
    public void SynchronizedFadersShowTheMessagesTheyHaveAnIndexForAndTakeTheDurations()
    {
        VelkMessageFader main = null!, a = null!, b = null!, lonely = null!;
        _bed.Build(root =>
        {
            a = MessageFader(root, "A");
            b = MessageFader(root, "B");
            main = MessageFader(root, "Main");
            main.FadeInDuration = 0.1f;
            main.StayDuration = 2f;
            // main's durations replace those of the listed faders: by the end of Build, a has its
            // 0.1 and b its 2.
            main.SynchronizedMessageFader = new[] { a, b };
            lonely = new SceneObject("Lonely").AddComponent<VelkMessageFader>();
        });
        Assert.True(Log.Contains(LogLevel.Error, "Text component not found: Lonely"));
        Assert.Equal(2f, b.StayDuration);
        Assert.Equal(0.1f, a.FadeInDuration);

        // Messages are handed out by index: a takes 0, b takes 1, and "three" finds no fader at
        // index 2. main only distributes here, so its own text stays inactive.
        main.Show(new[] { "one", "two", "three" });
        Assert.Equal("one", TextOf(a).Text);
        Assert.Equal("two", TextOf(b).Text);
        Assert.False(main.Text.Found().SceneObject.ActiveSelf);

        lonely.Show("nothing");   // no text: a warning, no crash
        // The cast picks the array overload, since a bare null would fit both string and string[].
        // The test passes if nothing is thrown.
        main.Show((string[])null!);
    }

    [Fact]
    public void ScoreEventsShowTheirMessageAndPoints()
    {
        ScoreUnit? unit = null;
        VelkMessageFader message = null!, score = null!;
        _bed.Build(root =>
        {
            message = MessageFader(root, "Message");
            score = MessageFader(root, "Score");
            var managerObject = new SceneObject("Scores");
            var manager = managerObject.AddComponent<ScoreManager>();
            var unitObject = new SceneObject("Unit");
            // Nothing registers the unit by hand: parenting it below the manager's object is its
            // only tie to the manager that the link listens to.
            unitObject.Transform.SetParent(managerObject.Transform);
            unit = unitObject.AddComponent<ScoreUnit>();
            unit.Score = -25;
            unit.Message = "Fisch erwischt";
            var link = new SceneObject("Link").AddComponent<VelkMessageFaderScoreManagerInterlink>();
            link.ScoreManager = manager;
            link.MessageFaderMessage = message;
            link.MessageFaderScore = score;
        });

        Assert.NotNull(unit);
        unit.OnScoreTriggered.Fire(unit);

        Assert.Equal("Fisch erwischt", TextOf(message).Text);
        Assert.Equal("-25", TextOf(score).Text);
        Assert.True(score.Text.Found().SceneObject.ActiveSelf);
    }
}
