/*
 * Builds leaderboard and achievement panels from UI objects and keeps one of them open at a time.
 * Each Show method calls Open, which closes an earlier view and builds canvas, card and close
 * button, then adds its lines through Row and has FitEntries shrink a list that runs too tall. Row
 * depends on the width that Open stores in _rowWidth, so Open has to come first. The button,
 * Escape and a newly opened view all end in Close, which destroys the canvas and runs the stored
 * callback.
 */
using System.Globalization;
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// The local game service's leaderboard and achievement views: modal in-window panels (German unless the game supplies its texts)
/// that list the entries and close with their button or Escape.
/// </summary>
public sealed class LocalServiceViews : IServiceViews
{
    private const int SortOrder = 900;
    /// <summary>
    /// Caps the scores drawn per leaderboard page and the achievements drawn per view; Lists must
    /// use the same cap as the drawing loop.
    /// </summary>
    private const int MaxRows = 10;
    private static readonly Color Backdrop = new(0f, 0.05f, 0.12f, 0.7f);
    private static readonly Color Card = new(0.95f, 0.97f, 1f, 1f);
    private static readonly Color Muted = new(0.35f, 0.42f, 0.5f, 1f);
    private static readonly Color Unlocked = new(0.15f, 0.55f, 0.3f, 1f);

    private SceneObject? _open;
    /// <summary>
    /// Set together with _open and cleared with it. LocalGameService passes a callback that answers
    /// its own caller, so losing it would leave that caller without a result.
    /// </summary>
    private Action? _onClosed;

    // Width of the entry rows of the open view: the card narrows on a tall window.
    private float _rowWidth = 1000f;

    /// <summary>The root of the open view, or null.</summary>
    public SceneObject? OpenView => _open;

    public void ShowLeaderboards(IReadOnlyList<LeaderboardPage> pages, Action onClosed)
    {
        // A single page lends its title to the card, so the loop below adds headings only when
        // there are several pages.
        var title = pages != null && pages.Count == 1 ? PageTitle(pages[0]) : PlatformTexts.Get("views.leaderboards", "Bestenlisten");
        var body = Open(title, onClosed);
        float y = 0;
        if (pages == null || pages.Count == 0) Row(body, ref y, PlatformTexts.Get("views.noLeaderboards", "Keine Bestenlisten vorhanden"), null, UiFactory.DefaultTextColor);
        else
        {
            foreach (var page in pages)
            {
                if (pages.Count > 1) Row(body, ref y, PageTitle(page), null, UiFactory.DefaultTextColor, bold: true);
                if (page.Scores == null || page.Scores.Count == 0) Row(body, ref y, PlatformTexts.Get("views.noEntries", "Noch keine Einträge"), null, Muted);
                else
                    for (int i = 0; i < page.Scores.Count && i < MaxRows; i++)
                    {
                        var s = page.Scores[i];
                        bool own = page.PlayerScore != null && s.PlayerId == page.PlayerScore.PlayerId;
                        Row(body, ref y, s.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + s.DisplayName,
                            s.Value.ToString(CultureInfo.InvariantCulture), own ? Unlocked : UiFactory.DefaultTextColor, bold: own);
                    }
                // The player's own line follows only if the rows above did not show it: rank 14 on
                // a full page becomes an eleventh row. Replace, unlike string.Format, does not
                // throw on stray braces in a supplied text.
                if (page.PlayerScore is { } mine && !Lists(page.Scores, mine.PlayerId))
                    Row(body, ref y, PlatformTexts.Get("views.yourPlace", "Dein Platz: {0}").Replace("{0}", mine.Rank.ToString(CultureInfo.InvariantCulture)) + ".  " + mine.DisplayName,
                        mine.Value.ToString(CultureInfo.InvariantCulture), Unlocked, bold: true);
            }
        }
        FitEntries(body, y);
    }

    private static bool Lists(IReadOnlyList<LeaderboardScore>? scores, string? playerId)
    {
        if (scores == null) return false;
        // Looks only at the rows that were drawn: a player at index 10 is in the list but not on
        // screen, and so counts as absent.
        for (int i = 0; i < scores.Count && i < MaxRows; i++)
            if (scores[i].PlayerId == playerId) return true;
        return false;
    }

    public void ShowAchievements(IReadOnlyList<AchievementInfo> achievements, Action onClosed)
    {
        var body = Open(PlatformTexts.Get("views.achievements", "Erfolge"), onClosed);
        float y = 0;
        if (achievements == null || achievements.Count == 0)
        {
            Row(body, ref y, PlatformTexts.Get("views.noAchievements", "Keine Erfolge vorhanden"), null, Muted);
            return;
        }
        // The cap counts achievements, not rows: ten with descriptions make twenty rows.
        for (int i = 0; i < achievements.Count && i < MaxRows; i++)
        {
            var a = achievements[i];
            bool done = a.State == AchievementState.Unlocked;
            // Unlocked wins over the step count; a locked incremental achievement shows its
            // progress, such as "3 / 10".
            string state = done ? PlatformTexts.Get("views.unlocked", "Freigeschaltet")
                : a.Type == AchievementType.Incremental ? a.CurrentSteps.ToString(CultureInfo.InvariantCulture) + " / " + a.TotalSteps.ToString(CultureInfo.InvariantCulture)
                : PlatformTexts.Get("views.locked", "Gesperrt");
            Row(body, ref y, PlatformTexts.Get("achievement." + a.Identifier + ".name", a.Name ?? string.Empty), state, done ? Unlocked : Muted, bold: true);
            var description = PlatformTexts.Get("achievement." + a.Identifier + ".description", a.Description ?? string.Empty);
            if (!string.IsNullOrEmpty(description)) Row(body, ref y, description, null, Muted, fontSize: 30f, height: 42f);
        }
        FitEntries(body, y);
    }

    private static string PageTitle(LeaderboardPage page) => PlatformTexts.Get("leaderboard." + page.Identifier + ".title", page.Title ?? string.Empty);

    // Rows that need more room than the card has (long names, wrapped descriptions) shrink together.
    private const float EntriesHeight = 600f;

    /// <summary>
    /// Row moves y downward from 0, so -y is the height used. Ten achievements with one-line
    /// descriptions use 10 * (54 + 42) = 960, which gives a scale of 600 / 960 = 0.625; a list of
    /// 600 or less keeps its size.
    /// </summary>
    private static void FitEntries(RectTransform body, float y)
    {
        float used = -y;
        if (used <= EntriesHeight) return;
        float scale = EntriesHeight / used;
        body.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Closes the open view as its button would.</summary>
    public void Close()
    {
        // Both fields are copied and cleared before the callback runs, so a callback that opens
        // another view keeps its new state, and a second Close finds nothing to do.
        var view = _open;
        var onClosed = _onClosed;
        _open = null;
        _onClosed = null;
        if (view == null) return;
        Engine.Destroy(view);
        onClosed?.Invoke();
    }

    private RectTransform Open(string? title, Action onClosed)
    {
        // A new view replaces the open one, which then counts as closed.
        Close();
        UiSystem.Ensure(Engine.Current);
        var canvas = UiFactory.CreateCanvas("LocalServiceView", SortOrder);
        _open = canvas.SceneObject;
        _onClosed = onClosed;
        // Sits on the canvas object itself, because the closer compares its own SceneObject with
        // _open.
        _open.AddComponent<EscapeCloser>().Views = this;

        UiFactory.CreatePanel(canvas.Transform, "Backdrop", Backdrop);
        // A canvas 1920 wide gives a card of 1100 and rows of 1000; one 1080 wide gives 1020 and
        // 920.
        float cardWidth = MathF.Min(1100f, canvas.Size.X - 60f);
        _rowWidth = cardWidth - 100f;
        var card = UiFactory.CreateImage(canvas.Transform, "Card", Sprite.RoundedRect(36f), Card, UiAnchors.Center, Vector2.Zero, new Vector2(cardWidth, 900f));
        UiFactory.CreateText(card.Transform, "Title", title ?? string.Empty, 60f, UiFactory.DefaultTextColor, UiAnchors.Top, new Vector2(0, -50f), new Vector2(_rowWidth, 80f), TextAlignment.Center, bold: true);
        UiFactory.CreateButton(card.Transform, "CloseButton", PlatformTexts.Get("views.close", "Schließen"), UiAnchors.Bottom, new Vector2(0, 40f), new Vector2(360f, 96f), Close);
        // The height matches EntriesHeight, the limit FitEntries scales to; change both together.
        return UiFactory.CreateRect(card.Transform, "Entries", UiAnchors.Top, new Vector2(0, -150f), new Vector2(_rowWidth, 600f));
    }

    /// <summary>
    /// Draws one line at y and lowers y by the height it took. The rightColor applies to the value
    /// alone, and a null right gives the left text the full width.
    /// </summary>
    private void Row(RectTransform body, ref float y, string? left, string? right, Color rightColor, bool bold = false, float fontSize = 38f, float height = 54f)
    {
        float valueWidth = 300f;
        var entry = UiFactory.CreateText(body, "Entry", left ?? string.Empty, fontSize, UiFactory.DefaultTextColor, UiAnchors.TopLeft, new Vector2(0, y), new Vector2(right == null ? _rowWidth : _rowWidth - valueWidth, height), TextAlignment.Left, bold);
        // A long entry (a description, a name in another language) wraps: the row grows with it.
        float rowHeight = MathF.Max(height, entry.PreferredHeight);
        // The height is known only once the text exists and can be measured, so the rectangle is
        // resized after creation.
        entry.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, rowHeight);
        if (right != null)
            UiFactory.CreateText(body, "Value", right, fontSize, rightColor, UiAnchors.TopRight, new Vector2(0, y), new Vector2(valueWidth, height), TextAlignment.Right, true);
        y -= rowHeight;
    }

    /// <summary>Closes the view when Escape is pressed.</summary>
    internal sealed class EscapeCloser : Component
    {
        public LocalServiceViews? Views;

        protected override void Update()
        {
            // The comparison keeps a closer whose view was already closed or replaced from closing
            // the current one.
            if (Input.GetKeyDown(KeyCode.Escape) && Views?._open == SceneObject) Views.Close();
        }
    }
}
