namespace Nerimo.Platform;

/// <summary>A sound or music piece as handed to a back end.</summary>
public readonly record struct LoadedAudio(string Name, int Variation, short[] Samples, int SampleRate);
