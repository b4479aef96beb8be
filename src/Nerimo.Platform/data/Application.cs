namespace Nerimo.Platform;

/// <summary>Facts about the running application and a few requests to the host.</summary>
public static class Application
{
    /// <summary>The release number: every assembly carries the one set for the build.</summary>
    public static string Version = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public static string ProductName = "Nerimo";
    public static string Identifier = "app.nerimo.game";
    public static int TargetFrameRate = 60;

    public static RuntimePlatform Platform =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>True while the game runs (false in editor-like tools); the game always runs.</summary>
    public static bool IsPlaying = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>Where the game keeps its files (settings, service data, shared pictures).</summary>
    public static string DataPath = DefaultDataPath();

    /// <summary>Opens URLs; the host plugs in the system browser. Called with the URL as one argument.</summary>
    public static Action<string>? UrlOpener;

    public static event Action? Quitting;

    /// <summary>False while the window is in the background or minimised (hosts without a window stay true).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised on the frame thread when <see cref="IsFocused"/> changes.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The host tells whether its window has the focus and is shown.</summary>
    public static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error("Application: focus listener failed: " + e); }
    }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application: quit requested");
        Quitting?.Invoke();
    }

    /// <summary>Clears the quit request (for tests and for hosts that run several sessions).</summary>
    public static void ResetQuit() => QuitRequested = false;

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("Application: OpenURL without a URL"); return; }
        if (UrlOpener == null) { Log.Info("Application: would open " + url); return; }
        UrlOpener(url);
    }

    /// <summary>The device language from the environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).</summary>
    public static SystemLanguage SystemLanguage = DetectLanguage();

    public static SystemLanguage DetectLanguage()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s) || s == "C" || s == "POSIX") continue;
            var code = s.Split(':')[0].Split('_', '.', '-')[0].ToLowerInvariant();
            return code switch
            {
                "de" => SystemLanguage.German,
                "en" => SystemLanguage.English,
                "fr" => SystemLanguage.French,
                "es" => SystemLanguage.Spanish,
                "it" => SystemLanguage.Italian,
                "nl" => SystemLanguage.Dutch,
                "pl" => SystemLanguage.Polish,
                "pt" => SystemLanguage.Portuguese,
                _ => SystemLanguage.Unknown,
            };
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>$NERIMO_DATA_DIR, else $XDG_DATA_HOME/nerimo, else ~/.local/share/nerimo.</summary>
    public static string DefaultDataPath() =>
        DefaultDataPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same from the given environment and home folder. A relative XDG_DATA_HOME is ignored, as the XDG rule says.</summary>
    public static string DefaultDataPath(Func<string, string?> environment, string home)
    {
        var env = environment("NERIMO_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, "nerimo");
    }
}
