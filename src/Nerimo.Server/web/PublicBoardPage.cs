/*
 * Serves the public leaderboard page without templates or scripts. Handle reads the season list,
 * then gathers up to Rows scores per board, from the live scores when no season is asked for and
 * from the season archive otherwise. It passes the result to Render, which touches neither the
 * store nor the request and only builds the HTML string. Text from the store or the query has to
 * go through the HTML encoder on its way into the page, while Style and the German wording are
 * constants appended as they are. The response headers set in Handle must keep matching what
 * Render emits.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Nerimo.Server;

/// <summary>
/// The public page at "/": every board's top 100 (rank, name, score, date) as plain HTML in German,
/// one column on a phone and a roomy table on a desktop. Every value from the store is encoded.
/// </summary>
public static class PublicBoardPage
{
    /// <summary>
    /// Used both as the limit Handle gives the store and as the number in the header text, so the
    /// two agree. Render does not cut longer lists itself.
    /// </summary>
    public const int Rows = 100;

    /// <summary>
    /// The selectors depend on the class names Render writes, so rename them together. The
    /// top-three colour goes by row position, not by the rank value, and narrow screens drop the
    /// date column in both head and body cells.
    /// </summary>
    private const string Style = """
        :root { color-scheme: light; }
        * { box-sizing: border-box; }
        body { margin: 0; font-family: "DejaVu Sans", system-ui, sans-serif; background: #e8f3f8; color: #0b2a3c; }
        header { background: #0b4f6c; color: #fff; padding: 1.25rem 1rem; }
        header h1 { margin: 0 auto; max-width: 46rem; font-size: 1.6rem; }
        header p { margin: .35rem auto 0; max-width: 46rem; opacity: .85; }
        main { max-width: 46rem; margin: 0 auto; padding: 1rem; }
        section { background: #fff; border-radius: .75rem; padding: 1rem; margin-bottom: 1.25rem; box-shadow: 0 1px 3px rgba(0,0,0,.12); }
        h2 { margin: 0 0 .75rem; font-size: 1.25rem; }
        table { width: 100%; border-collapse: collapse; font-size: 1rem; }
        th, td { padding: .45rem .5rem; text-align: left; border-bottom: 1px solid #d8e6ee; }
        th { font-size: .85rem; text-transform: uppercase; letter-spacing: .04em; color: #4a6a7c; }
        td.rank, td.score { font-variant-numeric: tabular-nums; }
        td.rank { width: 3.5rem; font-weight: bold; }
        td.score, th.score { text-align: right; }
        td.name { overflow-wrap: anywhere; }
        td.date { color: #4a6a7c; white-space: nowrap; }
        tr:nth-child(-n+3) td.rank { color: #b5651d; }
        p.empty { color: #4a6a7c; margin: 0; }
        nav.seasons h2 { font-size: 1rem; }
        nav.seasons a { color: #0b4f6c; }
        @media (max-width: 30rem) {
          header h1 { font-size: 1.3rem; }
          th.date, td.date { display: none; }
          th, td { padding: .4rem .3rem; }
        }
        """;

    /// <summary>
    /// With no season and an empty season list, the navigation block at the end is left out.
    /// </summary>
    public static string Render(IReadOnlyList<(BoardView Board, IReadOnlyList<StoredScore> Rows)> boards) =>
        Render(boards, null, Array.Empty<Season>());

    /// <summary>The page for the current boards (<paramref name="season"/> null) or for one past season, with links to the past seasons.</summary>
    public static string Render(IReadOnlyList<(BoardView Board, IReadOnlyList<StoredScore> Rows)> boards, string? season, IReadOnlyList<Season> seasons)
    {
        var html = HtmlEncoder.Default;
        var sb = new StringBuilder(16 * 1024);
        sb.Append("<!DOCTYPE html>\n<html lang=\"de\">\n<head>\n<meta charset=\"utf-8\">\n")
          .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
          .Append("<title>Nerimo – Bestenlisten</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n")
          .Append("<header><h1>Nerimo – Bestenlisten</h1><p>Die besten ").Append(Rows.ToString(CultureInfo.InvariantCulture))
          .Append(" Meeresretterinnen und Meeresretter");
        // The label here is the one the visitor asked for, known or not, so it is encoded like
        // stored text.
        if (season != null) sb.Append(" – Saison ").Append(html.Encode(season));
        sb.Append("</p></header>\n<main>\n");
        if (boards.Count == 0) sb.Append("<p class=\"empty\">Keine Bestenlisten vorhanden.</p>\n");
        foreach (var (board, rows) in boards)
        {
            sb.Append("<section>\n<h2>").Append(html.Encode(board.Name)).Append("</h2>\n");
            // An empty board closes its own section before moving on, because the closing tags at
            // the end of the loop also close a table that was never opened.
            if (rows.Count == 0)
            {
                sb.Append("<p class=\"empty\">Noch keine Einträge.</p>\n</section>\n");
                continue;
            }
            sb.Append("<table>\n<thead><tr><th>Platz</th><th>Name</th><th class=\"score\">Punkte</th><th class=\"date\">Datum</th></tr></thead>\n<tbody>\n");
            foreach (var r in rows)
            {
                // The day is taken in UTC, so it does not depend on the server's time zone:
                // 86400000 gives 02.01.1970.
                var date = DateTimeOffset.FromUnixTimeMilliseconds(r.AchievedAt).UtcDateTime.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);
                // The rank is printed as the store supplied it, not counted here. The score is
                // grouped in threes with dots, so 1234567 becomes 1.234.567 and 0 stays 0.
                sb.Append("<tr><td class=\"rank\">").Append(r.Rank.ToString(CultureInfo.InvariantCulture))
                  .Append("</td><td class=\"name\">").Append(html.Encode(r.Name))
                  .Append("</td><td class=\"score\">").Append(r.Score.ToString("#,0", GermanNumbers))
                  .Append("</td><td class=\"date\">").Append(html.Encode(date)).Append("</td></tr>\n");
            }
            sb.Append("</tbody>\n</table>\n</section>\n");
        }
        // A season has an entry for each of its boards, so labels repeat; Distinct leaves one link
        // per season, in the order of first appearance.
        var labels = seasons.Select(x => x.Label).Distinct(StringComparer.Ordinal).ToList();
        // A season page gets this block even when no season exists, so there is still a link back
        // to the current boards.
        if (labels.Count > 0 || season != null)
        {
            sb.Append("<nav class=\"seasons\">\n<h2>Frühere Saisons</h2>\n<ul>\n");
            if (season != null) sb.Append("<li><a href=\"./\">Aktuelle Bestenlisten</a></li>\n");
            // The label is escaped twice for two layers: first as a query value, so an & or #
            // cannot end it, then as HTML for the attribute. The visible text needs only the
            // second.
            foreach (var label in labels)
                sb.Append("<li><a href=\"./?season=").Append(html.Encode(Uri.EscapeDataString(label))).Append("\">").Append(html.Encode(label)).Append("</a></li>\n");
            sb.Append("</ul>\n</nav>\n");
        }
        sb.Append("</main>\n</body>\n</html>\n");
        return sb.ToString();
    }

    // German digit grouping without culture data (the service runs with invariant globalization).
    private static readonly NumberFormatInfo GermanNumbers = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = ",", NegativeSign = "-" };

    public static async Task<IResult> Handle(HttpContext http, string? season, ServiceContent content, GameStore store)
    {
        var ct = http.RequestAborted;
        var boards = new List<(BoardView, IReadOnlyList<StoredScore>)>();
        // Read in both cases: the navigation needs the labels, and a season request also finds its
        // boards here.
        var seasons = await SeasonArchive.ListAsync(store, ct);
        int status = StatusCodes.Status200OK;
        if (season == null)
            foreach (var b in content.Boards) boards.Add((b, await store.ListScoresAsync(b.Id, 0, Rows, ct)));
        else
        {
            // The label must match exactly, case included. Each match contributes one board, in
            // the order the archive lists them.
            foreach (var s in seasons.Where(x => x.Label == season))
            {
                // An archived board the content no longer names keeps its id as its title.
                var board = content.Board(s.LeaderboardId) ?? new BoardView(s.LeaderboardId, s.LeaderboardId, 0, 0);
                boards.Add((board, await SeasonArchive.TopAsync(store, season, s.LeaderboardId, Rows, ct)));
            }
            // An unknown season still gets a full page, with the "no boards" text and the way
            // back, but under status 404. Without a season, an empty list stays 200.
            if (boards.Count == 0) status = StatusCodes.Status404NotFound;
        }
        // Everything is blocked except inline styles, which the style element in Render needs. A
        // script, image or external stylesheet added to the page will not load until this policy
        // allows it.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        // A cache may keep the page but must check with the server before reusing it, so new
        // scores are not hidden behind an old copy.
        http.Response.Headers.CacheControl = "no-cache";
        return Results.Content(Render(boards, season, seasons), "text/html; charset=utf-8", statusCode: status);
    }
}
