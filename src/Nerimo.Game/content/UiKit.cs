using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>The game's look: colours, panels, buttons and texts shared by every screen.</summary>
public static class UiKit
{
    public static readonly Color Navy = new(0.07f, 0.16f, 0.29f, 1f);
    public static readonly Color Ink = new(0.10f, 0.18f, 0.30f, 1f);
    public static readonly Color Muted = new(0.30f, 0.40f, 0.52f, 1f);
    public static readonly Color Card = new(0.97f, 0.99f, 1f, 0.94f);
    public static readonly Color CardOpaque = new(0.96f, 0.98f, 1f, 1f);
    public static readonly Color CardDark = new(0.05f, 0.17f, 0.30f, 0.78f);
    public static readonly Color Coral = new(1f, 0.50f, 0.31f, 1f);
    public static readonly Color Sun = new(1f, 0.76f, 0.20f, 1f);
    public static readonly Color Teal = new(0.09f, 0.63f, 0.66f, 1f);
    public static readonly Color Sea = new(0.15f, 0.45f, 0.80f, 1f);
    public static readonly Color Leaf = new(0.30f, 0.72f, 0.36f, 1f);
    public static readonly Color Danger = new(0.90f, 0.28f, 0.25f, 1f);
    public static readonly Color White = Color.White;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.CreateRect(parent, name, anchor, position, size);

    public static UiImage Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 36f)
    {
        var img = UiFactory.CreateImage(parent, name, Sprite.RoundedRect(radius), color, anchor, position, size);
        return img;
    }

    public static UiImage Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiFactory.CreateImage(parent, name, Sprite.RoundedRect(MathF.Min(size.X, size.Y) * 0.5f), color, anchor, position, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A player text: <paramref name="key"/> is its key in the text table, shown in the chosen language.</summary>
    public static UiText Text(Transform parent, string name, string key, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var t = Plain(parent, name, key, size, color, anchor, position, box, alignment, bold);
        GameTexts.Localize(t, key);
        return t;
    }

    /// <summary>A text the screens fill themselves (numbers, the clock, names): not looked up.</summary>
    public static UiText Plain(Transform parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var t = UiFactory.CreateText(parent, name, text, size, color, anchor, position, box, alignment, bold);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// A rounded button that publishes <paramref name="command"/> and pops when touched; <paramref name="labelKey"/>
    /// is its label's key in the text table.
    /// </summary>
    public static VelkButton Button(Transform parent, string name, string labelKey, string command,
        Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 46f, Color? labelColor = null)
    {
        var ui = UiFactory.CreateButton(parent, name, labelKey, anchor, position, size, null,
            Sprite.RoundedRect(MathF.Min(size.X, size.Y) * 0.42f).WithGradient(Lighten(color, 0.18f), color), Color.White, labelColor ?? Color.White, fontSize);
        var label = ui.SceneObject.GetComponentInChildren<UiText>();
        if (label != null) Fit(GameTexts.Localize(label, labelKey).TextComponent);
        var velk = ui.SceneObject.AddComponent<VelkButton>();
        velk.ActivationGuard = InputGuardSeconds;
        velk.ActionCommand = command;
        velk.AudioGroupClick = "click";
        var touch = ui.SceneObject.AddComponent<VelkButtonTouchEffect>();
        touch.TouchScale = 0.92f;
        touch.TouchEffectDuration = 0.12f;
        return velk;
    }

    /// <summary>A two-state switch (a pair of buttons, one shown at a time) with a caption to its left.</summary>
    public static VelkToggleButton Toggle(Transform parent, string name, string captionKey, string command, Vector2 anchor, Vector2 position,
        string offKey = "options.off", string onKey = "options.on", Color? onColor = null, Color? offColor = null)
    {
        var row = Rect(parent, name, anchor, position, new Vector2(760, 120));
        Fit(Text(row, "Caption", captionKey, 52, Ink, UiAnchors.Left, new Vector2(0, 0), new Vector2(440, 110), TextAlignment.Left, true));
        var up = Button(row, "Off", offKey, command, UiAnchors.Right, new Vector2(0, 0), new Vector2(290, 104), offColor ?? new Color(0.55f, 0.60f, 0.66f, 1f), 44f);
        var down = Button(row, "On", onKey, command, UiAnchors.Right, new Vector2(0, 0), new Vector2(290, 104), onColor ?? Leaf, 44f);
        var toggle = row.SceneObject.AddComponent<VelkToggleButton>();
        toggle.ButtonUp = up;
        toggle.ButtonDown = down;
        toggle.ActionCommand = command;
        toggle.StartAction = VelkToggleButton.StartActionEnum.SetDown;
        return toggle;
    }

    /// <summary>Keeps <paramref name="text"/> on one line inside its box by shrinking it when needed.</summary>
    public static UiText Fit(UiText? text)
    {
        if (text == null) throw new ArgumentNullException(nameof(text));
        text.WordWrap = false;
        if (text.SceneObject.GetComponent<FitText>() == null) text.SceneObject.AddComponent<FitText>();
        return text;
    }

    /// <summary>
    /// Seconds a button ignores the pointer after it appeared: the second click of a double click
    /// that switched the screen must not press what now lies under it.
    /// </summary>
    public const float InputGuardSeconds = 0.4f;

    /// <summary>Gives <paramref name="t"/> another placement (and text size) on screens taller than wide.</summary>
    public static T Portrait<T>(T t, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 0f) where T : Transform
    {
        var r = t.SceneObject.GetComponent<Responsive>() ?? t.SceneObject.AddComponent<Responsive>();
        r.CaptureLandscape();
        r.PortraitAnchor = anchor;
        r.PortraitPosition = position;
        r.PortraitSize = size;
        r.PortraitFontSize = fontSize;
        r.Attach();
        return t;
    }

    /// <summary>The same for a text, by its component.</summary>
    public static UiText Portrait(UiText text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 0f)
    {
        Portrait(text.Transform, anchor, position, size, fontSize);
        return text;
    }

    /// <summary>
    /// A modal page: a full-screen dim that hides and blocks what lies behind, and a card on it.
    /// Returns the page root (the object to show and hide); <paramref name="card"/> is where the content goes.
    /// </summary>
    public static RectTransform Modal(Transform parent, string name, Vector2 position, Vector2 size, out RectTransform card)
    {
        var page = UiFactory.CreateStretched(parent, name);
        UiFactory.CreatePanel(page, "Dim", new Color(0.01f, 0.06f, 0.12f, 0.6f));
        card = Panel(page, "Card", UiAnchors.Center, position, size, CardOpaque, 48f).RectTransform;
        return page;
    }

    public static Color Lighten(Color c, float amount) =>
        new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);
}
