namespace Nerimo.Platform;

/// <summary>A headless run's clock: the same step every frame, no devices, no picture.</summary>
public sealed class FixedStepDriver : IFrameDriver
{
    public FixedStepDriver(float step) => Step = step;

    public float Step { get; set; }

    public bool ShouldStop => false;

    public float NextDelta() => Step;

    public void BeginFrame(Engine engine) { }

    public void EndFrame(Engine engine) { }
}
