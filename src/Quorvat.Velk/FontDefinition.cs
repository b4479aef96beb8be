namespace com.quorvat.tools.velk;

/// <summary>A named font size of the shared font table.</summary>
public class FontDefinition
{
    public string FontId = string.Empty;

    /// <summary>Name of the font asset; the engine's texts have one font, so only the size is applied.</summary>
    public string? Font;

    /// <summary>Size in points.</summary>
    public int FontSize;
}
