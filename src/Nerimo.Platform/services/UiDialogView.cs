using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// The objects of one shown dialog: its own top-most canvas, a dimming cover that takes every pointer
/// event, and a rounded card with title, message and buttons sized to the texts and the screen.
/// </summary>
internal sealed class UiDialogView
{
    /// <summary>
    /// Sizes and distances here are in canvas units, the same units as Canvas.Size, not raw screen
    /// pixels.
    /// </summary>
    private const float MaxCardWidth = 1060f;
    private const float ScreenMargin = 48f;
    private const float SidePadding = 64f;
    private const float TopPadding = 60f;
    private const float BottomPadding = 56f;
    private const float ButtonHeight = 116f;
    private const float ButtonGap = 32f;
    private const float ButtonLip = 9f;
    private const float MaxSingleButtonWidth = 480f;
    private const float TitleSize = 60f, MinTitleSize = 40f;
    private const float MessageSize = 42f, MinMessageSize = 28f;
    private const float LabelSize = 46f, MinLabelSize = 30f;
    private const float PopDuration = 0.16f;
    private const int PopMaxFrames = 12;

    /// <summary>
    /// Shared line buffer for LineCount, static so that measuring many font sizes does not allocate
    /// a list each time. Layouts must therefore not run on two threads at once.
    /// </summary>
    private static readonly List<TextLine> Scratch = new();

    private float _age;
    private int _frames;
    private bool _animating;

    // Root, canvas, card and buttons are made by Build before anyone sees the view.
    public SceneObject? Root { get; private set; }
    public Canvas Canvas { get; private set; } = null!;
    public RectTransform Card { get; private set; } = null!;
    /// <summary>
    /// Stays null when the request has an empty title; MessageText does the same for an empty
    /// message.
    /// </summary>
    public UiText? TitleText { get; private set; }
    public UiText? MessageText { get; private set; }

    /// <summary>Buttons by request index (positive first).</summary>
    public UiButton[] Buttons { get; private set; } = null!;

    /// <summary>Canvas size the layout was made for.</summary>
    public Vector2 LayoutSize { get; private set; }

    /// <summary>
    /// False as soon as destruction is pending, so the presenter replaces an overlay that goes down
    /// together with its scene instead of drawing on it.
    /// </summary>
    public bool IsAlive => Root != null && Root.IsAlive && !Root.IsDestroyPending;

    private CanvasGroup _group = null!;
    private RectTransform _panel = null!;

    public static UiDialogView Build(UiDialogRequest request, bool animate, Action<UiDialogRequest, int> onPress)
    {
        var view = new UiDialogView();
        var canvas = UiFactory.CreateCanvas("DialogOverlay", UiDialogPresenter.SortOrder);
        view.Root = canvas.SceneObject;
        view.Canvas = canvas;
        view._group = view.Root.AddComponent<CanvasGroup>();
        var size = canvas.Size;
        // A canvas without a size yet is laid out for its reference resolution. Once a real size
        // that differs from LayoutSize shows up, the presenter's Step rebuilds the view.
        if (size.X <= 0 || size.Y <= 0) size = canvas.ReferenceResolution;
        view.LayoutSize = size;

        // The cover is a raycast target over the whole screen: nothing below sees the pointer.
        var dim = UiFactory.CreatePanel(canvas.Transform, "Dim", UiDialogPresenter.DimColor);
        dim.RaycastTarget = true;

        view.Lay(request, size, onPress);
        view._animating = animate;
        // Applied right away so that a new dialog starts transparent and slightly small rather
        // than flashing at full size for a frame. A rebuild without animation goes straight to the
        // final state.
        view.ApplyPop(animate ? 0f : 1f);
        return view;
    }

    private void Lay(UiDialogRequest request, Vector2 canvasSize, Action<UiDialogRequest, int> onPress)
    {
        var metrics = UiSystem.FontMetrics;
        // A canvas 1080 wide gives 1080 - 96 = 984 for the card and 856 inside the padding; from
        // 1156 upwards the card stays at 1060. The lower bound of 320 wins over the margins on
        // very narrow canvases.
        float width = MathF.Max(320f, MathF.Min(MaxCardWidth, canvasSize.X - 2 * ScreenMargin));
        float inner = width - 2 * SidePadding;
        float maxHeight = MathF.Max(360f, canvasSize.Y - 2 * ScreenMargin);

        bool hasTitle = !string.IsNullOrEmpty(request.Title);
        bool hasMessage = !string.IsNullOrEmpty(request.Message);

        // The title may take two lines; beyond that it gets smaller.
        float titleSize = TitleSize;
        int titleLines = hasTitle ? LineCount(request.Title, titleSize, true, inner, metrics) : 0;
        // Tries 60, 56, 52, 48, 44 and 40. If the title still needs more than two lines at 40, its
        // height counts all of them.
        while (titleLines > 2 && titleSize > MinTitleSize)
        {
            titleSize -= 4f;
            titleLines = LineCount(request.Title, titleSize, true, inner, metrics);
        }
        float titleHeight = titleLines * metrics.LineHeight(titleSize, true);
        float accentBlock = hasTitle ? 18f + 8f + 30f : 0f;

        // Must add up the same distances that y walks through below, or the buttons miss the
        // bottom padding. With title and message it is 349 plus the title height.
        float fixedHeight = TopPadding + titleHeight + accentBlock + (hasMessage ? 52f : 0f) + ButtonHeight + ButtonLip + BottomPadding;
        // Leaves room for at least one line at the smallest size, even if the fixed parts already
        // use up maxHeight; the card then grows beyond that limit.
        float messageRoom = MathF.Max(metrics.LineHeight(MinMessageSize, false), maxHeight - fixedHeight);

        // Long texts shrink to fit the screen; only when even the smallest size does not fit is the end cut.
        float messageSize = MessageSize;
        float messageHeight = 0f;
        if (hasMessage)
        {
            // Measures again at each size because smaller type also changes the line breaks. It
            // ends after at most eight rounds, from 42 down to 28 in steps of 2.
            while (true)
            {
                messageHeight = LineCount(request.Message, messageSize, false, inner, metrics) * metrics.LineHeight(messageSize, false);
                if (messageHeight <= messageRoom || messageSize <= MinMessageSize) break;
                messageSize -= 2f;
            }
            messageHeight = MathF.Min(messageHeight, messageRoom);
        }
        float height = fixedHeight + messageHeight;

        // Shadow and card share this parent so that the pop-in scales them together, while the
        // cover stays at full size.
        _panel = UiFactory.CreateRect(Canvas.Transform, "Panel", UiAnchors.Center, Vector2.Zero, new Vector2(width, height));
        UiFactory.CreateImage(_panel, "Shadow", Sprite.RoundedRect(46f), UiDialogPresenter.ShadowColor, UiAnchors.Center,
            new Vector2(0f, -14f), new Vector2(width + 10f, height + 10f)).RaycastTarget = false;
        var card = UiFactory.CreatePanel(_panel, "Card", UiDialogPresenter.PanelColor, Sprite.RoundedRect(40f));
        Card = card.RectTransform;

        // Distance from the card's top edge downwards; positions pass it negated because the y
        // axis points up.
        float y = TopPadding;
        if (hasTitle)
        {
            TitleText = UiFactory.CreateText(Card, "Title", request.Title, titleSize, UiDialogPresenter.TitleColor, UiAnchors.Top,
                new Vector2(0f, -y), new Vector2(inner, titleHeight), TextAlignment.Center, bold: true);
            y += titleHeight + 18f;
            UiFactory.CreateImage(Card, "Accent", Sprite.RoundedRect(4f), UiDialogPresenter.AccentColor, UiAnchors.Top,
                new Vector2(0f, -y), new Vector2(120f, 8f)).RaycastTarget = false;
            y += 8f + 30f;
        }
        if (hasMessage)
        {
            MessageText = UiFactory.CreateText(Card, "Message", request.Message, messageSize, UiDialogPresenter.MessageColor, UiAnchors.Top,
                new Vector2(0f, -y), new Vector2(inner, messageHeight), TextAlignment.Center);
            MessageText.Overflow = TextOverflow.Ellipsis;
            y += messageHeight + 52f;
        }

        int count = request.Labels.Length;
        Buttons = new UiButton[count];
        // Two buttons in an inner width of 932 get (932 - 32) / 2 = 450 each, centred at x = -241
        // and x = 241.
        float buttonWidth = count == 1 ? MathF.Min(MaxSingleButtonWidth, inner) : (inner - ButtonGap * (count - 1)) / count;
        // Negative on the left, positive on the right: visual order is the reverse of the request order.
        for (int slot = 0; slot < count; slot++)
        {
            int index = count - 1 - slot;
            float x = -0.5f * inner + buttonWidth * 0.5f + slot * (buttonWidth + ButtonGap);
            // A single button can be narrower than the inner width, and the slot formula would
            // then push it to the left edge.
            if (count == 1) x = 0f;
            bool positive = index == request.PositiveIndex;
            Buttons[index] = MakeButton(request, index, positive, new Vector2(x, -y), new Vector2(buttonWidth, ButtonHeight), metrics, onPress);
        }
    }

    private UiButton MakeButton(UiDialogRequest request, int index, bool positive, Vector2 position, Vector2 size, IFontMetrics metrics,
        Action<UiDialogRequest, int> onPress)
    {
        var face = positive ? UiDialogPresenter.PositiveColor : UiDialogPresenter.NegativeColor;
        var lip = positive ? UiDialogPresenter.PositiveLipColor : UiDialogPresenter.NegativeLipColor;
        var text = positive ? UiDialogPresenter.PositiveTextColor : UiDialogPresenter.NegativeTextColor;
        float radius = size.Y * 0.32f;

        // A darker copy peeking out below gives the chunky look of a casual-game button.
        UiFactory.CreateImage(Card, "Lip", Sprite.RoundedRect(radius), lip, UiAnchors.Top, position - new Vector2(0f, ButtonLip), size).RaycastTarget = false;

        string label = request.Labels[index];
        float fit = size.X - 48f;
        float fontSize = LabelSize;
        while (fontSize > MinLabelSize && metrics.MeasureWidth(label, fontSize, true) > fit) fontSize -= 2f;
        var button = UiFactory.CreateButton(Card, positive ? "PositiveButton" : "NegativeButton", label, UiAnchors.Top, position, size,
            null, Sprite.RoundedRect(radius), face, text, fontSize);
        if (request.Labels.Length == 1) button.SceneObject.Name = "OkButton";
        // Enter answers with the main button, as it did before keys could move between them.
        if (positive) button.FocusFirst = true;
        var caption = button.SceneObject.GetComponentInChildren<UiText>();
        if (caption != null)
        {
            caption.Overflow = TextOverflow.Ellipsis;
            caption.WordWrap = metrics.MeasureWidth(label, fontSize, true) > fit;
        }
        button.OnClick += () => onPress(request, index);
        return button;
    }

    private static int LineCount(string text, float size, bool bold, float width, IFontMetrics metrics)
    {
        // Breaks the text with the same metrics and width that Lay uses for the card, and empties
        // the buffer so that no lines carry over into the next measurement.
        TextLayout.Layout(text, size, bold, true, width, metrics, Scratch);
        int n = Scratch.Count;
        Scratch.Clear();
        return n;
    }

    /// <summary>Advances the pop-in; counts frames too so a stopped clock cannot keep the dialog invisible.</summary>
    public void Animate(float deltaTime)
    {
        if (!_animating) return;
        _age += MathF.Max(0f, deltaTime);
        _frames++;
        // Whichever runs ahead decides: at 60 frames per second the clock finishes in the 10th
        // frame, with a delta of 0 the frame count does in the 12th.
        float t = MathF.Max(_age / PopDuration, (float)_frames / PopMaxFrames);
        if (t >= 1f)
        {
            t = 1f;
            _animating = false;
        }
        ApplyPop(t);
    }

    private void ApplyPop(float t)
    {
        // Opacity is full at t = 0.625, before the scaling ends.
        if (_group != null) _group.Alpha = Math.Clamp(t * 1.6f, 0f, 1f);
        if (_panel != null)
        {
            // Scale runs from 0.9 to 1. OutBack peaks near 1.1, so the card briefly reaches about
            // 1.01 before it settles.
            float s = 0.9f + 0.1f * Easing.Evaluate(Ease.OutBack, t);
            _panel.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Hides at once (no more drawing or blocking) and destroys at the end of the frame.</summary>
    public void Close()
    {
        // A second call does nothing, because the first one clears Root.
        if (Root == null) return;
        if (Root.IsAlive)
        {
            Root.SetActive(false);
            Engine.Destroy(Root);
        }
        // Cleared even if the object was already gone, so IsAlive is false at once.
        Root = null;
    }
}
