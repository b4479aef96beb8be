namespace Nerimo.Platform;

/// <summary>Songs played one after another, starting over after the last.</summary>
public sealed class Playlist
{
    internal readonly List<Song> Songs = new();

    internal Playlist(string name) => Name = name;

    public string Name { get; }

    public int SongCount => Songs.Count;
}
