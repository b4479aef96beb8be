namespace Nerimo.Platform;

/// <summary>
/// What differs between hosts around one frame: the clock, the devices and the picture. The loop
/// itself (<see cref="GameLoop"/>) is the same for a window and for a headless run.
/// </summary>
public interface IFrameDriver
{
    /// <summary>True when the host wants to stop (the window was closed).</summary>
    bool ShouldStop { get; }

    /// <summary>Seconds the next frame covers.</summary>
    float NextDelta();

    /// <summary>Before the frame: read input, start drawing.</summary>
    void BeginFrame(Engine engine);

    /// <summary>After the frame: present it.</summary>
    void EndFrame(Engine engine);
}
