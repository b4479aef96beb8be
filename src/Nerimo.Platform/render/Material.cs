namespace Nerimo.Platform;

/// <summary>
/// A shader name with named float and colour properties. The renderer draws primitives with
/// their own colour and may ignore materials; components that drive shader effects keep their
/// state here so it can be inspected and, by a capable renderer, drawn.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();

    public Material(string shaderName) => ShaderName = shaderName ?? string.Empty;

    /// <summary>Name of the shader that would draw this material.</summary>
    public string ShaderName { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The property's value, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The property's value, or transparent black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    /// <summary>True when a float or colour property of that name was set.</summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);
}
