namespace Nerimo.Platform;

/// <summary>The variations of a sound group that are still being made on another thread.</summary>
internal readonly record struct PendingGroup(string Name, Task<short[][]> Variations, int SampleRate);
