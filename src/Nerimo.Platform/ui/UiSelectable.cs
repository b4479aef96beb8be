namespace Nerimo.Platform;

/// <summary>
/// Base of the controls: an interactable flag and colour states that tint a target graphic. Pointer
/// notifications arrive whether or not the control is interactable; the control's own actions
/// (click, value change) only happen when it is.
/// </summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    /// <summary>The graphic tinted by the colour states; defaults to the graphic on the same object.</summary>
    public UiGraphic? TargetGraphic;

    public UiColorStates Colors = UiColorStates.Default;

    /// <summary>Takes the keyboard focus before the others when its screen comes up (a dialog's main answer).</summary>
    public bool FocusFirst;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            // The keyboard focus looks again for a control when one comes on or goes off.
            if (_interactable != value) SceneObject?._engine?.TouchUi();
            _interactable = value;
            RefreshTint();
        }
    }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, active, and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<UiGraphic>();
        RefreshTint();
    }

    protected override void Update() => RefreshTint();

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { IsHovered = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { IsHovered = false; RefreshTint(); }
    public virtual void OnPointerDown(PointerEventData eventData) { IsPressed = true; RefreshTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { IsPressed = false; RefreshTint(); }

    internal void InvokeSelect() => OnSelect();
    internal void InvokeDeselect() => OnDeselect();

    /// <summary>Became the UI system's selected control.</summary>
    protected virtual void OnSelect() { }

    /// <summary>Another control (or nothing) was selected.</summary>
    protected virtual void OnDeselect() { }

    /// <summary>Applies the colour of the current state to the target graphic.</summary>
    protected void RefreshTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.TintColor = !IsInteractable() ? Colors.Disabled
            : IsPressed && IsHovered ? Colors.Pressed
            : IsHovered ? Colors.Highlighted
            : Colors.Normal;
    }
}
