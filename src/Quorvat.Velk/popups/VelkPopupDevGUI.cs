using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Development panel for trying the popup: while <see cref="ShowDevGui"/> is on, three buttons in a
/// 600 × 150 pixel area centred on the screen open each kind of popup with a handler that does
/// nothing. Pressing one also switches the panel off. Drawn on its own top-most pixel canvas.
/// </summary>
public class VelkPopupDevGUI : Component
{
    public const string OneButtonLabel = "Show Popup One Button";
    public const string TwoButtonLabel = "Show Popup Two Button";
    public const string InputDialogLabel = "Show Input Dialog";

    public bool ShowDevGui;

    private static readonly Action IgnoreConfirm = () => { };
    private static readonly Action<bool> IgnoreAnswer = _ => { };
    private static readonly Action<string?> IgnoreText = _ => { };

    private Canvas? _canvas;

    /// <summary>The panel's buttons while it is shown (tests tap them), else empty.</summary>
    public UiButton[] Buttons { get; private set; } = Array.Empty<UiButton>();

    protected override void Update()
    {
        if (ShowDevGui && _canvas == null) Build();
        else if (!ShowDevGui && _canvas != null) Remove();
    }

    protected override void OnDisable()
    {
        if (_canvas != null) Remove();
    }

    private void Build()
    {
        _canvas = UiFactory.CreateCanvas("VelkPopupDevGUI", short.MaxValue);
        _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var area = UiFactory.CreateRect(_canvas.Transform, "Area", UiAnchors.Center, Vector2.Zero, new Vector2(600, 150));
        Buttons = new[]
        {
            AddButton(area, OneButtonLabel, 0, ShowOneButton),
            AddButton(area, TwoButtonLabel, 1, ShowTwoButton),
            AddButton(area, InputDialogLabel, 2, ShowInputDialog),
        };
    }

    private static UiButton AddButton(RectTransform area, string label, int row, Action onClick)
    {
        var button = UiFactory.CreateButton(area, label, label, UiAnchors.Top, Vector2.Zero, new Vector2(600, 50), onClick, fontSize: 24f);
        var rt = (RectTransform)button.Transform;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -50f * row);
        return button;
    }

    private void Remove()
    {
        if (_canvas != null) Engine.Destroy(_canvas.SceneObject);
        _canvas = null;
        Buttons = Array.Empty<UiButton>();
    }

    private void ShowOneButton()
    {
        ShowDevGui = false;
        Popup()?.ShowPopup("Showpopup", "Ok", IgnoreConfirm);
    }

    private void ShowTwoButton()
    {
        ShowDevGui = false;
        Popup()?.ShowPopup("Showpopup", "Ok", "Cancel", IgnoreAnswer);
    }

    private void ShowInputDialog()
    {
        ShowDevGui = false;
        Popup()?.ShowInputDialog("Test Input Dialog", "Ok", "Cancel", IgnoreText);
    }

    private static VelkPopup? Popup()
    {
        var popup = VelkPopup.Singleton;
        if (popup != null && popup.IsAlive) return popup;
        Log.Warning("VelkPopup game object not found");
        return null;
    }
}
