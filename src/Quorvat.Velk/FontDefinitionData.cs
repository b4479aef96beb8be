namespace com.quorvat.tools.velk;

/// <summary>The shared table of named font definitions, a configuration asset.</summary>
public class FontDefinitionData
{
    public FontDefinition[] Fonts = System.Array.Empty<FontDefinition>();
}
