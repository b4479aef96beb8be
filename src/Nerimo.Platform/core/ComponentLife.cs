namespace Nerimo.Platform;

/// <summary>Where a component is in its life cycle; the engine alone reads and changes it.</summary>
[Flags]
internal enum ComponentLife : byte
{
    None = 0,
    Registered = 1,
    Awoken = 2,
    EnableCalled = 4,
    Started = 8,
    DestroyPending = 16,
    Destroyed = 32,
}
