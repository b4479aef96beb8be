namespace Nerimo.Platform;

/// <summary>How a named scene is loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded named scene.</summary>
    Single = 0,

    /// <summary>The new scene is added to the loaded ones.</summary>
    Additive = 1,
}
