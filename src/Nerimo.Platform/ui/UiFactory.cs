using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Builds UI in code. Elements are placed by an anchor point of the parent (see <see cref="UiAnchors"/>)
/// whose pivot is the same point, so a position of (40, -40) at the top-left anchor is 40 units in from
/// that corner. Sizes and positions are in canvas units (reference 1920 × 1080).
/// </summary>
public static class UiFactory
{
    public static readonly Color DefaultTextColor = new(0.12f, 0.16f, 0.22f, 1f);

    /// <summary>A screen canvas on a new root object.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name, new RectTransform());
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle at an anchor of the parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new RectTransform();
        var obj = new SceneObject(name, rt);
        if (parent != null) rt.SetParent(parent, false);
        rt.Set(anchor, anchor, anchor, size, position);
        return rt;
    }

    /// <summary>An empty rectangle that fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt);
        if (parent != null) rt.SetParent(parent, false);
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    /// <summary>An image that fills the parent (a background, a screen cover).</summary>
    public static UiImage CreatePanel(Transform parent, string name, Color color, Sprite? sprite = null, float inset = 0f)
    {
        var img = CreateStretched(parent, name, inset).SceneObject.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static UiImage CreateImage(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    public static UiText CreateText(Transform parent, string name, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var t = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<UiText>();
        Configure(t, text, fontSize, color, alignment, bold);
        return t;
    }

    /// <summary>A text that fills the parent (a label).</summary>
    public static UiText CreateLabel(Transform parent, string name, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, float inset = 0f)
    {
        var t = CreateStretched(parent, name, inset).SceneObject.AddComponent<UiText>();
        Configure(t, text, fontSize, color, alignment, bold);
        return t;
    }

    private static void Configure(UiText t, string text, float fontSize, Color color, TextAlignment alignment, bool bold)
    {
        t.Text = text ?? string.Empty;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
    }

    /// <summary>A button: a background image, a label child named "Label", an optional click action.</summary>
    public static UiButton CreateButton(Transform parent, string name, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Sprite? sprite = null, Color? color = null, Color? labelColor = null, float fontSize = 44f)
    {
        var img = CreateImage(parent, name, sprite ?? Sprite.RoundedRect(MathF.Min(size.X, size.Y) * 0.3f), color ?? new Color(1f, 0.7f, 0.2f, 1f), anchor, position, size);
        if (label != null) CreateLabel(img.Transform, "Label", label, fontSize, labelColor ?? Color.White, TextAlignment.Center, true, 8f);
        var button = img.SceneObject.AddComponent<UiButton>();
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A check box: a box image with a check-mark child shown while on, and a label to the right.</summary>
    public static UiToggle CreateToggle(Transform parent, string name, string label, bool isOn, Vector2 anchor, Vector2 position, Vector2 size,
        Color? boxColor = null, Color? checkColor = null, float fontSize = 40f)
    {
        var root = CreateRect(parent, name, anchor, position, size);
        float box = size.Y;
        var bg = CreateImage(root, "Box", Sprite.RoundedRect(box * 0.22f), boxColor ?? Color.White, UiAnchors.Left, Vector2.Zero, new Vector2(box, box));
        var check = CreateImage(bg.Transform, "Checkmark", Sprite.RoundedRect(box * 0.14f), checkColor ?? new Color(0.2f, 0.7f, 0.4f, 1f), UiAnchors.Center, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f));
        if (label != null)
            CreateText(root, "Label", label, fontSize, DefaultTextColor, UiAnchors.Left, new Vector2(box * 1.3f, 0), new Vector2(size.X - box * 1.3f, size.Y), TextAlignment.Left);
        var hit = root.SceneObject.AddComponent<UiImage>();
        hit.Color = Color.Clear;
        var toggle = root.SceneObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static UiSlider CreateSlider(Transform parent, string name, float min, float max, float value, Vector2 anchor, Vector2 position, Vector2 size,
        Color? trackColor = null, Color? fillColor = null, Color? handleColor = null)
    {
        var root = CreateImage(parent, name, Sprite.RoundedRect(size.Y * 0.5f), trackColor ?? new Color(0.82f, 0.87f, 0.92f, 1f), anchor, position, size);
        var fillArea = CreateStretched(root.Transform, "Fill Area");
        var fill = CreateImage(fillArea, "Fill", Sprite.RoundedRect(size.Y * 0.5f), fillColor ?? new Color(0.2f, 0.6f, 0.95f, 1f), UiAnchors.Left, Vector2.Zero, Vector2.Zero);
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = CreateStretched(root.Transform, "Handle Area");
        float hs = size.Y * 1.8f;
        var handle = CreateImage(handleArea, "Handle", Sprite.Circle(), handleColor ?? Color.White, UiAnchors.Left, Vector2.Zero, new Vector2(hs, hs));
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.AnchoredPosition = Vector2.Zero;
        var slider = root.SceneObject.AddComponent<UiSlider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A one-line text entry with a placeholder.</summary>
    public static UiInputField CreateInputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 40f)
    {
        var bg = CreateImage(parent, name, Sprite.RoundedRect(size.Y * 0.25f), Color.White, anchor, position, size);
        var ph = CreateLabel(bg.Transform, "Placeholder", placeholder, fontSize, new Color(0.55f, 0.6f, 0.66f, 1f), TextAlignment.Left, false, size.Y * 0.25f);
        var text = CreateLabel(bg.Transform, "Text", string.Empty, fontSize, DefaultTextColor, TextAlignment.Left, false, size.Y * 0.25f);
        text.WordWrap = false;
        var field = bg.SceneObject.AddComponent<UiInputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }
}
