using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// The window as the player left it: size, position, maximised and fullscreen are kept in the
/// settings and put back at the next start, the position moved onto a monitor that is still there.
/// F11 and Alt+Enter switch borderless fullscreen on and off.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y";
    public const string MaximizedKey = "window.maximized", FullscreenKey = "window.fullscreen";

    // At least this much of the window's top strip must lie on a monitor for the player to grab it.
    private const int GrabMargin = 64;

    private int _width, _height, _x, _y;
    private bool _known, _maximized;

    /// <summary>True while borderless fullscreen is on.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Puts the stored placement back on the open window; flags given on the command line win.</summary>
    public void Restore(SettingsStore settings, HostOptions options)
    {
        if (!options.SizeGiven && settings.HasKey(WidthKey) && settings.HasKey(HeightKey))
        {
            int w = Math.Clamp(settings.GetInt(WidthKey), HostCommandLine.MinWindowSide, HostCommandLine.MaxWindowSide);
            int h = Math.Clamp(settings.GetInt(HeightKey), HostCommandLine.MinWindowSide, HostCommandLine.MaxWindowSide);
            Raylib.SetWindowSize(w, h);
        }
        if (settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            var monitors = Monitors();
            var at = ClampToMonitors(settings.GetInt(XKey), settings.GetInt(YKey), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), monitors);
            Raylib.SetWindowPosition(at.X, at.Y);
        }
        if (!options.SizeGiven && settings.GetInt(MaximizedKey) == 1) Raylib.MaximizeWindow();
        bool fullscreen = options.Fullscreen ?? settings.GetInt(FullscreenKey) == 1;
        Track();
        if (fullscreen) ToggleFullscreen();
    }

    /// <summary>Per frame: remembers the windowed placement, so leaving fullscreen or the game keeps it.</summary>
    public void Track()
    {
        if (Fullscreen || Raylib.IsWindowState(ConfigFlags.MinimizedWindow)) return;
        _maximized = Raylib.IsWindowState(ConfigFlags.MaximizedWindow);
        if (_maximized) return;
        var p = Raylib.GetWindowPosition();
        _x = (int)p.X;
        _y = (int)p.Y;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        _known = true;
    }

    public void ToggleFullscreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        Log.Info("Host: " + (Fullscreen ? "fullscreen" : "windowed"));
    }

    /// <summary>Writes the last windowed placement and the fullscreen and maximised states into the settings.</summary>
    public void Save(SettingsStore settings)
    {
        Track();
        if (_known)
        {
            settings.SetInt(WidthKey, _width);
            settings.SetInt(HeightKey, _height);
            settings.SetInt(XKey, _x);
            settings.SetInt(YKey, _y);
        }
        settings.SetInt(MaximizedKey, _maximized ? 1 : 0);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>
    /// The stored top-left corner where enough of the window's top lies on a monitor; otherwise the
    /// window is moved fully onto the monitor nearest to where it was (the first one without monitors).
    /// </summary>
    public static (int X, int Y) ClampToMonitors(int x, int y, int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return (x, y);
        foreach (var m in monitors)
        {
            int overlapX = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            bool topOn = y >= m.Y && y + GrabMargin / 2 <= m.Y + m.Height;
            if (topOn && overlapX >= Math.Min(GrabMargin, width)) return (x, y);
        }
        var best = monitors[0];
        long bestDistance = long.MaxValue;
        foreach (var m in monitors)
        {
            long dx = (long)Math.Clamp(x, m.X, m.X + m.Width) - x, dy = (long)Math.Clamp(y, m.Y, m.Y + m.Height) - y;
            if (dx * dx + dy * dy < bestDistance) { bestDistance = dx * dx + dy * dy; best = m; }
        }
        int nx = Math.Clamp(x, best.X, Math.Max(best.X, best.X + best.Width - width));
        int ny = Math.Clamp(y, best.Y, Math.Max(best.Y, best.Y + best.Height - height));
        return (nx, ny);
    }
}
