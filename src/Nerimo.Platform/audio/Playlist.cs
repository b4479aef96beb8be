namespace Nerimo.Platform;

/// <summary>Songs played one after another, starting over after the last.</summary>
public sealed class Playlist
{
    /// <summary>The songs that are loaded, in playlist order.</summary>
    internal readonly List<Song> Songs = new();

    /// <summary>Every song the playlist was defined with, loaded or still on its way.</summary>
    internal readonly List<string> SongNames = new();

    internal Playlist(string name) => Name = name;

    public string Name { get; }

    /// <summary>Songs loaded so far; songs still being made join when they arrive.</summary>
    public int SongCount => Songs.Count;
}
