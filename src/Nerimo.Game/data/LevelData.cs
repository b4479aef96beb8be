using System.Numerics;
using System.Text.Json.Serialization;
using Nerimo.Platform;

/// <summary>One level: which level object to create and its two rectangles of bounds.</summary>
public class LevelData
{
    /// <summary>Name of the registered level template.</summary>
    public string Template = "";
    public Vector2 InnerBounds = new(10, 10);
    public Vector2 OuterBounds = new(12, 12);

    [JsonIgnore]
    public Template? TemplateObject => Templates.Get(Template);
}
