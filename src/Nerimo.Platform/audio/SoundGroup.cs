namespace Nerimo.Platform;

/// <summary>A named sound with one or more variations; each play picks one at random.</summary>
public sealed class SoundGroup
{
    internal readonly List<int> Handles = new();
    internal readonly List<int> Voices = new();

    public SoundGroup(string name, float volume, float pitch)
    {
        Name = name;
        Volume = volume;
        Pitch = pitch;
    }

    public string Name { get; }

    /// <summary>Multiplies the volume of every play.</summary>
    public float Volume { get; set; }

    /// <summary>Multiplies the pitch of every play.</summary>
    public float Pitch { get; set; }

    /// <summary>
    /// Each play's pitch is off by up to this many cents either way (100 = a semitone), so a sound
    /// repeated quickly does not sound like a machine.
    /// </summary>
    public float PitchSpreadCents { get; set; }

    public int VariationCount => Handles.Count;
}
