namespace Nerimo.Desktop;

/// <summary>
/// Decides, per button and frame, when a press and release that the window's poll lost should be given
/// to the game as a click: raw counts from the display against what the poll reported.
/// </summary>
internal sealed class QuickClickKeeper
{
    private readonly int[] _presses;
    private readonly int[] _releases;

    public QuickClickKeeper(int buttons)
    {
        _presses = new int[buttons];
        _releases = new int[buttons];
    }

    /// <summary>
    /// Takes the button's raw presses and releases since the last frame and the poll's view; true when the
    /// frame should get a click the poll did not report.
    /// </summary>
    public bool Step(int button, int rawPresses, int rawReleases, bool polledPress, bool polledRelease, bool polledDown, bool pointerInWindow)
    {
        // While the poll tracks the button itself, or the press was meant for another window, nothing is owed.
        if (polledPress || polledRelease || polledDown || !pointerInWindow)
        {
            _presses[button] = 0;
            _releases[button] = 0;
            return false;
        }
        _presses[button] += rawPresses;
        _releases[button] += rawReleases;
        if (_releases[button] == 0) return false;
        // A release without its press belongs to a press the poll already had.
        bool click = _presses[button] > 0;
        _presses[button] = 0;
        _releases[button] = 0;
        return click;
    }
}
