/*
 * Gathers a run's history by listening to the game: state changes open, fill and close one record
 * per match, while spawn and hit events are counted into the record that is open. Attach starts
 * the listening, ToJson turns the collected states and records into JSON, and Write puts that JSON
 * into a file. The handlers share the open record; while there is none, spawns and hits are not
 * counted. The rating flag is settled only after a match has closed, at the next state change or
 * export, and the leaderboard best comes through a callback.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using com.quorvat.tools.social;
using Nerimo.Platform;

/// <summary>
/// A JSON summary of a run: the game states in order, per match the scores, items spawned and hit per
/// kind, the quiz, stars, achievements, the leaderboard best and whether the rating request was shown.
/// </summary>
public sealed class RunReport
{
    public sealed class MatchRecord
    {
        public int PrimaryScore, SecondaryScore, TertiaryScore, QuizScore, OverallScore, Stars;
        public Dictionary<string, int> Spawned = new(32, StringComparer.Ordinal);
        public Dictionary<string, int> Hit = new(32, StringComparer.Ordinal);
        public List<string> AchievementsUnlocked = new();
        /// <summary>
        /// Stays -1 until the leaderboard's callback delivers a score, so -1 in the report means
        /// that no answer had come.
        /// </summary>
        public long LeaderboardBest = -1;
        public bool RatingRequestShown;
    }

    private readonly GameScene.Parts _parts;
    private readonly int? _seed;
    private MatchRecord? _current;
    /// <summary>
    /// Baselines taken when a match opens, this set and the count below; what the match itself
    /// brought is the difference from them.
    /// </summary>
    private HashSet<string> _unlockedBefore = new(StringComparer.Ordinal);
    private int _ratingShownBefore;

    private readonly List<GameStateEnum> _states = new();

    /// <summary>The game states in the order they were entered.</summary>
    public IReadOnlyList<GameStateEnum> States => _states;
    public List<MatchRecord> Matches { get; } = new();

    public RunReport(GameScene.Parts parts, int? seed)
    {
        _parts = parts;
        _seed = seed;
    }

    public void Attach()
    {
        _parts?.Controller?.OnGameStateChanged.Add(StateChanged);
        Spawner.OnSpawned += Spawned;
        Entity.OnAnyHit += Hit;
    }

    public void Detach()
    {
        Spawner.OnSpawned -= Spawned;
        Entity.OnAnyHit -= Hit;
    }

    /// <summary>
    /// Entities without data or without an id are counted under their object name, so they still
    /// appear in the report.
    /// </summary>
    private static string KindOf(Entity e) => e.EntityData?.Id ?? e.Name;

    private void Spawned(Entity e)
    {
        if (_current == null) return;
        var k = KindOf(e);
        // A kind seen for the first time counts from 0, so its first spawn stores 1.
        _current.Spawned[k] = _current.Spawned.GetValueOrDefault(k) + 1;
    }

    private void Hit(Entity e)
    {
        if (_current == null) return;
        var k = KindOf(e);
        _current.Hit[k] = _current.Hit.GetValueOrDefault(k) + 1;
    }

    private const int SpareStates = 64;

    private MatchRecord? _awaitingRating;

    // The rating request is made by another listener of the same state change, so it is read at the next one.
    private void SettleRating()
    {
        if (_awaitingRating == null) return;
        _awaitingRating.RatingRequestShown = (_parts.Services?.RateRequestsShown ?? 0) > _ratingShownBefore;
        _awaitingRating = null;
    }

    private void StateChanged(GameStateEnum state)
    {
        // Must run before the switch: a new match overwrites the count that the closed match's
        // rating flag is compared with.
        SettleRating();
        _states.Add(state);
        var gc = _parts.Controller;
        switch (state)
        {
            // Running is entered again after a pause; the guard keeps the record already open
            // instead of starting a second one for the same match.
            case GameStateEnum.Running when _current == null:
                // Room for the states of the match ahead, so entering them (pauses, the quiz) in the match allocates nothing.
                if (_states.Capacity - _states.Count < SpareStates) _states.Capacity = _states.Count + 4 * SpareStates;
                _current = new MatchRecord();
                _unlockedBefore = UnlockedAchievements();
                _ratingShownBefore = _parts.Services?.RateRequestsShown ?? 0;
                break;
            case GameStateEnum.GameOver when _current != null:
                var m = gc.MatchData;
                if (m != null)
                {
                    _current.PrimaryScore = m.PrimaryScore;
                    _current.SecondaryScore = m.SecondaryScore;
                    _current.TertiaryScore = m.TertiaryScore;
                    _current.QuizScore = m.QuizScore;
                }
                // Computed even when there is no match data, in which case the four single scores
                // above stay 0.
                _current.OverallScore = gc.CalculateOverallScore();
                int stars = 0;
                // Each threshold reached gives one star, equality included: with thresholds 100,
                // 200 and 300, a score of 200 gives 2 stars. Without game data there are no stars.
                foreach (var t in gc.GameData?.ResultStarsScoreNeeded ?? Array.Empty<int>()) if (_current.OverallScore >= t) stars++;
                _current.Stars = stars;
                break;
            // Returning to the menu closes the record whether or not GameOver came first; a match
            // left early is kept with its scores at 0.
            case GameStateEnum.Menu when _current != null:
                CloseMatch(_current);
                _current = null;
                break;
        }
    }

    // Apart, so that the closure over the record is made only when a match closes, not on every state change.
    private void CloseMatch(MatchRecord record)
    {
        // Only ids missing from the set taken at the match's start are listed, so achievements
        // from earlier matches do not appear again.
        foreach (var id in UnlockedAchievements()) if (!_unlockedBefore.Contains(id)) record.AchievementsUnlocked.Add(id);
        _awaitingRating = record;
        var boards = LeaderboardManager.Singleton;
        // The callback holds the record itself, so a score that comes after the match has closed,
        // or during a later one, still lands in the right record.
        if (boards != null) boards.LoadPlayerScore(boards.GetLeaderboardId(0) ?? "", best => record.LeaderboardBest = best);
        Matches.Add(record);
    }

    private static HashSet<string> UnlockedAchievements()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        // With any other achievement service the set stays empty, and the matches then list no
        // unlocked achievements.
        if (NativeServices.Achievements is LocalGameService local)
            foreach (var a in local.UnlockedAchievementIds()) set.Add(a);
        return set;
    }

    private static readonly JsonSerializerOptions IndentedOptions = new(JsonRecord.Options) { WriteIndented = true };

    public JsonObject ToJson(Engine engine)
    {
        // If the menu was the last state entered, no further change will settle the last match's
        // rating flag, so it is done here.
        SettleRating();
        var states = new JsonArray();
        // The cast selects the JsonNode overload of Add rather than the generic one, and the state
        // is stored as its name.
        foreach (var s in _states) states.Add((JsonNode)s.ToString());
        var matches = new JsonArray();
        var info = JsonRecord.TypeInfo<MatchRecord>();
        foreach (var m in Matches) matches.Add(JsonSerializer.SerializeToNode(m, info));
        // A match still under way is added last, with whatever it has collected so far.
        if (_current != null) matches.Add(JsonSerializer.SerializeToNode(_current, info));
        return new JsonObject
        {
            ["version"] = Application.Version,
            ["seed"] = _seed,
            ["frames"] = engine?.FrameCount ?? 0,
            ["states"] = states,
            ["matches"] = matches,
        };
    }

    public void Write(string path, Engine engine)
    {
        try
        {
            // The full path is taken first because a bare file name has no directory part of its
            // own.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(path, ToJson(engine).ToJsonString(IndentedOptions));
            Log.Info("Report written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Report: cannot write " + path + ": " + e.Message);
        }
    }
}
