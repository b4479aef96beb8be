namespace com.quorvat.tools.toolkit;

/// <summary>A pending scene load started by the <see cref="SceneHelper"/>.</summary>
public class SceneLoadData
{
    public required string Name;
    public required PromiseAction Promise;

    /// <summary>Make the scene the active one once it is loaded.</summary>
    public bool SetActive;
}
