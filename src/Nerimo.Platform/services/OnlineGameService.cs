using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nerimo.Platform;

/// <summary>
/// The game service on a Nerimo server over its JSON HTTP API. The device makes its player id and
/// secret on first use and keeps them in the data folder; sign-in registers them (the server
/// answers the same player again for the same pair). Every request has a time-out. A score is
/// written to the data folder before it is sent and removed only when the server has taken it,
/// so a score made while the server is away or failing is sent at the next successful sign-in;
/// unlocks likewise. A failure that means the server is gone (no answer, time-out, 5xx, an
/// answer that is not the API's, refused credentials) ends the session, so the next sign-in is a
/// real one; a lost session is tried again in the background, with growing pauses. Redirects are
/// never followed: they would carry the secret to another address. Answers come on the main
/// thread, like a platform's.
/// </summary>
public sealed class OnlineGameService : ISignInClient, ILeaderboardsClient, IAchievementsClient, IDisposable
{
    public const string FileName = "online-service.json";
    public const string FallbackName = "Spieler";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Counted in UTF-16 units by CleanName, since it compares this with the builder's length.
    /// </summary>
    private const int MaxNameLength = 20;
    /// <summary>
    /// Rows asked for per board when the view opens; LoadTopScores takes its count from the caller
    /// instead.
    /// </summary>
    private const int ViewRows = 10;

    // Far beyond what the game's content has; a file with more was written by something else.
    public const int MaxQueuedBoards = 64;
    public const int MaxQueuedUnlocks = 512;

    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromMinutes(5);

    private readonly HttpClient _http;
    private readonly string? _filePath;
    private readonly string _requestedName;
    private readonly object _gate = new();
    private readonly OnlineServiceState _state;
    private bool _signedIn;
    private string? _name;
    private bool _flushing;
    private readonly bool _readOnly;
    // Why the file cannot be used (it could not be read): the run stays offline and leaves it alone.
    private string? _unusable;
    private bool _writeFailing;
    private bool _retryWanted;
    private int _retryRound;
    private CancellationTokenSource? _retry;
    private bool _disposed;

    /// <summary>Draws the leaderboard and achievement views; the host plugs in its in-window panels.</summary>
    public IServiceViews Views { get; set; } = new HeadlessServiceViews();

    public Uri ServiceUrl { get; }

    public bool IsSignedIn { get { lock (_gate) return _signedIn; } }
    /// <summary>
    /// Null while signed out, despite the non-nullable type. The session can end between a check of
    /// IsSignedIn and this read, so a caller must be ready for null.
    /// </summary>
    public string PlayerId { get { lock (_gate) return _signedIn ? _state.PlayerId! : null!; } }
    public string DisplayName { get { lock (_gate) return _signedIn ? _name! : null!; } }

    /// <summary>
    /// Raised only when the signed-in flag flips: by a sign-in from the signed-out state, by
    /// SignOut, or by Lost. Signing in again during a session does not raise it.
    /// </summary>
    public event Action? OnPlayerUpdated;

    /// <summary>The pause before the first background sign-in after the service was lost; it doubles each round, up to 5 minutes.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>True when this run writes nothing to the data folder (another instance owns it, or the file could not be read).</summary>
    public bool IsReadOnly => _readOnly || _unusable != null;

    /// <param name="serviceUrl">The server's base address (http or https).</param>
    /// <param name="dataFolder">Folder of the client's file; null keeps everything in memory.</param>
    /// <param name="displayName">The name to register with; cleaned to what the server accepts.</param>
    /// <param name="timeout">Time-out of each request (default 5 s).</param>
    /// <param name="handler">The HTTP handler (tests); null for the default one.</param>
    /// <param name="readOnly">Read the file but never write it (another instance owns the data folder).</param>
    public OnlineGameService(Uri serviceUrl, string? dataFolder, string? displayName, TimeSpan? timeout = null, HttpMessageHandler? handler = null, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(serviceUrl);
        if (!IsUsableUrl(serviceUrl)) throw new ArgumentException("the service URL must be an absolute http or https address", nameof(serviceUrl));
        ServiceUrl = serviceUrl.AbsoluteUri.EndsWith('/') ? serviceUrl : new Uri(serviceUrl.AbsoluteUri + "/");
        // A redirect would resend the secret (in the body or a header) to wherever it points.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
        {
            BaseAddress = ServiceUrl,
            Timeout = timeout ?? DefaultTimeout,
        };
        _http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        _filePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _requestedName = CleanName(displayName);
        _readOnly = readOnly;
        _state = LoadState();
        if (ServiceUrl.Scheme == Uri.UriSchemeHttp && !ServiceUrl.IsLoopback)
            Log.Warning("OnlineGameService: " + ServiceUrl.Host + " is reached over plain http; the device secret travels unencrypted (use https)");
    }


    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsUsableUrl(Uri? url) => url != null && url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// A name the server accepts, made from any text: letters, digits, single spaces and "-_."
    /// kept, the rest dropped, at most 20 characters; "Spieler" when too little is left.
    /// </summary>
    public static string CleanName(string? raw)
    {
        // Null counts as empty text and ends as the fallback name. Since chars are tested one by
        // one, a letter stored as a surrogate pair is dropped.
        var sb = new StringBuilder();
        foreach (var c in raw ?? "")
        {
            if (sb.Length >= MaxNameLength) break;
            // Unicode classes these four Hangul fillers as letters although they show as blank;
            // let through, they could make a name that looks empty.
            bool letter = char.IsLetter(c) && c is not ('\u115F' or '\u1160' or '\u3164' or '\uFFA0');
            if (letter || char.IsDigit(c) || c is '-' or '_' or '.') sb.Append(c);
            else if (c == ' ' && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        // The loop adds no leading or double space, so at most one trailing space is left to trim.
        // "A !" builds "A ", trims to "A", is shorter than 2 and gives the fallback.
        var name = sb.ToString().Trim();
        return name.Length >= 2 ? name : FallbackName;
    }

    /// <summary>Scores waiting to be sent, per board (the best unsent one).</summary>
    public IReadOnlyDictionary<string, long> PendingScores
    {
        get
        {
            // A copy made under the lock, so later queueing does not change what the caller holds.
            // ToDictionary throws on a repeated key; Queue keeps to one entry per board.
            lock (_gate) return _state.PendingScores.ToDictionary(p => p.LeaderboardId, p => p.Score);
        }
    }

    /// <summary>Unlocks waiting to be sent.</summary>
    public IReadOnlyList<string> PendingUnlocks
    {
        get { lock (_gate) return _state.PendingUnlocks.ToList(); }
    }

    // ---------------------------------------------------------------- sign-in

    public void SignIn(Action<ServiceResult> callback) => Run(SignInAsync, callback);

    private async Task<ServiceResult> SignInAsync()
    {
        if (_unusable != null) return ServiceResult.Fail(_unusable);
        // An identity this run cannot keep would leave a stray player on the boards.
        if (_readOnly && !HasIdentity()) return ServiceResult.Fail(NoKeptIdentity);
        lock (_gate) _retryWanted = true;
        EnsureIdentity();
        var reply = await SendAsync(HttpMethod.Post, "api/players", Register(), auth: false);
        if (reply.Status == HttpStatusCode.Conflict && _readOnly) return ServiceResult.Fail("the service knows this player id with another secret; " + NoKeptIdentity);
        if (reply.Status == HttpStatusCode.Conflict)
        {
            // The id belongs to another secret (a copied data folder, say): this device becomes a new player.
            Log.Warning("OnlineGameService: the service knows this player id with another secret; registering as a new player");
            lock (_gate)
            {
                _state.PlayerId = null;
                _state.Secret = null;
            }
            EnsureIdentity();
            reply = await SendAsync(HttpMethod.Post, "api/players", Register(), auth: false);
        }
        if (!reply.Result.Success)
        {
            // Only a service that is away is worth trying again; a refusal stays one.
            if (reply.Status == 0 || (int)reply.Status >= 500) ScheduleRetry();
            return reply.Result;
        }
        string name;
        try { name = reply.Body.GetProperty("name").GetString() ?? _requestedName; }
        catch (Exception e) when (IsShapeFault(e)) { return Lost("the service's answer is not the game service API"); }
        bool changed;
        lock (_gate)
        {
            changed = !_signedIn;
            _signedIn = true;
            _name = name;
            _retryRound = 0;
        }
        if (changed) Post(() => OnPlayerUpdated?.Invoke());
        _ = FlushAsync();
        return ServiceResult.Ok();
    }

    private JsonObject Register()
    {
        // Reads both values under one lock, so the id and the secret belong to the same pair.
        lock (_gate) return new JsonObject { ["playerId"] = _state.PlayerId, ["secret"] = _state.Secret, ["name"] = _requestedName };
    }

    public void SignOut(Action<ServiceResult> callback)
    {
        bool changed;
        lock (_gate)
        {
            changed = _signedIn;
            _signedIn = false;
            // A player who signed out is not signed in again behind their back.
            _retryWanted = false;
            _retry?.Cancel();
            _retry = null;
        }
        Post(() =>
        {
            if (changed) OnPlayerUpdated?.Invoke();
            callback?.Invoke(ServiceResult.Ok());
        });
    }

    private const string NoKeptIdentity = "another game owns the data folder, so a new player could not be kept; the online game service is not used this run";

    private bool HasIdentity()
    {
        lock (_gate) return !string.IsNullOrEmpty(_state.PlayerId) && !string.IsNullOrEmpty(_state.Secret);
    }

    private void EnsureIdentity()
    {
        lock (_gate)
        {
            // One half is useless without the other, so if either is missing both are made anew.
            if (!string.IsNullOrEmpty(_state.PlayerId) && !string.IsNullOrEmpty(_state.Secret)) return;
            // 16 random bytes become 32 lowercase hex digits.
            _state.PlayerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            // 32 random bytes give 44 Base64 characters, 43 without the padding. The replacements
            // switch to the URL-safe alphabet, which also fits in an HTTP header.
            _state.Secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            SaveState();
        }
    }

    /// <summary>Signs in again after a pause that doubles each round, while the session is wanted and gone.</summary>
    private void ScheduleRetry()
    {
        CancellationToken token;
        TimeSpan delay;
        lock (_gate)
        {
            if (_disposed || !_retryWanted || _signedIn || _retry != null) return;
            double factor = Math.Pow(2, Math.Min(_retryRound, 16));
            delay = TimeSpan.FromTicks((long)Math.Min(MaxRetryDelay.Ticks, RetryDelay.Ticks * factor));
            _retryRound++;
            _retry = new CancellationTokenSource();
            token = _retry.Token;
        }
        _ = Task.Run(async () =>
        {
            try { await Task.Delay(delay, token); }
            catch (OperationCanceledException) { return; }
            lock (_gate)
            {
                if (_retry?.Token != token) return;
                _retry = null;
                if (_signedIn || !_retryWanted || _disposed) return;
            }
            ServiceResult result;
            try { result = await SignInAsync(); }
            catch (Exception e) { result = ServiceResult.Fail("unexpected fault: " + e.Message); }
            if (result.Success) Log.Info("OnlineGameService: the service is back; signed in again");
        });
    }

    // ---------------------------------------------------------------- leaderboards

    public void LoadLeaderboardMetadata(Action<ServiceResult, IReadOnlyList<LeaderboardInfo>> callback) =>
        Run(async () =>
        {
            // BoardsAsync sends no credentials and does not check the session, so the check has to
            // be made here.
            if (NotSignedIn() is { } no) return (no, (IReadOnlyList<LeaderboardInfo>)Array.Empty<LeaderboardInfo>());
            var (result, boards) = await BoardsAsync();
            return (result, (IReadOnlyList<LeaderboardInfo>)boards);
        }, callback);

    public void SubmitScore(string leaderboardId, long score, long context, Action<ServiceResult> callback)
    {
        // While signed out the score is answered with a failure and is not queued; queueing covers
        // only scores submitted during a session.
        if (NotSignedIn() is { } no) { Post(() => callback?.Invoke(no)); return; }
        // Written down first: from here on the score survives a lost answer, a crash or a restart.
        Queue(leaderboardId, score);
        Run(() => SendScoreAsync(leaderboardId, score), callback);
    }

    public void LoadPlayerScore(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, Action<ServiceResult, LeaderboardScore> callback) =>
        Run(async () =>
        {
            // Success with a null score means that the player has no entry on this board.
            var (result, entry) = await OwnScoreAsync(leaderboardId);
            return (result, entry!);
        }, callback);

    public void LoadTopScores(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, int maxResults, Action<ServiceResult, IReadOnlyList<LeaderboardScore>> callback) =>
        Run(async () =>
        {
            if (NotSignedIn() is { } no) return (no, (IReadOnlyList<LeaderboardScore>)Array.Empty<LeaderboardScore>());
            // Keeps the count within 1 to 100: 0 asks for 1 row, 500 asks for 100.
            var (result, list) = await TopAsync(leaderboardId, Math.Clamp(maxResults, 1, 100));
            return (result, (IReadOnlyList<LeaderboardScore>)list);
        }, callback);

    public void ShowLeaderboard(string leaderboardId, Action<ServiceResult> callback) => ShowBoards(leaderboardId, callback);

    public void ShowAllLeaderboards(Action<ServiceResult> callback) => ShowBoards(null, callback);

    /// <summary>Loads each board's top and the player's own row, then opens the view with them.</summary>
    private void ShowBoards(string? onlyId, Action<ServiceResult> callback)
    {
        _ = Task.Run(async () =>
        {
            var result = NotSignedIn();
            var pages = new List<LeaderboardPage>();
            if (result == null)
            {
                var (boardsResult, boards) = await BoardsAsync();
                result = boardsResult.Success ? null : boardsResult;
                foreach (var board in boards)
                {
                    if (result != null) break;
                    if (board.Identifier is not { } id || (onlyId != null && id != onlyId)) continue;
                    var (topResult, top) = await TopAsync(id, ViewRows);
                    var (ownResult, own) = await OwnScoreAsync(id);
                    if (!topResult.Success) result = topResult;
                    else if (!ownResult.Success) result = ownResult;
                    else pages.Add(new LeaderboardPage { Identifier = id, Title = board.Title, Scores = top, PlayerScore = own });
                }
                if (result == null && onlyId != null && pages.Count == 0) result = ServiceResult.Fail("unknown leaderboard " + onlyId);
            }
            Post(() =>
            {
                if (result == null && Views == null) result = ServiceResult.Fail("no view available");
                if (result != null) callback?.Invoke(result);
                else Views!.ShowLeaderboards(pages, () => Post(() => callback?.Invoke(ServiceResult.Ok())));
            });
        });
    }

    /// <param name="quiet">A refusal is summed up by the caller instead of logged here.</param>
    private async Task<ServiceResult> SendScoreAsync(string leaderboardId, long score, bool quiet = false)
    {
        var reply = await SendAsync(HttpMethod.Post, "api/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/scores", new JsonObject { ["score"] = score }, auth: true);
        // Only the API's own answer confirms the score; anything else keeps it queued.
        if (reply.Result.Success && !HasObject(reply.Body, "best")) return Lost("the service's answer is not the game service API");
        if (reply.Result.Success)
        {
            // The service keeps the best per player: a best below the score sent means it was not taken.
            bool known = TryBestScore(reply.Body, out long best);
            if (!known || best < score)
            {
                var kept = "the service answered a best of " + (known ? best.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no score")
                           + " for score " + score + " on " + leaderboardId + "; the score stays queued";
                if (!quiet) Log.Warning("OnlineGameService: " + kept);
                return ServiceResult.Fail(kept);
            }
            Dequeue(leaderboardId, score);
            return reply.Result;
        }
        if (IsRefusal(reply.Status))
        {
            // Refused for good (unknown board, a score outside the service's bound): sending it again cannot help.
            Dequeue(leaderboardId, score);
            if (!quiet)
                Log.Warning("OnlineGameService: the service refused score " + score + " on " + leaderboardId + " (" + reply.Result.ErrorMessage + "); it is no longer sent, the local record keeps it");
        }
        return reply.Result;
    }

    private static bool TryBestScore(JsonElement body, out long best)
    {
        best = 0;
        return HasObject(body, "best") && body.GetProperty("best").TryGetProperty("score", out var s)
               && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out best);
    }

    /// <summary>
    /// The list is non-null in each outcome, and empty on failure; a partly read list is thrown
    /// away when a later element is malformed.
    /// </summary>
    private async Task<(ServiceResult, List<LeaderboardInfo>)> BoardsAsync()
    {
        var reply = await SendAsync(HttpMethod.Get, "api/leaderboards", null, auth: false);
        var boards = new List<LeaderboardInfo>();
        if (!reply.Result.Success) return (reply.Result, boards);
        try
        {
            foreach (var b in reply.Body.EnumerateArray())
                boards.Add(new LeaderboardInfo { Identifier = b.GetProperty("id").GetString()!, Title = b.GetProperty("name").GetString()! });
        }
        catch (Exception e) when (IsShapeFault(e)) { return (Lost("the service's answer is not the game service API"), new List<LeaderboardInfo>()); }
        return (ServiceResult.Ok(), boards);
    }

    private async Task<(ServiceResult, List<LeaderboardScore>)> TopAsync(string leaderboardId, int count)
    {
        // The count goes into the query as it is, so callers have to bound it first.
        var reply = await SendAsync(HttpMethod.Get, "api/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/top?count=" + count, null, auth: false);
        var list = new List<LeaderboardScore>();
        if (!reply.Result.Success) return (reply.Result, list);
        try
        {
            foreach (var e in reply.Body.GetProperty("entries").EnumerateArray()) list.Add(Score(e));
        }
        catch (Exception e) when (IsShapeFault(e)) { return (Lost("the service's answer is not the game service API"), new List<LeaderboardScore>()); }
        return (ServiceResult.Ok(), list);
    }

    /// <summary>
    /// Three outcomes: a failure with null, success with null when the player has no score yet, or
    /// success with the score.
    /// </summary>
    private async Task<(ServiceResult, LeaderboardScore?)> OwnScoreAsync(string leaderboardId)
    {
        if (NotSignedIn() is { } no) return (no, null);
        var reply = await SendAsync(HttpMethod.Get, "api/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/me", null, auth: true);
        if (!reply.Result.Success) return (reply.Result, null);
        try
        {
            // A missing "entry" throws and counts as a malformed answer, whereas an "entry" of
            // JSON null is a valid "no score".
            var entry = reply.Body.GetProperty("entry");
            return (ServiceResult.Ok(), entry.ValueKind == JsonValueKind.Null ? null : Score(entry));
        }
        catch (Exception e) when (IsShapeFault(e)) { return (Lost("the service's answer is not the game service API"), null); }
    }

    /// <summary>
    /// Throws on a missing property, a wrong kind or a number that does not fit, such as a rank of
    /// 2.5. Call it inside a try that filters with IsShapeFault.
    /// </summary>
    private static LeaderboardScore Score(JsonElement e) => new()
    {
        Rank = e.GetProperty("rank").GetInt32(),
        PlayerId = e.GetProperty("playerId").GetString()!,
        DisplayName = e.GetProperty("name").GetString()!,
        Value = e.GetProperty("score").GetInt64(),
    };

    // ---------------------------------------------------------------- achievements

    public void LoadAchievements(Action<ServiceResult, IReadOnlyList<AchievementInfo>> callback) =>
        Run(async () =>
        {
            var (result, list) = await AchievementsAsync();
            return (result, (IReadOnlyList<AchievementInfo>)list);
        }, callback);

    public void UnlockAchievement(string achievementId, Action<ServiceResult> callback)
    {
        // Written down first, signed in or not: the next sign-in sends it.
        lock (_gate)
        {
            if (!_state.PendingUnlocks.Contains(achievementId) && _state.PendingUnlocks.Count < MaxQueuedUnlocks)
            {
                _state.PendingUnlocks.Add(achievementId);
                SaveState();
            }
        }
        if (NotSignedIn() is { } no) { Post(() => callback?.Invoke(no)); return; }
        Run(() => SendUnlockAsync(achievementId), callback);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<ServiceResult> callback) =>
        Run(async () =>
        {
            // With nothing queued, a failure is final for this call. After a time-out the caller
            // cannot tell whether the server counted the steps.
            if (NotSignedIn() is { } no) return no;
            // Not queued: steps sent twice would count twice.
            var reply = await SendAsync(HttpMethod.Post, "api/achievements/" + Uri.EscapeDataString(achievementId) + "/increment", new JsonObject { ["steps"] = steps }, auth: true);
            return reply.Result;
        }, callback);

    public void ShowAchievements(Action<ServiceResult> callback)
    {
        _ = Task.Run(async () =>
        {
            // The session check is inside AchievementsAsync, so a signed-out call comes back as a
            // failed result and goes straight to the callback.
            var (result, list) = await AchievementsAsync();
            Post(() =>
            {
                if (result.Success && Views == null) result = ServiceResult.Fail("no view available");
                if (!result.Success) callback?.Invoke(result);
                else Views!.ShowAchievements(list, () => Post(() => callback?.Invoke(ServiceResult.Ok())));
            });
        });
    }

    private async Task<ServiceResult> SendUnlockAsync(string achievementId, bool quiet = false)
    {
        var reply = await SendAsync(HttpMethod.Post, "api/achievements/" + Uri.EscapeDataString(achievementId) + "/unlock", null, auth: true);
        if (reply.Result.Success && !(reply.Body.ValueKind == JsonValueKind.Object && reply.Body.TryGetProperty("unlocked", out var u) && u.ValueKind == JsonValueKind.True))
            return Lost("the service's answer is not the game service API");
        if (reply.Result.Success || IsRefusal(reply.Status))
        {
            lock (_gate)
            {
                if (_state.PendingUnlocks.Remove(achievementId)) SaveState();
            }
            if (!reply.Result.Success && !quiet)
                Log.Warning("OnlineGameService: the service refused the unlock of " + achievementId + " (" + reply.Result.ErrorMessage + "); it is no longer sent");
        }
        return reply.Result;
    }

    private async Task<(ServiceResult, List<AchievementInfo>)> AchievementsAsync()
    {
        var list = new List<AchievementInfo>();
        if (NotSignedIn() is { } no) return (no, list);
        var reply = await SendAsync(HttpMethod.Get, "api/achievements", null, auth: true);
        if (!reply.Result.Success) return (reply.Result, list);
        try
        {
            foreach (var a in reply.Body.EnumerateArray())
            {
                // The server's flag alone decides the state: what is not unlocked is reported as
                // Revealed, whatever its step count.
                bool unlocked = a.GetProperty("unlocked").GetBoolean();
                list.Add(new AchievementInfo
                {
                    Identifier = a.GetProperty("id").GetString()!,
                    Name = a.GetProperty("name").GetString()!,
                    Description = a.GetProperty("description").GetString() ?? "",
                    CurrentSteps = a.GetProperty("currentSteps").GetInt32(),
                    TotalSteps = a.GetProperty("totalSteps").GetInt32(),
                    Type = a.GetProperty("incremental").GetBoolean() ? AchievementType.Incremental : AchievementType.Standard,
                    State = unlocked ? AchievementState.Unlocked : AchievementState.Revealed,
                });
            }
        }
        catch (Exception e) when (IsShapeFault(e)) { return (Lost("the service's answer is not the game service API"), new List<AchievementInfo>()); }
        return (ServiceResult.Ok(), list);
    }

    // ---------------------------------------------------------------- the queue

    private void Queue(string leaderboardId, long score)
    {
        lock (_gate)
        {
            var pending = _state.PendingScores.Find(p => p.LeaderboardId == leaderboardId);
            // The service keeps the best per board, so only the best unsent score matters.
            if (pending == null)
            {
                if (_state.PendingScores.Count >= MaxQueuedBoards) return;
                _state.PendingScores.Add(new OnlineServiceState.PendingScore { LeaderboardId = leaderboardId, Score = score });
            }
            else if (score > pending.Score) pending.Score = score;
            else return;
            SaveState();
        }
    }

    private void Dequeue(string leaderboardId, long score)
    {
        // If 450 is queued while 300 is being sent, confirming 300 leaves 450 in place. Confirming
        // 450 also clears a 300, because the test is "at most" and not "equal".
        lock (_gate)
        {
            // A higher score queued while this one was under way stays.
            if (_state.PendingScores.RemoveAll(p => p.LeaderboardId == leaderboardId && p.Score <= score) > 0) SaveState();
        }
    }

    /// <summary>Sends what is waiting, one after another, until done or until the service fails.</summary>
    private async Task FlushAsync()
    {
        List<OnlineServiceState.PendingScore> scores;
        List<string> unlocks;
        lock (_gate)
        {
            if (_flushing) return;
            _flushing = true;
            scores = _state.PendingScores.Select(p => new OnlineServiceState.PendingScore { LeaderboardId = p.LeaderboardId, Score = p.Score }).ToList();
            unlocks = _state.PendingUnlocks.ToList();
        }
        int sent = 0, refused = 0, unconfirmed = 0;
        string? firstRefusal = null, firstUnconfirmed = null;
        // The refusals of one flush make one line, however long the queue.
        try
        {
            foreach (var p in scores)
            {
                var result = await SendScoreAsync(p.LeaderboardId, p.Score, quiet: true);
                if (result.Success) sent++;
                else if (!IsSignedIn) return;
                else if (!PendingScoresContain(p.LeaderboardId)) { refused++; firstRefusal ??= "score " + p.Score + " on " + p.LeaderboardId + ": " + result.ErrorMessage; }
                else { unconfirmed++; firstUnconfirmed ??= result.ErrorMessage; }
            }
            foreach (var id in unlocks)
            {
                var result = await SendUnlockAsync(id, quiet: true);
                if (result.Success) sent++;
                else if (!IsSignedIn) return;
                else if (!PendingUnlocksContain(id)) { refused++; firstRefusal ??= "the unlock of " + id + ": " + result.ErrorMessage; }
            }
        }
        finally
        {
            lock (_gate) _flushing = false;
            if (sent > 0) Log.Info("OnlineGameService: sent " + sent + " waiting score(s) and unlock(s)");
            if (unconfirmed > 0) Log.Warning("OnlineGameService: " + unconfirmed + " waiting score(s) were not confirmed and stay queued (first: " + firstUnconfirmed + ")");
            if (refused > 0)
                Log.Warning("OnlineGameService: the service refused " + refused + " waiting score(s) and unlock(s), which are no longer sent (first: " + firstRefusal + "); the local records keep the scores");
        }
    }

    private bool PendingScoresContain(string leaderboardId)
    {
        lock (_gate) return _state.PendingScores.Exists(p => p.LeaderboardId == leaderboardId);
    }

    private bool PendingUnlocksContain(string id)
    {
        lock (_gate) return _state.PendingUnlocks.Contains(id);
    }

    // ---------------------------------------------------------------- HTTP

    private readonly record struct Reply(ServiceResult Result, HttpStatusCode Status, JsonElement Body);

    // Bodies are built as nodes, so no serializer metadata is needed for them.
    private async Task<Reply> SendAsync(HttpMethod method, string path, JsonObject? body, bool auth)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (auth)
        {
            lock (_gate)
            {
                request.Headers.Add("X-Player-Id", _state.PlayerId);
                request.Headers.Add("X-Player-Secret", _state.Secret);
            }
        }
        HttpResponseMessage response;
        string text;
        try
        {
            response = await _http.SendAsync(request);
            text = await response.Content.ReadAsStringAsync();
        }
        catch (TaskCanceledException)
        {
            return new Reply(Lost("the service did not answer within " + _http.Timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s"), 0, default);
        }
        catch (HttpRequestException e)
        {
            return new Reply(Lost("cannot reach the service: " + e.Message), 0, default);
        }
        using (response)
        {
            int status = (int)response.StatusCode;
            if (status >= 300 && status < 400)
            {
                // Following it would hand the player's secret to whatever the answer points at.
                var where = response.Headers.Location is { } to && to.IsAbsoluteUri ? " to " + to.Host : "";
                var refused = "the service answered " + status + " (a redirect" + where + "); redirects are not followed with the player's secret, so the session ends";
                Log.Warning("OnlineGameService: " + refused);
                return new Reply(Lost(refused, logged: true), response.StatusCode, default);
            }
            JsonElement json;
            try { json = JsonDocument.Parse(text).RootElement.Clone(); }
            catch (JsonException)
            {
                return new Reply(Lost("the service answered " + (int)response.StatusCode + " with something that is not JSON"), response.StatusCode, default);
            }
            if (response.IsSuccessStatusCode) return new Reply(ServiceResult.Ok(), response.StatusCode, json);
            string code = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "error";
            var message = "the service answered " + (int)response.StatusCode + " " + code;
            bool lost = (int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.Unauthorized;
            return new Reply(lost ? Lost(message) : ServiceResult.Fail(message), response.StatusCode, json);
        }
    }

    /// <summary>A failure that means the session is over: the next sign-in has to reach the service again.</summary>
    private ServiceResult Lost(string message, bool logged = false)
    {
        bool changed;
        lock (_gate)
        {
            changed = _signedIn;
            _signedIn = false;
        }
        if (changed)
        {
            if (!logged) Log.Warning("OnlineGameService: lost the service (" + message + "); scores are kept until the next sign-in");
            Post(() => OnPlayerUpdated?.Invoke());
            ScheduleRetry();
        }
        return ServiceResult.Fail(message);
    }

    /// <summary>Answers that say the request itself is wrong, so sending it again cannot help.</summary>
    private static bool IsRefusal(HttpStatusCode status) =>
        status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound or HttpStatusCode.Conflict or HttpStatusCode.UnprocessableEntity;

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on an element that is not an object.
    /// </summary>
    private static bool HasObject(JsonElement json, string property) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.Object;

    /// <summary>
    /// What JsonElement throws for a wrong kind, a missing property or a number out of range. Other
    /// exceptions pass through the filters; under Run they become an "unexpected fault" and the
    /// session stays.
    /// </summary>
    private static bool IsShapeFault(Exception e) => e is InvalidOperationException or KeyNotFoundException or FormatException or JsonException;

    /// <summary>
    /// Null means go ahead, so callers write "is { } no" to pick up the failure and return it.
    /// </summary>
    private ServiceResult? NotSignedIn() => IsSignedIn ? null : ServiceResult.Fail("no player is signed in");

    /// <summary>
    /// Callbacks and OnPlayerUpdated both leave the class through here, so pool threads do not call
    /// the game's code directly.
    /// </summary>
    private static void Post(Action answer) => ServiceAnswers.Post(0, answer);

    private static void Run(Func<Task<ServiceResult>> work, Action<ServiceResult> callback) =>
        _ = Task.Run(async () =>
        {
            ServiceResult result;
            // Nobody awaits the task, so an exception not caught here would go unseen and the
            // callback would get no answer.
            try { result = await work(); }
            catch (Exception e) { result = ServiceResult.Fail("unexpected fault: " + e.Message); }
            Post(() => callback?.Invoke(result));
        });

    private static void Run<T>(Func<Task<(ServiceResult, T)>> work, Action<ServiceResult, T> callback) =>
        _ = Task.Run(async () =>
        {
            (ServiceResult, T) answer;
            // On an unexpected fault the second value is the type's default, null for a list, so a
            // callback must look at the result first.
            try { answer = await work(); }
            catch (Exception e) { answer = (ServiceResult.Fail("unexpected fault: " + e.Message), default!); }
            Post(() => callback?.Invoke(answer.Item1, answer.Item2));
        });

    // ---------------------------------------------------------------- the file

    private OnlineServiceState LoadState()
    {
        if (_filePath == null) return new OnlineServiceState();
        var status = SafeFile.TryReadText(_filePath, out var text, out var error);
        if (status == FileReadStatus.Missing) return new OnlineServiceState();
        if (status != FileReadStatus.Read)
        {
            // The player's identity may be whole in there: never replace it, play offline instead.
            // Said once in full below; the sign-in's answer only points at it.
            _unusable = FileName + " cannot be read; the online game service is not used this run";
            Log.Warning("OnlineGameService: " + _filePath + " cannot be read (" + error + "); it is left as it is, and the game plays offline this run");
            return new OnlineServiceState();
        }
        if (JsonRecord.TryFromJson<OnlineServiceState>(text!, out var state, out error) && state != null)
        {
            state.Normalize();
            int dropped = state.Bound(MaxQueuedBoards, MaxQueuedUnlocks);
            if (dropped > 0) Log.Warning("OnlineGameService: " + _filePath + " held " + dropped + " more waiting item(s) than the game can make; they were dropped");
            return state;
        }
        if (_readOnly)
        {
            _unusable = FileName + " cannot be read; the online game service is not used this run";
            Log.Warning("OnlineGameService: " + _filePath + " is unreadable (" + error + "); another instance owns the data folder, so it is left as it is and this run plays offline");
            return new OnlineServiceState();
        }
        var aside = AtomicFile.MoveAside(_filePath);
        if (aside == null)
        {
            _unusable = FileName + " cannot be read; the online game service is not used this run";
            Log.Warning("OnlineGameService: " + _filePath + " is unreadable (" + error + ") and could not be moved aside; it is left as it is, and the game plays offline this run");
            return new OnlineServiceState();
        }
        Log.Warning("OnlineGameService: " + _filePath + " is unreadable (" + error + "); moved it aside to " + aside + " and started as a new player");
        return new OnlineServiceState();
    }

    /// <summary>Writes the file; call with <see cref="_gate"/> held.</summary>
    private void SaveState()
    {
        if (_filePath == null || IsReadOnly) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            // It holds the device secret: only the player may read it, from the first byte on.
            AtomicFile.WriteAllText(_filePath, JsonRecord.ToJson(_state), mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (_writeFailing) Log.Info("OnlineGameService: " + _filePath + " is written again");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; every later change tries again.
            if (!_writeFailing) Log.Error("OnlineGameService: cannot write " + _filePath + ": " + e.Message);
            _writeFailing = true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _retry?.Cancel();
            _retry = null;
        }
        _http.Dispose();
    }
}
