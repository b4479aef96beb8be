namespace Nerimo.Platform;

/// <summary>One sound the silent back end was asked to play.</summary>
public readonly record struct PlayedSound(string Group, int Variation, float Volume, float Pitch, float Time);
