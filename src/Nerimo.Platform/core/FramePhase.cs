namespace Nerimo.Platform;

/// <summary>The phases of one frame, in the order the engine runs them.</summary>
public enum FramePhase
{
    Input,
    MainThreadQueue,
    Physics,
    PointerDispatch,
    Start,
    Update,
    Routines,
    Tweens,
    Destroy,
    Draw,
    EndOfFrame,
}
