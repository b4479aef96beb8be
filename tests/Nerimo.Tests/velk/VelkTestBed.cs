using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests.Velk;

/// <summary>Small scene builders for the UI library tests: a 1920 × 1080 host, buttons, toggles and a recording audio manager.</summary>
internal sealed class VelkTestBed : IDisposable
{
    private readonly AudioManager? _previousAudio = AudioManager.Instance;

    public readonly HeadlessHost Host = TestBed.Host(1920, 1080);
    public readonly SilentAudioBackend Audio = new();
    public Canvas Canvas = null!;

    public VelkTestBed()
    {
        TestBed.UseAudio(Audio, 7, 1000, 100, "click", "enter", "star", "miss");
    }

    /// <summary>Builds a scene on a fresh canvas and runs its first frame (start hooks).</summary>
    public void Build(Action<Transform> build)
    {
        Host.Engine.LoadScene(() =>
        {
            Canvas = UiFactory.CreateCanvas();
            build(Canvas.Transform);
        });
        Host.RunFrame();
    }

    public static VelkButton Button(Transform parent, string name, string command, Vector2 position)
    {
        var ui = UiFactory.CreateButton(parent, name, name, UiAnchors.Center, position, new Vector2(200, 100));
        var b = ui.SceneObject.AddComponent<VelkButton>();
        b.ActionCommand = command;
        return b;
    }

    /// <summary>A toggle whose two buttons sit on top of each other at <paramref name="position"/>; starts up.</summary>
    public static VelkToggleButton Toggle(Transform parent, string command, Vector2 position)
    {
        var root = UiFactory.CreateRect(parent, "Toggle " + command, UiAnchors.Center, position, new Vector2(200, 100));
        var toggle = root.SceneObject.AddComponent<VelkToggleButton>();
        toggle.ActionCommand = command;
        toggle.ButtonUp = Button(root, "Up " + command, "up", Vector2.Zero);
        toggle.ButtonDown = Button(root, "Down " + command, "down", Vector2.Zero);
        toggle.ButtonDown.SceneObject.SetActive(false);
        return toggle;
    }

    /// <summary>Screen point of a UI object's centre.</summary>
    public static Vector2 Center(Component c)
    {
        var rt = (RectTransform)c.Transform;
        return RectTransform.Project(rt.Rect.Center, rt.LocalToScreenMatrix);
    }

    /// <summary>Taps a UI object's centre and runs the frame that dispatches it.</summary>
    public void Tap(Component c)
    {
        Host.Tap(Center(c));
        Host.RunFrame();
    }

    public List<string> PlayedGroups()
    {
        var list = new List<string>();
        foreach (var p in Audio.Played) list.Add(p.Group);
        return list;
    }

    public void Dispose()
    {
        TestBed.RestoreAudio(_previousAudio);
        Host.Dispose();
    }
}
