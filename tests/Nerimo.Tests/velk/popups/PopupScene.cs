/*
 * Builds a complete popup for the tests and reads back what it shows. Build creates the panels,
 * labels and buttons under one stretched root and assigns them to the popup's fields; callers run
 * it while the scene is being built, so the wiring is done before the popup starts. Label and
 * ActivePanels then turn the visible state into plain strings for assertions.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests.Velk.Popups;

/// <summary>A popup with all four panels and a header, built the way a designer would wire it.</summary>
internal static class PopupScene
{
    /// <summary>
    /// The panels are left active here; hiding those not in use is the popup's own job. Message and
    /// buttons are placed well apart within a panel, so a tap in the middle of a button hits only
    /// that button.
    /// </summary>
    public static VelkPopup Build(Transform parent)
    {
        var root = UiFactory.CreateStretched(parent, "Popup");
        var popup = root.SceneObject.AddComponent<VelkPopup>();
        var text = UiFactory.DefaultTextColor;

        var none = UiFactory.CreateStretched(root, "NoButtonPanel");
        popup.NoButtonPanel = none.SceneObject;
        popup.NoButtonsLabel = UiFactory.CreateLabel(none, "Message", "", 40, text);

        var single = UiFactory.CreateStretched(root, "SingleButtonPanel");
        popup.SingleButtonPanel = single.SceneObject;
        popup.SingleButtonsLabel = UiFactory.CreateText(single, "Message", "", 40, text, UiAnchors.Center, new Vector2(0, 200), new Vector2(800, 100));
        popup.ConfirmButton = UiFactory.CreateButton(single, "Confirm", "?", UiAnchors.Center, new Vector2(0, -200), new Vector2(300, 100));

        var two = UiFactory.CreateStretched(root, "TwoButtonsPanel");
        popup.TwoButtonsPanel = two.SceneObject;
        popup.TwoButtonsLabel = UiFactory.CreateText(two, "Message", "", 40, text, UiAnchors.Center, new Vector2(0, 200), new Vector2(800, 100));
        popup.OkButton = UiFactory.CreateButton(two, "Ok", "?", UiAnchors.Center, new Vector2(-300, -200), new Vector2(300, 100));
        popup.CancelButton = UiFactory.CreateButton(two, "Cancel", "?", UiAnchors.Center, new Vector2(300, -200), new Vector2(300, 100));

        var dialog = UiFactory.CreateStretched(root, "DialogPanel");
        popup.DialogPanel = dialog.SceneObject;
        // The popup has no field for this text, so it is found as the first UiText under the
        // panel. It must be created before the input field and the buttons, since the buttons
        // carry texts of their own.
        UiFactory.CreateText(dialog, "Prompt", "", 40, text, UiAnchors.Center, new Vector2(0, 300), new Vector2(800, 100));
        popup.DialogInputField = UiFactory.CreateInputField(dialog, "Input", "...", UiAnchors.Center, new Vector2(0, 100), new Vector2(600, 100));
        popup.DialogOkButton = UiFactory.CreateButton(dialog, "DialogOk", "?", UiAnchors.Center, new Vector2(-300, -200), new Vector2(300, 100));
        popup.DialogCancelButton = UiFactory.CreateButton(dialog, "DialogCancel", "?", UiAnchors.Center, new Vector2(300, -200), new Vector2(300, 100));

        // The header hangs under the root and not under a panel, so it can be shown or hidden with
        // any of them.
        var header = UiFactory.CreateRect(root, "Header", UiAnchors.Top, new Vector2(0, -60), new Vector2(800, 120));
        popup.HeaderPanel = header.SceneObject;
        popup.HeaderLabel = UiFactory.CreateLabel(header, "Title", "", 40, text);
        return popup;
    }

    /// <summary>
    /// The caption is a child of the button, so it is searched for below it. Found fails the test
    /// if there is none.
    /// </summary>
    public static string Label(UiButton button) => button.GetComponentInChildren<UiText>().Found().Text;

    /// <summary>Names of the popup's active panels, header included.</summary>
    public static string ActivePanels(VelkPopup popup)
    {
        // The names come in the fixed order of the array, for example "SingleButtonPanel,Header".
        // ActiveSelf reads the panel's own flag, so a panel is listed even while the popup's root
        // is hidden.
        var names = new List<string>();
        foreach (var panel in new[] { popup.NoButtonPanel, popup.SingleButtonPanel, popup.TwoButtonsPanel, popup.DialogPanel, popup.HeaderPanel })
            if (panel.Found().ActiveSelf) names.Add(panel.Found().Name);
        return string.Join(",", names);
    }
}
