namespace Nerimo.Platform;

/// <summary>The one frame loop every host runs: until a quit request, the frame limit or the driver stops it.</summary>
public static class GameLoop
{
    public static void Run(Engine engine, IFrameDriver driver, int? frameLimit)
    {
        while (!Application.QuitRequested && !(frameLimit.HasValue && engine.FrameCount >= frameLimit.Value) && !driver.ShouldStop)
        {
            float dt = driver.NextDelta();
            driver.BeginFrame(engine);
            engine.RunFrame(dt);
            driver.EndFrame(engine);
        }
    }
}
