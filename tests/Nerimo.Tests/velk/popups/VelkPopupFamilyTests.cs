/*
 * Checks the smaller pieces around the popup: a dialog facade that forwards to it, a yes/no panel
 * and a context menu that work on their own, and a development panel that opens the popup in its
 * different forms. The facade finds the popup through VelkPopup.Singleton, so the tests clear it
 * before and after, and build a PopupScene only where a popup should exist. Answers are collected
 * through callbacks and compared together with the panels' active state.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Popups;

/// <summary>Alert dialog facade, yes/no panel, context menu and the popup development panel.</summary>
public class VelkPopupFamilyTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    public VelkPopupFamilyTests() => VelkPopup.Singleton = null;

    public void Dispose()
    {
        VelkPopup.Singleton = null;
        _bed.Dispose();
    }

    /// <summary>
    /// Without a popup a caller must still get an answer, or it would wait forever. The callbacks
    /// run inside the call: the confirmation fires, the two-button form gets False and the prompt
    /// gets null.
    /// </summary>
    [Fact]
    public void AlertDialogWithoutPopupWarnsAndAnswersAtOnceLikeADismissedDialog()
    {
        VelkAlertDialog? alert = null;
        _bed.Build(root => alert = root.SceneObject.AddComponent<VelkAlertDialog>());
        var calls = new List<string>();

        Assert.NotNull(alert);
        alert.Show("Title");
        alert.Hide();
        alert.Show("T", "M", "Ok", () => calls.Add("confirm"));
        alert.Show("T", "M", "Ok", "No", ok => calls.Add("two " + ok));
        // Null is spelled out so that a dismissed prompt can be told from one answered with an
        // empty text.
        alert.Prompt("T", "M", "hint", "preset", "Ok", "No", s => calls.Add("text " + (s ?? "<null>")));

        Assert.Equal(new[] { "confirm", "two False", "text <null>" }, calls);
        // Five calls were made, and the title-only Show and Hide warn as well although they have
        // no callback.
        Assert.Equal(5, Log.Count(LogLevel.Warning, "VelkPopup game object not found"));
    }

    [Fact]
    public void AlertDialogForwardsToThePopupWithoutShowingTheTitle()
    {
        VelkAlertDialog? alert = null;
        VelkPopup popup = null!;
        _bed.Build(root =>
        {
            popup = PopupScene.Build(root);
            alert = root.SceneObject.AddComponent<VelkAlertDialog>();
        });
        string? got = null;
        Assert.NotNull(alert);
        alert.Prompt("Title", "Name?", "hint", "preset", "Ok", "Cancel", s => got = s);
        Assert.NotNull(popup);
        // Only the dialog panel is active. With a title shown, "Header" would be listed too.
        Assert.Equal("DialogPanel", PopupScene.ActivePanels(popup));
        Assert.Equal("Name?", popup.DialogPanel.Found().GetComponentInChildren<UiText>().Found().Text);
        // The preset is not passed on, so the field starts empty and confirming it yields ""
        // below, not null and not "preset".
        Assert.Equal("", popup.DialogInputField.Found().Text);
        _bed.Host.RunFrame();
        _bed.Tap(popup.DialogOkButton.Found());
        Assert.Equal("", got);

        // With nothing but a title, that title becomes the message of the panel without buttons.
        alert.Show("Just a title");
        Assert.Equal("Just a title", popup.NoButtonsLabel.Found().Text);
        alert.Hide();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.False(Log.Contains(LogLevel.Warning, "VelkPopup game object not found"));
    }

    [Fact]
    public void YesNoPanelKeepsItsCallbackAcrossUsesAndWorksWithoutANoButton()
    {
        VelkYesNoPanel? panel = null;
        UiButton yes = null!, no = null!;
        _bed.Build(root =>
        {
            var rt = UiFactory.CreateStretched(root, "YesNo");
            panel = rt.SceneObject.AddComponent<VelkYesNoPanel>();
            yes = panel.YesButton = UiFactory.CreateButton(rt, "Yes", "Ja", UiAnchors.Center, new Vector2(-200, 0), new Vector2(200, 100));
            no = panel.NoButton = UiFactory.CreateButton(rt, "No", "Nein", UiAnchors.Center, new Vector2(200, 0), new Vector2(200, 100));
        });
        var answers = new List<bool>();
        Assert.NotNull(panel);
        panel.Show(answers.Add);
        _bed.Host.RunFrame();
        _bed.Tap(no);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Show is not called again, so the answer can only come from the callback kept from the
        // first use. Clearing it after the first answer would leave the list at one item.
        panel.SceneObject.SetActive(true); // shown again by other means: the old callback still answers
        _bed.Host.RunFrame();
        _bed.Tap(yes);
        Assert.Equal(new[] { false, true }, answers);

        // Drops earlier entries, so the error found below must come from the panel built next.
        Log.Clear();
        VelkYesNoPanel? bare = null;
        _bed.Build(root => bare = UiFactory.CreateStretched(root, "Bare").SceneObject.AddComponent<VelkYesNoPanel>());
        Assert.True(Log.Contains(LogLevel.Error, "VelkYesNoPanel: YesButton not set: Bare"));
        Assert.NotNull(bare);
        // Neither a button nor a callback is set here, so the click must check for the callback
        // before invoking it and still hide the panel.
        bare.ButtonClicked(true); // no callback stored: just hides
        Assert.False(bare.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ContextMenuHidesAtStartUnlessItWasAlreadyShown()
    {
        VelkContextMenu plain = null!, early = null!;
        // Loads the scene through the engine so that Show can be called before the first frame is
        // run by hand. The menu's hiding at start must notice that earlier Show and leave the
        // panel open.
        _bed.Host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            plain = UiFactory.CreateStretched(canvas.Transform, "Plain").SceneObject.AddComponent<VelkContextMenu>();
            early = UiFactory.CreateStretched(canvas.Transform, "Early").SceneObject.AddComponent<VelkContextMenu>();
        });
        early.Show();
        _bed.Host.RunFrame();
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.True(early.SceneObject.ActiveSelf);
        early.CloseButtonTabbed();
        Assert.False(early.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "SingleButtonPanel", "Showpopup")]
    [InlineData(1, "TwoButtonsPanel", "Showpopup")]
    [InlineData(2, "DialogPanel", "Test Input Dialog")]
    public void DevPanelButtonsOpenEachKindOfPopupAndCloseThePanel(int button, string panel, string message)
    {
        VelkPopup popup = null!;
        VelkPopupDevGUI? dev = null;
        _bed.Build(root =>
        {
            popup = PopupScene.Build(root);
            dev = root.SceneObject.AddComponent<VelkPopupDevGUI>();
        });
        Assert.NotNull(dev);
        // The buttons exist only while the panel is switched on, and they appear with the next
        // frame.
        Assert.Empty(dev.Buttons);
        dev.ShowDevGui = true;
        _bed.Host.RunFrame();
        Assert.Equal(new[] { "Show Popup One Button", "Show Popup Two Button", "Show Input Dialog" },
            Array.ConvertAll(dev.Buttons, b => b.GetComponentInChildren<UiText>().Found().Text));
        // 600 × 150 pixels centred on the 1920 × 1080 screen, buttons stacked from the top.
        var area = ((RectTransform)dev.Buttons[0].Transform.Parent.Found()).ScreenRect;
        // Centring gives (1920 - 600) / 2 = 660 and (1080 - 150) / 2 = 465. Y counts upwards, so
        // three buttons of 50 put the first at 465 + 100 = 565 and the last at 465.
        Assert.Equal((660f, 465f, 600f, 150f), (area.X, area.Y, area.Width, area.Height));
        Assert.Equal(565f, ((RectTransform)dev.Buttons[0].Transform).ScreenRect.Y);
        Assert.Equal(465f, ((RectTransform)dev.Buttons[2].Transform).ScreenRect.Y);

        _bed.Tap(dev.Buttons[button]);
        // The tap clears the flag, and the frame after it lets the panel remove its buttons.
        _bed.Host.RunFrame();
        Assert.False(dev.ShowDevGui);
        Assert.Empty(dev.Buttons);
        Assert.NotNull(popup);
        Assert.Equal(panel, PopupScene.ActivePanels(popup));
        // The dialog has no label field, so its message is read from the first text below the
        // panel.
        var text = panel == "DialogPanel" ? popup.DialogPanel.Found().GetComponentInChildren<UiText>() : panel == "TwoButtonsPanel" ? popup.TwoButtonsLabel : popup.SingleButtonsLabel;
        Assert.NotNull(text);
        Assert.Equal(message, text.Text);
    }
}
