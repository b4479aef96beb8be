namespace Nerimo.Platform;

/// <summary>
/// Plays named sound groups and named music playlists through an <see cref="IAudioBackend"/>.
/// Music volume fades run on game time, advanced by <see cref="Update"/>. Unknown names are
/// logged once each and otherwise ignored. Songs may arrive after start-up
/// (<see cref="AddSongWhenReady"/>): playlists and fades asked for meanwhile apply once they do.
/// </summary>
public sealed class AudioManager : IDisposable
{
    private readonly IAudioBackend _backend;
    private readonly Random _random;
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Song> _songs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Playlist> _playlists = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedGroups = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedPlaylists = new(StringComparer.Ordinal);

    // Sounds made on other threads; only the main thread reads these lists and loads them.
    private readonly List<PendingGroup> _pendingGroups = new();
    private readonly List<PendingSong> _pendingSongs = new();
    private readonly HashSet<string> _expectedSongs = new(StringComparer.Ordinal);
    private bool _disposed;

    private Playlist? _playlist;
    private int _songIndex;
    private double _songElapsed;

    private float _musicVolume = 1f;
    private float _musicLevel = 1f;
    private float _effectsLevel = 1f;
    private bool _musicEnabled = true;
    private bool _fading;
    private float _fadeFrom;
    private float _fadeTarget;
    private double _fadeDuration;
    private double _fadeElapsed;
    private Action? _fadeDone;

    /// <summary>The manager the game talks to; the host sets it at start-up.</summary>
    public static AudioManager? Instance { get; set; }

    public AudioManager(IAudioBackend backend, int seed = 1)
        : this(backend, new Random(seed))
    {
    }

    public AudioManager(IAudioBackend backend, Random random)
    {
        _backend = backend ?? new SilentAudioBackend();
        _random = random ?? new Random(1);
    }

    public IAudioBackend Backend => _backend;

    /// <summary>When off, <see cref="PlaySound"/> plays nothing; sounds already playing go on.</summary>
    public bool SoundEnabled { get; set; } = true;

    /// <summary>When off, music is muted; the playlist keeps running so it can come back in place.</summary>
    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>Music volume from 0 to 1. Setting it cancels a running fade.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _fading = false;
            _fadeDone = null;
            _musicVolume = Clamp01(value);
            ApplyMusicVolume();
        }
    }

    /// <summary>
    /// The player's music slider, 0 to 1. It scales every music volume, fades included, so a fade
    /// to 1 lands on the slider's level.
    /// </summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = Clamp01(value);
            ApplyMusicVolume();
        }
    }

    /// <summary>The player's effects slider, 0 to 1; it scales the volume of every sound played after.</summary>
    public float EffectsLevel
    {
        get => _effectsLevel;
        set => _effectsLevel = Clamp01(value);
    }

    /// <summary>True while a volume fade is under way.</summary>
    public bool IsFading => _fading;

    /// <summary>Name of the playlist that is running (possibly silently), or null.</summary>
    public string? CurrentPlaylist => _playlist?.Name;

    /// <summary>Name of the song that is running, or null.</summary>
    public string? CurrentSong => _playlist == null || _playlist.Songs.Count == 0 ? null : _playlist.Songs[_songIndex].Name;

    public bool HasGroup(string group) => group != null && _groups.ContainsKey(group);

    public bool HasPlaylist(string name) => name != null && _playlists.ContainsKey(name);

    /// <summary>
    /// Number of songs and sound groups handed in with <see cref="AddSongWhenReady"/> or
    /// <see cref="AddGroupWhenReady"/> and not loaded yet.
    /// </summary>
    public int PendingCount => _pendingSongs.Count + _pendingGroups.Count;

    /// <summary>The group of that name, or null.</summary>
    public SoundGroup? GetGroup(string group) => group != null && _groups.TryGetValue(group, out var g) ? g : null;

    /// <summary>Adds a group, or adds variations to the group of that name.</summary>
    public SoundGroup? AddGroup(string name, float volume, float pitch, int sampleRate, params short[][]? variations)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AudioManager: sound group without a name ignored");
            return null;
        }
        if (_disposed) return null;
        if (!_groups.TryGetValue(name, out var group))
        {
            group = new SoundGroup(name, volume, pitch);
            _groups.Add(name, group);
        }
        if (variations == null) return group;
        foreach (var samples in variations)
        {
            if (samples == null || samples.Length == 0)
            {
                Log.Warning("AudioManager: empty variation ignored in sound group: " + name);
                continue;
            }
            int handle = _backend.LoadSound(name, group.Handles.Count, samples, sampleRate);
            group.Handles.Add(handle);
        }
        return group;
    }

    /// <summary>
    /// Adds a group whose variations are still being made (on any thread). The group exists at
    /// once and plays nothing until the first <see cref="Update"/> after they are done loads them.
    /// </summary>
    public SoundGroup? AddGroupWhenReady(string name, float volume, float pitch, int sampleRate, Task<short[][]> variations)
    {
        if (string.IsNullOrEmpty(name) || variations == null || sampleRate <= 0)
        {
            Log.Warning("AudioManager: invalid sound group ignored: " + name);
            return null;
        }
        if (_disposed) return null;
        foreach (var pending in _pendingGroups)
        {
            if (pending.Name != name) continue;
            Log.Warning("AudioManager: sound group already on its way, ignored: " + name);
            return GetGroup(name);
        }
        var group = AddGroup(name, volume, pitch, sampleRate, null);
        _pendingGroups.Add(new PendingGroup(name, variations, sampleRate));
        return group;
    }

    /// <summary>Loads a music piece under a name for use in playlists.</summary>
    public Song? AddSong(string name, short[] samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(name) || samples == null || samples.Length == 0 || sampleRate <= 0)
        {
            Log.Warning("AudioManager: invalid song ignored: " + name);
            return null;
        }
        if (_disposed) return null;
        var song = new Song(name, _backend.LoadMusic(name, samples, sampleRate), samples.Length / (float)sampleRate);
        _songs[name] = song;
        if (_expectedSongs.Remove(name)) JoinPlaylists(song);
        return song;
    }

    /// <summary>
    /// Takes a song whose samples are still being made (on any thread). Playlists may name it at
    /// once; it is loaded on the main thread by the first <see cref="Update"/> after it is done,
    /// and a playlist already asked for starts playing then.
    /// </summary>
    public void AddSongWhenReady(string name, Task<short[]> samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(name) || samples == null || sampleRate <= 0)
        {
            Log.Warning("AudioManager: invalid song ignored: " + name);
            return;
        }
        if (_disposed) return;
        if (!_expectedSongs.Add(name))
        {
            Log.Warning("AudioManager: song already on its way, ignored: " + name);
            return;
        }
        _pendingSongs.Add(new PendingSong(name, samples, sampleRate));
    }

    /// <summary>
    /// Blocks until every song and group handed in to be made elsewhere is done (or the timeout
    /// in milliseconds runs out), then loads them. Call on the main thread. Returns true when
    /// nothing is left pending.
    /// </summary>
    public bool WaitForPendingAudio(int timeoutMilliseconds = Timeout.Infinite)
    {
        if (PendingCount == 0) return true;
        var tasks = new List<Task>(PendingCount);
        foreach (var pending in _pendingGroups) tasks.Add(pending.Variations);
        foreach (var pending in _pendingSongs) tasks.Add(pending.Samples);
        try { Task.WaitAll(tasks.ToArray(), timeoutMilliseconds); }
        catch (AggregateException) { } // each failure is logged when its sound is taken in
        LoadFinishedGroups();
        LoadFinishedSongs(int.MaxValue);
        return PendingCount == 0;
    }

    /// <summary>Defines a playlist from songs added before; unknown songs are left out with a warning.</summary>
    public Playlist? AddPlaylist(string name, params string[] songs)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AudioManager: playlist without a name ignored");
            return null;
        }
        var playlist = new Playlist(name);
        if (songs != null)
        {
            foreach (var songName in songs)
            {
                if (songName != null && _songs.TryGetValue(songName, out var song))
                {
                    playlist.Songs.Add(song);
                    playlist.SongNames.Add(songName);
                }
                else if (songName != null && _expectedSongs.Contains(songName)) playlist.SongNames.Add(songName);
                else Log.Warning("AudioManager: unknown song in playlist " + name + ": " + songName);
            }
        }
        _playlists[name] = playlist;
        return playlist;
    }

    /// <summary>
    /// Plays the group once with a random variation. The volume and pitch are multiplied by the
    /// group's own (and its random pitch spread), the volume also by <see cref="EffectsLevel"/>.
    /// An empty name plays nothing.
    /// </summary>
    public void PlaySound(string? group, float volume = 1f, float? pitch = null)
    {
        if (!SoundEnabled || string.IsNullOrEmpty(group)) return;
        var g = Resolve(group);
        if (g == null || g.Handles.Count == 0) return;

        float p = pitch ?? 1f;
        if (!(p > 0f) || float.IsInfinity(p))
        {
            Log.Warning("AudioManager: invalid pitch for sound group " + group + ", playing at normal pitch");
            p = 1f;
        }
        PruneVoices(g);
        int variation = g.Handles.Count == 1 ? 0 : _random.Next(g.Handles.Count);
        if (g.PitchSpreadCents > 0f) p *= MathF.Pow(2f, g.PitchSpreadCents * (2f * (float)_random.NextDouble() - 1f) / 1200f);
        int voice = _backend.Play(g.Handles[variation], Clamp01(Clamp01(volume) * g.Volume * _effectsLevel), p * g.Pitch);
        if (voice >= 0) g.Voices.Add(voice);
    }

    /// <summary>Stops every playing instance of the group, whatever the sound switch says.</summary>
    public void StopSound(string? group)
    {
        if (string.IsNullOrEmpty(group)) return;
        var g = Resolve(group);
        if (g == null) return;
        for (int i = 0; i < g.Voices.Count; i++) _backend.Stop(g.Voices[i]);
        g.Voices.Clear();
    }

    /// <summary>Number of voices of the group that are still sounding.</summary>
    public int PlayingCount(string group)
    {
        var g = GetGroup(group);
        if (g == null) return 0;
        PruneVoices(g);
        return g.Voices.Count;
    }

    /// <summary>Starts the playlist from its first song, also when it is the one running.</summary>
    public void PlayPlaylist(string name)
    {
        var playlist = ResolvePlaylist(name);
        if (playlist == null) return;
        StartPlaylist(playlist);
    }

    /// <summary>Switches to the playlist; one that is already running goes on undisturbed.</summary>
    public void ChangePlaylist(string name)
    {
        var playlist = ResolvePlaylist(name);
        if (playlist == null || playlist == _playlist) return;
        StartPlaylist(playlist);
    }

    /// <summary>Stops the music altogether.</summary>
    public void StopMusic()
    {
        _playlist = null;
        _backend.StopMusic();
    }

    /// <summary>
    /// Fades the music volume from where it is to the target over the duration in game time,
    /// then calls <paramref name="onDone"/> once. A new fade or setting <see cref="MusicVolume"/>
    /// replaces a running fade, whose callback is then dropped. A duration of 0 or less applies
    /// the target at once.
    /// </summary>
    public void FadeMusicVolume(float target, float duration, Action? onDone = null)
    {
        target = Clamp01(target);
        if (!(duration > 0f) || float.IsInfinity(duration))
        {
            _fading = false;
            _fadeDone = null;
            _musicVolume = target;
            ApplyMusicVolume();
            onDone?.Invoke();
            return;
        }
        _fading = true;
        _fadeFrom = _musicVolume;
        _fadeTarget = target;
        _fadeDuration = duration;
        _fadeElapsed = 0;
        _fadeDone = onDone;
    }

    /// <summary>Advances fades, the playlist and the back end by one frame of game time.</summary>
    public void Update(float deltaTime)
    {
        if (_disposed) return;
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;

        // Short sounds load as they come; songs one per frame, as loading a long piece takes a moment.
        if (_pendingGroups.Count > 0) LoadFinishedGroups();
        if (_pendingSongs.Count > 0) LoadFinishedSongs(1);

        if (_fading)
        {
            _fadeElapsed += deltaTime;
            // The tolerance absorbs float rounding of summed frame times, so a fade of n fixed
            // steps ends on the n-th step and not one frame late.
            if (_fadeElapsed >= _fadeDuration - 1e-6 * (1.0 + _fadeDuration))
            {
                _fading = false;
                _musicVolume = _fadeTarget;
                ApplyMusicVolume();
                var done = _fadeDone;
                _fadeDone = null;
                done?.Invoke();
            }
            else
            {
                float t = (float)(_fadeElapsed / _fadeDuration);
                _musicVolume = _fadeFrom + (_fadeTarget - _fadeFrom) * t;
                ApplyMusicVolume();
            }
        }

        // A single song loops in the back end; longer playlists move on when a song has run out.
        if (_playlist != null && _playlist.Songs.Count > 1)
        {
            _songElapsed += deltaTime;
            var song = _playlist.Songs[_songIndex];
            if (_songElapsed >= song.Duration)
            {
                _songElapsed -= song.Duration;
                _songIndex = (_songIndex + 1) % _playlist.Songs.Count;
                _backend.StartMusic(_playlist.Songs[_songIndex].Handle);
            }
        }

        _backend.Update(deltaTime);
    }

    /// <summary>Closes the back end. Sounds still being made are dropped when they finish.</summary>
    public void Dispose()
    {
        if (Instance == this) Instance = null;
        if (_disposed) return;
        _disposed = true;
        _pendingGroups.Clear();
        _pendingSongs.Clear();
        _expectedSongs.Clear();
        _backend.Dispose();
    }

    private void LoadFinishedGroups()
    {
        for (int i = _pendingGroups.Count - 1; i >= 0; i--)
        {
            var pending = _pendingGroups[i];
            if (!pending.Variations.IsCompleted) continue;
            _pendingGroups.RemoveAt(i);
            var group = GetGroup(pending.Name);
            if (pending.Variations.IsCompletedSuccessfully && pending.Variations.Result != null)
            {
                if (group != null) AddGroup(pending.Name, group.Volume, group.Pitch, pending.SampleRate, pending.Variations.Result);
                continue;
            }
            var error = pending.Variations.Exception?.GetBaseException().Message ?? "no samples";
            Log.Error("AudioManager: sound group could not be made: " + pending.Name + ": " + error);
        }
    }

    private void LoadFinishedSongs(int max)
    {
        for (int i = 0; i < _pendingSongs.Count && max > 0;)
        {
            var pending = _pendingSongs[i];
            if (!pending.Samples.IsCompleted)
            {
                i++;
                continue;
            }
            _pendingSongs.RemoveAt(i);
            max--;
            if (pending.Samples.IsCompletedSuccessfully && pending.Samples.Result is { Length: > 0 } samples)
            {
                AddSong(pending.Name, samples, pending.SampleRate);
                continue;
            }
            var error = pending.Samples.Exception?.GetBaseException().Message ?? "no samples";
            Log.Error("AudioManager: song could not be made: " + pending.Name + ": " + error);
            _expectedSongs.Remove(pending.Name);
            if (_playlist != null && _playlist.Songs.Count == 0 && !IsWaiting(_playlist))
                Log.Warning("AudioManager: playlist has no songs: " + _playlist.Name);
        }
    }

    // Puts a song that arrived late into the playlists that name it, in their defined order.
    private void JoinPlaylists(Song song)
    {
        foreach (var playlist in _playlists.Values) Rejoin(playlist, song);
        // A running playlist that was since replaced under its name still gets its song.
        if (_playlist != null && (!_playlists.TryGetValue(_playlist.Name, out var named) || named != _playlist))
            Rejoin(_playlist, song);
    }

    private void Rejoin(Playlist playlist, Song song)
    {
        if (!playlist.SongNames.Contains(song.Name)) return;
        var running = playlist == _playlist && playlist.Songs.Count > 0 ? playlist.Songs[_songIndex] : null;
        playlist.Songs.Clear();
        foreach (var songName in playlist.SongNames)
            if (_songs.TryGetValue(songName, out var s)) playlist.Songs.Add(s);
        if (playlist != _playlist) return;
        if (running != null)
        {
            _songIndex = Math.Max(0, playlist.Songs.IndexOf(running));
            return;
        }
        // The playlist was asked for while it had nothing to play: it starts now, at the volume
        // any fade asked for meanwhile has reached.
        _songIndex = 0;
        _songElapsed = 0;
        _backend.StartMusic(playlist.Songs[0].Handle);
        ApplyMusicVolume();
    }

    private bool IsWaiting(Playlist playlist)
    {
        foreach (var songName in playlist.SongNames)
            if (_expectedSongs.Contains(songName)) return true;
        return false;
    }

    private void StartPlaylist(Playlist playlist)
    {
        _playlist = playlist;
        _songIndex = 0;
        _songElapsed = 0;
        if (playlist.Songs.Count == 0)
        {
            if (!IsWaiting(playlist)) Log.Warning("AudioManager: playlist has no songs: " + playlist.Name);
            _backend.StopMusic();
            return;
        }
        _backend.StartMusic(playlist.Songs[0].Handle);
        ApplyMusicVolume();
    }

    private void ApplyMusicVolume() => _backend.SetMusicVolume(_musicEnabled ? _musicVolume * _musicLevel * _duck : 0f);

    private float _duck = 1f;

    /// <summary>Music held down to this share (0 to 1) on top of every other level, e.g. while the window is in the background.</summary>
    public float MusicDuck
    {
        get => _duck;
        set
        {
            _duck = Clamp01(value);
            ApplyMusicVolume();
        }
    }

    private void PruneVoices(SoundGroup g)
    {
        for (int i = g.Voices.Count - 1; i >= 0; i--)
            if (!_backend.IsPlaying(g.Voices[i])) g.Voices.RemoveAt(i);
    }

    private SoundGroup? Resolve(string group)
    {
        if (_groups.TryGetValue(group, out var g)) return g;
        if (_warnedGroups.Add(group)) Log.Warning("AudioManager: unknown sound group: " + group);
        return null;
    }

    private Playlist? ResolvePlaylist(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_playlists.TryGetValue(name, out var p)) return p;
        if (_warnedPlaylists.Add(name)) Log.Warning("AudioManager: unknown playlist: " + name);
        return null;
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
