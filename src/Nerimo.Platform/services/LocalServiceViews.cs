using System.Globalization;
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// The local game service's leaderboard and achievement views: modal in-window panels in German
/// that list the entries and close with their button or Escape.
/// </summary>
public sealed class LocalServiceViews : IServiceViews
{
    private const int SortOrder = 900;
    private const int MaxRows = 10;
    private static readonly Color Backdrop = new(0f, 0.05f, 0.12f, 0.7f);
    private static readonly Color Card = new(0.95f, 0.97f, 1f, 1f);
    private static readonly Color Muted = new(0.35f, 0.42f, 0.5f, 1f);
    private static readonly Color Unlocked = new(0.15f, 0.55f, 0.3f, 1f);

    private SceneObject? _open;
    private Action? _onClosed;

    /// <summary>The root of the open view, or null.</summary>
    public SceneObject? OpenView => _open;

    public void ShowLeaderboards(IReadOnlyList<LeaderboardPage> pages, Action onClosed)
    {
        var title = pages != null && pages.Count == 1 ? pages[0].Title : "Bestenlisten";
        var body = Open(title, onClosed);
        float y = 0;
        if (pages == null || pages.Count == 0) Row(body, ref y, "Keine Bestenlisten vorhanden", null, UiFactory.DefaultTextColor);
        else
        {
            foreach (var page in pages)
            {
                if (pages.Count > 1) Row(body, ref y, page.Title, null, UiFactory.DefaultTextColor, bold: true);
                if (page.Scores == null || page.Scores.Count == 0) Row(body, ref y, "Noch keine Einträge", null, Muted);
                else
                    for (int i = 0; i < page.Scores.Count && i < MaxRows; i++)
                    {
                        var s = page.Scores[i];
                        bool own = page.PlayerScore != null && s.PlayerId == page.PlayerScore.PlayerId;
                        Row(body, ref y, s.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + s.DisplayName,
                            s.Value.ToString(CultureInfo.InvariantCulture), own ? Unlocked : UiFactory.DefaultTextColor, bold: own);
                    }
                if (page.PlayerScore is { } mine && !Lists(page.Scores, mine.PlayerId))
                    Row(body, ref y, "Dein Platz: " + mine.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + mine.DisplayName,
                        mine.Value.ToString(CultureInfo.InvariantCulture), Unlocked, bold: true);
            }
        }
    }

    private static bool Lists(IReadOnlyList<LeaderboardScore>? scores, string? playerId)
    {
        if (scores == null) return false;
        for (int i = 0; i < scores.Count && i < MaxRows; i++)
            if (scores[i].PlayerId == playerId) return true;
        return false;
    }

    public void ShowAchievements(IReadOnlyList<AchievementInfo> achievements, Action onClosed)
    {
        var body = Open("Erfolge", onClosed);
        float y = 0;
        if (achievements == null || achievements.Count == 0)
        {
            Row(body, ref y, "Keine Erfolge vorhanden", null, Muted);
            return;
        }
        for (int i = 0; i < achievements.Count && i < MaxRows; i++)
        {
            var a = achievements[i];
            bool done = a.State == AchievementState.Unlocked;
            string state = done ? "Freigeschaltet"
                : a.Type == AchievementType.Incremental ? a.CurrentSteps.ToString(CultureInfo.InvariantCulture) + " / " + a.TotalSteps.ToString(CultureInfo.InvariantCulture)
                : "Gesperrt";
            Row(body, ref y, a.Name, state, done ? Unlocked : Muted, bold: true);
            if (!string.IsNullOrEmpty(a.Description)) Row(body, ref y, a.Description, null, Muted, fontSize: 30f, height: 42f);
        }
    }

    /// <summary>Closes the open view as its button would.</summary>
    public void Close()
    {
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
        _open.AddComponent<EscapeCloser>().Views = this;

        UiFactory.CreatePanel(canvas.Transform, "Backdrop", Backdrop);
        var card = UiFactory.CreateImage(canvas.Transform, "Card", Sprite.RoundedRect(36f), Card, UiAnchors.Center, Vector2.Zero, new Vector2(1100f, 900f));
        UiFactory.CreateText(card.Transform, "Title", title ?? string.Empty, 60f, UiFactory.DefaultTextColor, UiAnchors.Top, new Vector2(0, -50f), new Vector2(1000f, 80f), TextAlignment.Center, bold: true);
        UiFactory.CreateButton(card.Transform, "CloseButton", "Schließen", UiAnchors.Bottom, new Vector2(0, 40f), new Vector2(360f, 96f), Close);
        return UiFactory.CreateRect(card.Transform, "Entries", UiAnchors.Top, new Vector2(0, -150f), new Vector2(1000f, 600f));
    }

    private static void Row(RectTransform body, ref float y, string? left, string? right, Color rightColor, bool bold = false, float fontSize = 38f, float height = 54f)
    {
        UiFactory.CreateText(body, "Entry", left ?? string.Empty, fontSize, UiFactory.DefaultTextColor, UiAnchors.TopLeft, new Vector2(0, y), new Vector2(right == null ? 1000f : 700f, height), TextAlignment.Left, bold);
        if (right != null)
            UiFactory.CreateText(body, "Value", right, fontSize, rightColor, UiAnchors.TopRight, new Vector2(0, y), new Vector2(300f, height), TextAlignment.Right, true);
        y -= height;
    }

    /// <summary>Closes the view when Escape is pressed.</summary>
    internal sealed class EscapeCloser : Component
    {
        public LocalServiceViews? Views;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape) && Views?._open == SceneObject) Views.Close();
        }
    }
}
