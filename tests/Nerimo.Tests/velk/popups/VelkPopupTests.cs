/*
 * Checks the popup's contract through a real scene: which panel a show activates, who receives the
 * answer, and how it behaves when shown before its own start or built with buttons missing. A test
 * builds a scene in the test bed, calls a show method, runs a frame and then taps a button or
 * calls SendResult directly. Handlers record what they receive in locals, which the asserts then
 * compare. The static Singleton outlives a single test, so it is reset around each one.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Popups;

public class VelkPopupTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so this reset runs before
    /// every one and Dispose after it. Without it, a popup from an earlier scene could still be
    /// registered when the next is built.
    /// </summary>
    public VelkPopupTests() => VelkPopup.Singleton = null;

    public void Dispose()
    {
        VelkPopup.Singleton = null;
        _bed.Dispose();
    }

    /// <summary>
    /// The popup is assigned inside the build callback, so the return value relies on Build running
    /// that callback before it returns. The Behind button is added first, which gives the popup a
    /// sibling to be ordered against.
    /// </summary>
    private VelkPopup BuildPopup(Action<Transform>? more = null)
    {
        VelkPopup popup = null!;
        _bed.Build(root =>
        {
            UiFactory.CreateButton(root, "Behind", "Behind", UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
            popup = PopupScene.Build(root);
            more?.Invoke(root);
        });
        return popup;
    }

    [Fact]
    public void TwoButtonPopupShowsOnePanelOnTopAndATapHidesItBeforeTheHandlerRuns()
    {
        var popup = BuildPopup();
        Assert.Same(popup, VelkPopup.Singleton);
        Assert.False(popup.SceneObject.ActiveSelf);

        var answers = new List<string>();
        popup.ShowHeader("early"); // a show hides the header again
        // ShowHeader has to follow ShowPopup, because the show would hide a header set before it.
        popup.ShowPopup("Really quit?", "Yes", "No", ok => answers.Add(ok + " visible=" + popup.SceneObject.ActiveSelf)).ShowHeader("Quit");
        _bed.Host.RunFrame();

        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("TwoButtonsPanel,Header", PopupScene.ActivePanels(popup));
        Assert.Equal("Really quit?", popup.TwoButtonsLabel.Found().Text);
        Assert.Equal("Quit", popup.HeaderLabel.Found().Text);
        Assert.Equal(("Yes", "No"), (PopupScene.Label(popup.OkButton.Found()), PopupScene.Label(popup.CancelButton.Found())));
        // Sibling indexes start at 0, so ChildCount - 1 is the last child of the parent.
        Assert.Equal(popup.Transform.Parent.Found().ChildCount - 1, popup.Transform.GetSiblingIndex());

        // Shown while the first question is still unanswered: the header must go, and the single
        // entry in answers proves the first handler was dropped.
        popup.ShowPopup("Again?", "Yes", "No", ok => answers.Add("second " + ok));
        Assert.Equal("TwoButtonsPanel", PopupScene.ActivePanels(popup));
        _bed.Tap(popup.CancelButton.Found());
        Assert.Equal(new[] { "second False" }, answers);
        Assert.False(popup.SceneObject.ActiveSelf);

        // One-shot: a later answer reaches nobody.
        popup.SendResult(true);
        Assert.Single(answers);
    }

    [Fact]
    public void AShowReplacesThePendingHandlersOfEveryKind()
    {
        var popup = BuildPopup();
        var calls = new List<string>();

        popup.ShowPopup("Saved", "Fine", () => calls.Add("confirm"));
        Assert.Equal("Fine", PopupScene.Label(popup.ConfirmButton.Found()));
        popup.ShowPopup("Delete?", "Ok", "Cancel", ok => calls.Add("two " + ok));
        _bed.Host.RunFrame();
        _bed.Tap(popup.OkButton.Found());
        // The unanswered one-button popup was replaced; its handler must not fire on this answer.
        Assert.Equal(new[] { "two True" }, calls);

        calls.Clear();
        popup.ShowPopup("Delete?", "Ok", "Cancel", ok => calls.Add("two " + ok));
        popup.ShowInputDialog("Name", "Ok", "Cancel", s => calls.Add("text " + s));
        // This show takes no handler, yet it must still discard the pending bool and string
        // handlers. The panel has no button to tap, so both SendResult overloads are called
        // directly.
        popup.ShowPopup("Please wait");
        Assert.Equal("NoButtonPanel", PopupScene.ActivePanels(popup));
        Assert.Equal("Please wait", popup.NoButtonsLabel.Found().Text);
        popup.SendResult(true);
        popup.SendResult("x");
        Assert.Empty(calls);
    }

    [Fact]
    public void AHandlerMayOpenThePopupAgainAndKeepsTheNewHandler()
    {
        var popup = BuildPopup();
        var calls = new List<string>();
        // The handler shows the popup again while its own answer is being delivered. Hiding and
        // handler clean-up must therefore come before the call; done afterwards, they would wipe
        // out the second question.
        popup.ShowPopup("First", "Ok", "Cancel", ok =>
        {
            calls.Add("first " + ok);
            popup.ShowPopup("Second", "Ok", "Cancel", ok2 => calls.Add("second " + ok2));
        });
        _bed.Host.RunFrame();
        _bed.Tap(popup.OkButton.Found());
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("Second", popup.TwoButtonsLabel.Found().Text);
        _bed.Tap(popup.OkButton.Found());
        Assert.Equal(new[] { "first True", "second True" }, calls);
    }

    /// <summary>
    /// The rows separate cancelling from accepting an empty text: Cancel must give null, while Ok
    /// with nothing typed must give "".
    /// </summary>
    [Theory]
    [InlineData(false, "", "<null>")]
    [InlineData(true, "", "")]
    [InlineData(true, "Kai", "Kai")]
    public void InputDialogGivesTheTextOnOkAndNullOnCancel(bool ok, string typed, string expected)
    {
        var popup = BuildPopup();
        // Null is recorded as "<null>", and "unset" remains if the handler is never called, so the
        // three outcomes can't be confused.
        string got = "unset";
        popup.ShowInputDialog("Your name", "Take", "Drop", s => got = s ?? "<null>");
        _bed.Host.RunFrame();
        Assert.Equal("DialogPanel", PopupScene.ActivePanels(popup));
        Assert.Equal("Your name", popup.DialogPanel.Found().GetComponentInChildren<UiText>().Found().Text);
        Assert.Equal(("Take", "Drop"), (PopupScene.Label(popup.DialogOkButton.Found()), PopupScene.Label(popup.DialogCancelButton.Found())));
        popup.DialogInputField.Found().Text = typed;
        _bed.Tap((ok ? popup.DialogOkButton : popup.DialogCancelButton).Found());
        Assert.Equal(expected, got);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    /// <summary>Shows the popup from its own start hook, which runs before the popup's.</summary>
    private sealed class EarlyShower : Component
    {
        public VelkPopup Popup = null!;
        protected override void Start() => Popup.ShowPopup("Welcome", "Ok", () => { });
    }

    [Fact]
    public void AShowBeforeThePopupStartedIsNotHiddenByItsStart()
    {
        VelkPopup? popup = null;
        _bed.Build(root =>
        {
            // The shower is created before the popup so that its start hook runs first. Its Popup
            // field can only be filled in afterwards, but still inside the build callback, before
            // any frame runs.
            var shower = UiFactory.CreateRect(root, "Shower", UiAnchors.Center, Vector2.Zero, Vector2.One).SceneObject.AddComponent<EarlyShower>();
            popup = PopupScene.Build(root);
            shower.Popup = popup;
        });
        _bed.Host.RunFrames(2);
        Assert.NotNull(popup);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("SingleButtonPanel", PopupScene.ActivePanels(popup));

        // A popup that starts inactive and is first shown later stays visible too.
        Log.Clear();
        VelkPopup late = null!;
        _bed.Build(root =>
        {
            late = PopupScene.Build(root);
            late.SceneObject.SetActive(false);
        });
        Assert.NotNull(late);
        late.ShowPopup("Hello");
        _bed.Host.RunFrames(2);
        Assert.True(late.SceneObject.ActiveSelf);
        bool answered = false;
        // Being visible is not enough: the late popup must also have its buttons connected, so a
        // tap has to reach the handler.
        late.ShowPopup("Tap", "Ok", () => answered = true);
        _bed.Host.RunFrame();
        _bed.Tap(late.ConfirmButton.Found());
        Assert.True(answered);
    }

    [Fact]
    public void MissingButtonsAreNamedInOneErrorAndTheOthersStillWork()
    {
        VelkPopup broken = null!;
        _bed.Build(root =>
        {
            broken = PopupScene.Build(root);
            // The references are cleared inside the build callback, before the popup checks them.
            // The error is expected as soon as Build returns, with both names in one message.
            broken.OkButton = null;
            broken.DialogCancelButton = null;
        });
        Assert.True(Log.Contains(LogLevel.Error, "VelkPopup: Buttons not set on Popup: OkButton, DialogCancelButton"));
        bool cancelled = false;
        Assert.NotNull(broken);
        // Only a false answer sets the flag, so it stays false if the tap is lost or reported as
        // Ok.
        broken.ShowPopup("?", "Ok", "Cancel", ok => cancelled = !ok);
        _bed.Host.RunFrame();
        _bed.Tap(broken.CancelButton.Found());
        Assert.True(cancelled);
    }
}
