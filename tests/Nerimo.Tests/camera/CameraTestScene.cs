using Nerimo.Platform;

namespace Nerimo.Tests.Cameras;

/// <summary>A 1280 × 720 headless engine on a chosen clock with a quiet log; builds one scene.</summary>
internal sealed class CameraTestScene : IDisposable
{
    public readonly HeadlessHost Host;

    public CameraTestScene(float step = 0.1f)
    {
        Host = TestBed.Host(1280, 720, step: step);
    }

    public void Build(Action build) => Host.Engine.LoadScene(build);

    public InputState Input => Host.Engine.Input;

    public void Dispose() => Host.Dispose();
}
