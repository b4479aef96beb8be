/*
 * Ties the engine's frames to a Raylib window. NextDelta turns wall-clock time into a bounded
 * step; BeginFrame settles window state, screen and input, then opens the drawing that EndFrame
 * must close. The two have to be called in pairs, with the frame's rendering between them.
 */
using System.Diagnostics;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>A window's side of the frame loop: real time, Raylib input, drawing between begin and end.</summary>
internal sealed class WindowDriver : IFrameDriver
{
    private readonly RaylibInput _input;
    private readonly Action<Engine> _syncScreen;
    private readonly float _maxFrameTime;
    private readonly Func<Engine, bool> _screenshotDue;
    private readonly Action _saveScreenshot;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WindowPlacement? _placement;
    private int _targetFps;
    private double _last;
    private bool _first = true;

    public WindowDriver(RaylibInput input, Action<Engine> syncScreen, int targetFps, float maxFrameTime,
        Func<Engine, bool> screenshotDue, Action saveScreenshot, WindowPlacement? placement = null)
    {
        _placement = placement;
        _input = input;
        _syncScreen = syncScreen;
        _targetFps = targetFps;
        _maxFrameTime = maxFrameTime;
        _screenshotDue = screenshotDue;
        _saveScreenshot = saveScreenshot;
    }

    public bool ShouldStop => Raylib.WindowShouldClose();

    public float NextDelta()
    {
        // The constructor only stores its rate, so Raylib hears of a rate here only once it
        // differs from that one.
        if (Application.TargetFrameRate != _targetFps)
        {
            _targetFps = Application.TargetFrameRate;
            Raylib.SetTargetFPS(_targetFps);
        }
        double now = _clock.Elapsed.TotalSeconds;
        // The first frame has no previous one; a stalled frame must not skip a whole match.
        float dt = _first ? 1f / Math.Max(1, _targetFps) : (float)Math.Clamp(now - _last, 0.0, _maxFrameTime);
        // Stores the real time, not the clamped step: with a 0.1 s limit, a 2 s stall yields 0.1
        // and the other 1.9 s are dropped, not caught up later.
        _last = now;
        _first = false;
        return dt;
    }

    public void BeginFrame(Engine engine)
    {
        if (_placement != null)
        {
            if (_input.FullscreenToggleAsked) _placement.ToggleFullscreen();
            // Cleared once read, so one request toggles once.
            _input.FullscreenToggleAsked = false;
            _placement.Track();
        }
        Application.SetFocused(Raylib.IsWindowFocused() && !Raylib.IsWindowState(ConfigFlags.MinimizedWindow));
        _syncScreen(engine);
        _input.Feed(engine.Input, engine.ScreenHeight);
        Raylib.BeginDrawing();
    }

    public void EndFrame(Engine engine)
    {
        // Must precede EndDrawing, which swaps the buffers.
        if (_screenshotDue(engine)) _saveScreenshot();
        Raylib.EndDrawing();
    }
}
