/*
 * Turns the game's own content into the leaderboards and achievements that the service looks up by
 * id. Load reads the game data, derives one score range shared by all boards, drops definitions
 * without a usable id and hands the rest to the constructor. The constructor indexes them by id,
 * and nothing here changes the collections afterwards.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;

namespace Nerimo.Server;

/// <summary>
/// What the service takes from the game's content records: the leaderboards and achievements
/// (under the identifiers the game uses) and the range of scores one match can give.
/// </summary>
public sealed class ServiceContent
{
    private readonly Dictionary<string, BoardView> _boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementRule> _achievements = new(StringComparer.Ordinal);

    public IReadOnlyList<BoardView> Boards { get; }
    public IReadOnlyList<AchievementRule> Achievements { get; }

    public ServiceContent(IEnumerable<BoardView> boards, IEnumerable<AchievementRule> achievements)
    {
        // TryAdd keeps the first entry of a duplicate id and drops later ones without a warning.
        // The public lists are built from the dictionaries, so listing and lookup agree.
        foreach (var b in boards) _boards.TryAdd(b.Id, b);
        foreach (var a in achievements) _achievements.TryAdd(a.Id, a);
        Boards = _boards.Values.ToList();
        Achievements = _achievements.Values.ToList();
    }

    public BoardView? Board(string id) => _boards.GetValueOrDefault(id);

    public AchievementRule? Achievement(string id) => _achievements.GetValueOrDefault(id);

    /// <summary>Reads the game's records from <paramref name="assetsDir"/> (null: the assets beside the service).</summary>
    public static ServiceContent Load(string? assetsDir, Action<string> warn)
    {
        // Has to come before the loads below, which read the game's assets. An empty string counts
        // as null and leaves Root as it was.
        if (!string.IsNullOrEmpty(assetsDir)) Resources.Root = assetsDir;
        var game = GameScene.LoadGameData();
        var bounds = MatchScoreBounds.Compute(game, LevelTemplate.Spawners, folder => EntityCatalog.Load(folder));
        if (bounds == null) warn("a cooldown item kind has no positive shortest cooldown; scores are only bounded by their type");
        // Without bounds the range is the whole of long, so each board still has a minimum and a
        // maximum.
        var (min, max) = bounds ?? (long.MinValue, long.MaxValue);

        var boards = new List<BoardView>();
        var leaderboards = Resources.Load<LeaderboardData>(LocalServiceContent.LeaderboardDataPath);
        foreach (var l in leaderboards?.Leaderboards ?? Array.Empty<LeaderboardDefinition>())
        {
            if (l == null) continue;
            if (!Identifiers.IsContentId(l.GoogleId)) { warn("leaderboard '" + l.Name + "' has no usable identifier; left out"); continue; }
            boards.Add(new BoardView(l.GoogleId, string.IsNullOrEmpty(l.Name) ? l.GoogleId : l.Name, min, max));
        }
        var rules = new List<AchievementRule>();
        var achievements = Resources.Load<AchievementData>(LocalServiceContent.AchievementDataPath);
        foreach (var a in achievements?.Achievements ?? Array.Empty<AchievementDefinition>())
        {
            if (a == null) continue;
            if (!Identifiers.IsContentId(a.GoogleId)) { warn("achievement '" + a.Name + "' has no usable identifier; left out"); continue; }
            // A Step of 0 or less becomes 1, a plain unlock; a Step of 5 gives five steps and
            // makes the rule incremental.
            rules.Add(new AchievementRule(a.GoogleId, a.Name ?? a.GoogleId, a.Description ?? "", Math.Max(1, a.Step)));
        }
        if (boards.Count == 0) warn("no leaderboards in the game's content");
        return new ServiceContent(boards, rules);
    }
}
