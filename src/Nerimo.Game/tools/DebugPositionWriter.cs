using System.Globalization;
using System.Text;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// For tests that drive the window from outside: writes the game state, the window-pixel positions
/// (origin top left, as X tools expect) of tappable items, of active buttons and of the buttons of an
/// in-window dialog ("dialog TITLE", then "dialogbutton INDEX X Y" in the dialog's button order) to a file.
/// </summary>
public class DebugPositionWriter : Component
{
    public string? FilePath;
    public int EveryFrames = 6;
    private readonly StringBuilder _sb = new();
    private bool _failing;

    private SeaCursor? _cursor;

    private SeaCursor? FindCursor() => _cursor != null && _cursor.IsAlive ? _cursor : _cursor = Engine.FindObjectOfType<SeaCursor>();

    protected override void Update()
    {
        if (string.IsNullOrEmpty(FilePath) || GameTime.FrameCount % EveryFrames != 0) return;
        var gc = GameController.Singleton;
        var cam = Camera.Main;
        int h = Screen.Height;
        _sb.Clear();
        _sb.Append("state ").Append(gc?.GameState.ToString() ?? "None").Append('\n');
        _sb.Append("screen ").Append(Screen.Width).Append(' ').Append(h).Append('\n');
        if (gc?.MatchData != null)
            _sb.Append("score ").Append(gc.MatchData.PrimaryScore.ToString(CultureInfo.InvariantCulture)).Append(' ')
               .Append(gc.MatchData.RemainingTime.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        if (cam != null)
        {
            foreach (var e in Engine.FindObjectsOfType<Entity>())
            {
                var s = cam.WorldToScreenPoint(e.Transform.Position);
                if (s.Z <= 0f || s.X < 0 || s.X > Screen.Width || s.Y < 0 || s.Y > h) continue;
                _sb.Append(e is Fish ? "fish " : "item ").Append((int)s.X).Append(' ').Append((int)(h - s.Y)).Append('\n');
            }
        }
        foreach (var b in Engine.FindObjectsOfType<VelkButton>())
        {
            if (!b.IsEnabled || b.Transform is not RectTransform rt || string.IsNullOrEmpty(b.ActionCommand)) continue;
            var r = rt.ScreenRect;
            _sb.Append("button ").Append(b.ActionCommand).Append(' ').Append((int)r.Center.X).Append(' ').Append((int)(h - r.Center.Y)).Append('\n');
        }
        // The keyboard focus (by button command, else by name; a slider with its value) and the sea cursor.
        var focused = UiSystem.Current?.Focus.Focused;
        if (focused != null)
        {
            var command = focused.GetComponent<VelkButton>()?.ActionCommand;
            _sb.Append("focus ").Append(string.IsNullOrEmpty(command) ? focused.Name.Replace(' ', '_') : command);
            if (focused is UiSlider slider) _sb.Append(' ').Append(slider.Value.ToString("0.###", CultureInfo.InvariantCulture));
            _sb.Append('\n');
        }
        var cursor = FindCursor();
        if (cursor != null && cursor.IsSteering)
            _sb.Append("cursor ").Append((int)cursor.Position.X).Append(' ').Append((int)(h - cursor.Position.Y)).Append('\n');
        if (NativeServices.Dialogs is UiDialogPresenter dialogs && dialogs.IsShowing)
        {
            _sb.Append("dialog ").Append((dialogs.Title ?? "").Replace('\n', ' ')).Append('\n');
            var labels = dialogs.ButtonLabels;
            for (int i = 0; i < labels.Count; i++)
            {
                if (dialogs.FindButton(labels[i])?.Transform is not RectTransform rt) continue;
                var r = rt.ScreenRect;
                _sb.Append("dialogbutton ").Append(i).Append(' ').Append((int)r.Center.X).Append(' ').Append((int)(h - r.Center.Y)).Append('\n');
            }
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, _sb.ToString());
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line for a run of failures, not one every few frames.
            if (!_failing) Log.Error("DebugPositions: cannot write " + FilePath + ": " + e.Message);
            _failing = true;
        }
    }
}
