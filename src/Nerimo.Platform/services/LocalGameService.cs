using System.Diagnostics.CodeAnalysis;

namespace Nerimo.Platform;

/// <summary>
/// The game service on a machine without a phone platform. The local player (an identifier made
/// on the first sign-in, the operating-system user's name) signs in on first use; scores and
/// achievements of every player on this machine persist in one file in the data folder, written
/// atomically. The top scores are those of all players here. Answers come later on the main
/// thread, like a platform's; <see cref="Script"/> lets tests make operations fail or answer late.
/// </summary>
public sealed class LocalGameService : ISignInClient, ILeaderboardsClient, IAchievementsClient
{
    /// <summary>File name of the service's data in its folder.</summary>
    public const string FileName = "game-service.json";

    /// <summary>
    /// Reads the service file of a data folder once, quietly and for nothing but the side effect: the
    /// JSON reader builds its metadata for the record on first use. Safe on any thread; faults are left
    /// to the real read.
    /// </summary>
    public static void WarmUp(string? dataDir)
    {
        string? text = null;
        if (!string.IsNullOrEmpty(dataDir)) SafeFile.TryReadText(Path.Combine(dataDir, FileName), out text, out _);
        JsonRecord.TryFromJson<LocalServiceState>(text ?? "{}", out _, out _);
    }

    private readonly string? _filePath;
    private readonly string _userName;
    private readonly List<LeaderboardInfo> _leaderboards = new();
    private readonly List<AchievementInfo> _achievements = new();
    private LocalServiceState _state;
    private LocalServiceState.Player? _player;
    private readonly string _salt;
    private bool _writeFailing;

    private const string DefaultSalt = "nerimo-local-service";

    /// <summary>Test steering: failures, answer delay, call counts.</summary>
    public ServiceScript Script { get; } = new();

    /// <summary>Draws the leaderboard and achievement views; the host plugs in its in-window panels.</summary>
    public IServiceViews Views { get; set; } = new HeadlessServiceViews();

    /// <summary>The service file, or null when the service keeps everything in memory.</summary>
    public string? FilePath => _filePath;

    public bool IsSignedIn => _player != null;

    // Used only once NotSignedIn() has passed; a stored player always has an id (Normalize drops the rest).
    private string SignedInId => _player!.Id!;
    public string? PlayerId => _player?.Id;
    public string? DisplayName => _player?.Name;

    public event Action? OnPlayerUpdated;

    /// <summary>True when this run never writes the file (it could not be read, or another instance owns the folder).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// The id the local player had before, kept by the caller outside the service file: a player made
    /// after that file was lost gets it back, so records under the id stay theirs.
    /// </summary>
    public string? RememberedPlayerId { get; set; }

    /// <param name="dataFolder">Folder of the service file; null keeps everything in memory.</param>
    /// <param name="userName">The operating-system user who plays; defaults to the current one.</param>
    /// <param name="readOnly">Read the file but never write it.</param>
    /// <param name="integritySalt">Appended to the text of every record's hash; a record whose hash fails is dropped.</param>
    public LocalGameService(string? dataFolder, string? userName = null, bool readOnly = false, string? integritySalt = null)
    {
        _userName = string.IsNullOrWhiteSpace(userName) ? Environment.UserName : userName;
        if (string.IsNullOrWhiteSpace(_userName)) _userName = "Spieler";
        _filePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _salt = string.IsNullOrEmpty(integritySalt) ? DefaultSalt : integritySalt;
        IsReadOnly = readOnly;
        _state = LoadState();
    }

    /// <summary>Makes a leaderboard known to the service (the console's job on a real platform).</summary>
    public void DefineLeaderboard(string? identifier, string? title)
    {
        if (string.IsNullOrEmpty(identifier)) { Log.Warning("LocalGameService: leaderboard without an identifier ignored"); return; }
        _leaderboards.RemoveAll(l => l.Identifier == identifier);
        _leaderboards.Add(new LeaderboardInfo { Identifier = identifier, Title = title ?? identifier });
    }

    /// <summary>Makes an achievement known to the service; more than one step makes it incremental.</summary>
    public void DefineAchievement(string? identifier, string? name, string? description, int totalSteps = 1)
    {
        if (string.IsNullOrEmpty(identifier)) { Log.Warning("LocalGameService: achievement without an identifier ignored"); return; }
        _achievements.RemoveAll(a => a.Identifier == identifier);
        totalSteps = Math.Max(1, totalSteps);
        _achievements.Add(new AchievementInfo
        {
            Identifier = identifier,
            Name = name ?? identifier,
            Description = description ?? string.Empty,
            TotalSteps = totalSteps,
            Type = totalSteps > 1 ? AchievementType.Incremental : AchievementType.Standard,
        });
    }

    // ---------------------------------------------------------------- sign-in

    public void SignIn(Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(SignIn));
        Answer(() =>
        {
            if (failure != null) return ServiceResult.Fail(failure);
            bool changed = _player == null;
            _player = FindOrCreatePlayer();
            if (changed) OnPlayerUpdated?.Invoke();
            return ServiceResult.Ok();
        }, callback);
    }

    public void SignOut(Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(SignOut));
        Answer(() =>
        {
            if (failure != null) return ServiceResult.Fail(failure);
            bool changed = _player != null;
            _player = null;
            if (changed) OnPlayerUpdated?.Invoke();
            return ServiceResult.Ok();
        }, callback);
    }

    private LocalServiceState.Player FindOrCreatePlayer()
    {
        foreach (var p in _state.Players)
            if (p.UserName == _userName) return p;
        var id = RememberedPlayerId;
        if (string.IsNullOrEmpty(id) || !id.StartsWith("local-", StringComparison.Ordinal) || _state.Players.Exists(p => p.Id == id))
            id = "local-" + Guid.NewGuid().ToString("N");
        var player = new LocalServiceState.Player { Id = id, Name = _userName, UserName = _userName };
        _state.Players.Add(player);
        Log.Info("LocalGameService: new local player " + player.Name);
        SaveState();
        return player;
    }

    // ---------------------------------------------------------------- leaderboards

    public void LoadLeaderboardMetadata(Action<ServiceResult, IReadOnlyList<LeaderboardInfo>> callback)
    {
        var failure = Script.Begin(nameof(LoadLeaderboardMetadata));
        Answer(() => failure ?? NotSignedIn(), () => (IReadOnlyList<LeaderboardInfo>)new List<LeaderboardInfo>(_leaderboards), callback);
    }

    public void SubmitScore(string leaderboardId, long score, long context, Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(SubmitScore));
        Answer(() =>
        {
            var error = failure ?? NotSignedIn() ?? UnknownLeaderboard(leaderboardId);
            if (error != null) return ServiceResult.Fail(error);
            var entry = FindScore(leaderboardId, SignedInId);
            if (entry == null) _state.Scores.Add(new LocalServiceState.Score { LeaderboardId = leaderboardId, PlayerId = SignedInId, Value = score });
            else if (score > entry.Value) entry.Value = score;
            else return ServiceResult.Ok();
            SaveState();
            return ServiceResult.Ok();
        }, callback);
    }

    public void LoadPlayerScore(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, Action<ServiceResult, LeaderboardScore?> callback)
    {
        var failure = Script.Begin(nameof(LoadPlayerScore));
        Answer(() => failure ?? NotSignedIn() ?? UnknownLeaderboard(leaderboardId), () =>
        {
            var ranked = Ranked(leaderboardId, int.MaxValue);
            foreach (var s in ranked)
                if (s.PlayerId == SignedInId) return s;
            return null;
        }, callback);
    }

    public void LoadTopScores(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, int maxResults, Action<ServiceResult, IReadOnlyList<LeaderboardScore>> callback)
    {
        var failure = Script.Begin(nameof(LoadTopScores));
        Answer(() => failure ?? NotSignedIn() ?? UnknownLeaderboard(leaderboardId),
            () => (IReadOnlyList<LeaderboardScore>)Ranked(leaderboardId, maxResults), callback);
    }

    public void ShowLeaderboard(string leaderboardId, Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(ShowLeaderboard)) ?? NotSignedIn() ?? UnknownLeaderboard(leaderboardId);
        ShowLeaderboards(failure, leaderboardId, callback);
    }

    public void ShowAllLeaderboards(Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(ShowAllLeaderboards)) ?? NotSignedIn();
        ShowLeaderboards(failure, null, callback);
    }

    private void ShowLeaderboards(string? failure, string? onlyId, Action<ServiceResult> callback)
    {
        if (failure == null && Views == null) failure = "no view available";
        if (failure != null)
        {
            Answer(() => ServiceResult.Fail(failure), callback);
            return;
        }
        var pages = new List<LeaderboardPage>();
        foreach (var l in _leaderboards)
            if (onlyId == null || l.Identifier == onlyId)
                pages.Add(new LeaderboardPage { Title = l.Title, Identifier = l.Identifier ?? string.Empty, Scores = Ranked(l.Identifier, 10) });
        Views!.ShowLeaderboards(pages, () => Answer(ServiceResult.Ok, callback)); // checked above
    }

    private LocalServiceState.Score? FindScore(string leaderboardId, string playerId)
    {
        foreach (var s in _state.Scores)
            if (s.LeaderboardId == leaderboardId && s.PlayerId == playerId) return s;
        return null;
    }

    /// <summary>Every player's best on the board, best first; ties keep the order of arrival.</summary>
    private List<LeaderboardScore> Ranked(string? leaderboardId, int maxResults)
    {
        var entries = new List<LocalServiceState.Score>();
        foreach (var s in _state.Scores)
            if (s.LeaderboardId == leaderboardId) entries.Add(s);
        var ordered = entries.OrderByDescending(s => s.Value).ToList();
        var result = new List<LeaderboardScore>();
        for (int i = 0; i < ordered.Count && i < maxResults; i++)
        {
            var s = ordered[i];
            result.Add(new LeaderboardScore { PlayerId = s.PlayerId, DisplayName = PlayerName(s.PlayerId), Value = s.Value, Rank = i + 1 });
        }
        return result;
    }

    private string? PlayerName(string? playerId)
    {
        foreach (var p in _state.Players)
            if (p.Id == playerId) return p.Name;
        return playerId;
    }

    private string? UnknownLeaderboard(string leaderboardId)
    {
        foreach (var l in _leaderboards)
            if (l.Identifier == leaderboardId) return null;
        return "unknown leaderboard " + leaderboardId;
    }

    // ---------------------------------------------------------------- achievements

    public void LoadAchievements(Action<ServiceResult, IReadOnlyList<AchievementInfo>> callback)
    {
        var failure = Script.Begin(nameof(LoadAchievements));
        Answer(() => failure ?? NotSignedIn(), () => (IReadOnlyList<AchievementInfo>)PlayerAchievements(), callback);
    }

    public void UnlockAchievement(string achievementId, Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(UnlockAchievement));
        Answer(() =>
        {
            var error = failure ?? NotSignedIn() ?? UnknownAchievement(achievementId, out _);
            if (error != null) return ServiceResult.Fail(error);
            var progress = Progress(achievementId);
            if (!progress.Unlocked)
            {
                progress.Unlocked = true;
                SaveState();
            }
            return ServiceResult.Ok();
        }, callback);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(IncrementAchievement));
        Answer(() =>
        {
            var unknown = UnknownAchievement(achievementId, out var definition);
            var error = failure ?? NotSignedIn() ?? unknown;
            if (error != null) return ServiceResult.Fail(error);
            // No error means the achievement was found.
            if (definition!.Type != AchievementType.Incremental) return ServiceResult.Fail("achievement " + achievementId + " is not incremental");
            if (steps <= 0) return ServiceResult.Fail("steps must be positive");
            var progress = Progress(achievementId);
            if (progress.Unlocked) return ServiceResult.Ok();
            progress.CurrentSteps = (int)Math.Min(definition.TotalSteps, (long)progress.CurrentSteps + steps);
            progress.Unlocked = progress.CurrentSteps >= definition.TotalSteps;
            SaveState();
            return ServiceResult.Ok();
        }, callback);
    }

    public void ShowAchievements(Action<ServiceResult> callback)
    {
        var failure = Script.Begin(nameof(ShowAchievements)) ?? NotSignedIn();
        if (failure == null && Views == null) failure = "no view available";
        if (failure != null)
        {
            Answer(() => ServiceResult.Fail(failure), callback);
            return;
        }
        Views!.ShowAchievements(PlayerAchievements(), () => Answer(ServiceResult.Ok, callback)); // checked above
    }

    /// <summary>Identifiers of the signed-in player's unlocked achievements (empty when nobody is signed in).</summary>
    public List<string> UnlockedAchievementIds()
    {
        var ids = new List<string>();
        if (_player == null) return ids;
        foreach (var a in _achievements)
            if (a.Identifier != null && FindProgress(a.Identifier)?.Unlocked == true) ids.Add(a.Identifier);
        return ids;
    }

    private List<AchievementInfo> PlayerAchievements()
    {
        var list = new List<AchievementInfo>(_achievements.Count);
        foreach (var a in _achievements)
        {
            var progress = FindProgress(a.Identifier);
            bool unlocked = progress?.Unlocked ?? false;
            list.Add(new AchievementInfo
            {
                Identifier = a.Identifier,
                Name = a.Name,
                Description = a.Description,
                TotalSteps = a.TotalSteps,
                Type = a.Type,
                CurrentSteps = unlocked ? a.TotalSteps : progress?.CurrentSteps ?? 0,
                State = unlocked ? AchievementState.Unlocked : AchievementState.Revealed,
            });
        }
        return list;
    }

    private LocalServiceState.Progress? FindProgress(string? achievementId)
    {
        if (_player == null) return null;
        foreach (var p in _state.Achievements)
            if (p.AchievementId == achievementId && p.PlayerId == SignedInId) return p;
        return null;
    }

    private LocalServiceState.Progress Progress(string achievementId)
    {
        var progress = FindProgress(achievementId);
        if (progress != null) return progress;
        progress = new LocalServiceState.Progress { AchievementId = achievementId, PlayerId = SignedInId };
        _state.Achievements.Add(progress);
        return progress;
    }

    private string? UnknownAchievement(string achievementId, out AchievementInfo? definition)
    {
        foreach (var a in _achievements)
        {
            if (a.Identifier != achievementId) continue;
            definition = a;
            return null;
        }
        definition = null;
        return "unknown achievement " + achievementId;
    }

    // ---------------------------------------------------------------- answers and the file

    private string? NotSignedIn() => _player == null ? "no player is signed in" : null;

    private void Answer(Func<ServiceResult> work, Action<ServiceResult> callback) =>
        ServiceAnswers.Post(Script.DelayFrames, () =>
        {
            var result = work();
            callback?.Invoke(result);
        });

    /// <summary>Answers with a value; <paramref name="check"/> gives an error message or null, checked when the answer is due.</summary>
    private void Answer<T>(Func<string?> check, Func<T> value, Action<ServiceResult, T> callback) =>
        ServiceAnswers.Post(Script.DelayFrames, () =>
        {
            var error = check();
            // A failed answer carries no value; callers read it only on success.
            if (error != null) callback?.Invoke(ServiceResult.Fail(error), default!);
            else callback?.Invoke(ServiceResult.Ok(), value());
        });

    private LocalServiceState LoadState()
    {
        if (_filePath == null) return new LocalServiceState();
        var status = SafeFile.TryReadText(_filePath, out var text, out var error);
        if (status == FileReadStatus.Read)
        {
            if (TryParse(text!, out var state, out error)) return state;
            // Kept for inspection rather than overwritten: a reset must never be silent.
            var aside = AtomicFile.MoveAside(_filePath);
            if (aside == null) IsReadOnly = true;
            var restored = FromBackup();
            Log.Warning("LocalGameService: " + _filePath + " is unreadable (" + error + "); "
                        + (aside != null ? "moved it aside to " + aside : "it could not be moved, so nothing is saved this run")
                        + (restored != null ? " and read the backup" : " and started with no players or scores"));
            return restored ?? new LocalServiceState();
        }
        if (status == FileReadStatus.Missing)
        {
            var restored = FromBackup();
            if (restored != null) Log.Warning("LocalGameService: " + _filePath + " is gone; read the backup " + AtomicFile.BackupPathOf(_filePath));
            return restored ?? new LocalServiceState();
        }
        // Never write over what could not be read: the players and scores in it may be whole.
        IsReadOnly = true;
        var fallback = FromBackup();
        Log.Warning("LocalGameService: cannot read " + _filePath + " (" + error + "); it is left as it is, the game runs on "
                    + (fallback != null ? "the backup" : "no saved players and scores") + " and saves nothing to it this run");
        return fallback ?? new LocalServiceState();
    }

    private LocalServiceState? FromBackup()
    {
        if (_filePath == null) return null;
        var backup = AtomicFile.BackupPathOf(_filePath);
        if (SafeFile.TryReadText(backup, out var text, out _) != FileReadStatus.Read) return null;
        return TryParse(text!, out var state, out _) ? state : null;
    }

    private bool TryParse(string text, [NotNullWhen(true)] out LocalServiceState? state, out string? error)
    {
        if (!JsonRecord.TryFromJson<LocalServiceState?>(text, out state, out error) || state == null) return false;
        state.Normalize();
        if (state.Version < LocalServiceState.SealedVersion)
        {
            int scores = state.MigrateUnsealed(_salt);
            Log.Info("LocalGameService: " + _filePath + " is from before records were sealed: " + state.Achievements.Count
                + " achievement record(s) kept and sealed, " + scores + " score(s) left to the stored best");
            return true;
        }
        int dropped = state.DropUnsigned(_salt);
        if (dropped > 0)
            Log.Warning("LocalGameService: " + dropped + " record(s) in " + _filePath + " do not match their hash (edited by hand?) and were dropped");
        return true;
    }

    private void SaveState()
    {
        if (_filePath == null || IsReadOnly) return;
        try
        {
            var dir = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _state.Sign(_salt);
            AtomicFile.WriteAllText(_filePath, JsonRecord.ToJson(_state), keepBackup: true);
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; every later change tries again.
            if (!_writeFailing) Log.Error("LocalGameService: cannot write " + _filePath + ": " + e.Message);
            _writeFailing = true;
        }
    }
}
