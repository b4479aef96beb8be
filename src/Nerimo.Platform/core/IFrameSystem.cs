namespace Nerimo.Platform;

/// <summary>
/// A subsystem that the frame loop calls in one of its phases (UI pointer dispatch, tweens,
/// audio fades, trigger volumes). Registered with <see cref="Engine.AddSystem"/>.
/// </summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step(float deltaTime);
}
