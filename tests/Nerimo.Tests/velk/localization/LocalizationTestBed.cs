using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests.Velk.Localization;

/// <summary>A table source whose answer the test gives when it likes.</summary>
internal sealed class ManualTableSource : ILocaTableSource
{
    public readonly PromiseAction<string> Answer = new();
    public int Requests;

    public PromiseAction<string> LoadLocaTable()
    {
        Requests++;
        return Answer;
    }
}

/// <summary>A host with a canvas, a localization manager and optionally a configuration; resets the shared singletons.</summary>
internal sealed class LocalizationTestBed : IDisposable
{
    public const string Table =
        "{\"Loca\":[{\"key\":\"start\",\"German\":\"Los geht's\",\"English\":\"Let's go\"},"
        + "{\"key\":\"quit\",\"German\":\"Beenden\",\"English\":\"Quit\"}]}";

    private readonly SystemLanguage _systemLanguage = Application.SystemLanguage;

    public readonly HeadlessHost Host = TestBed.Host(1920, 1080);
    public VelkLocalizationManager Manager = null!;
    public Canvas Canvas = null!;

    public LocalizationTestBed()
    {
        ResetSingletons();
    }

    /// <summary>Builds the scene with a manager (unless <paramref name="withManager"/> is false) and the caller's objects; does not run a frame.</summary>
    public void Build(ILocaTableSource? source, Action<Transform>? build = null, bool withManager = true,
        Action<VelkLocalizationManager>? setUp = null)
    {
        Host.Engine.LoadScene(() =>
        {
            if (withManager)
            {
                Manager = new SceneObject("Localization").AddComponent<VelkLocalizationManager>();
                Manager.TableSource = source;
                setUp?.Invoke(Manager);
            }
            Canvas = UiFactory.CreateCanvas();
            build?.Invoke(Canvas.Transform);
        });
    }

    /// <summary>A UI text with a <see cref="VelkText"/> beside it; the fields are set before its creation hook runs.</summary>
    public static VelkText Text(Transform parent, string name, string sceneText, string locaKey = "",
        TextTransformEnum transform = TextTransformEnum.Standard, bool wait = true)
    {
        var ui = UiFactory.CreateText(parent, name, sceneText, 40f, Color.Black, UiAnchors.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 100));
        var text = ui.SceneObject.AddComponent<VelkText>();
        text.LocaKey = locaKey;
        text.TextTransform = transform;
        text.WaitForLocaLoaded = wait;
        return text;
    }

    private static void ResetSingletons()
    {
        VelkLocalizationManager.Singleton = null;
        AppConfig.Singleton = null;
        VelkHelper.Singleton = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        Application.SystemLanguage = _systemLanguage;
    }
}
