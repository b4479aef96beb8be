namespace Nerimo.Platform;

/// <summary>A song whose samples are still being made on another thread.</summary>
internal readonly record struct PendingSong(string Name, Task<short[]> Samples, int SampleRate);
