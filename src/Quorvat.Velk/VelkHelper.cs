using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Reaches the UI library's shared configuration, such as the font table.</summary>
public class VelkHelper : Component
{
    /// <summary>The live instance; the last one created wins.</summary>
    public static VelkHelper? Singleton;

    /// <summary>The font table.</summary>
    public FontDefinitionData? FontDefinition;

    protected override void Awake()
    {
        Singleton = this;
    }

    protected override void Update()
    {
        // Takes over when the instance that held the role has gone.
        if (Singleton == null) Singleton = this;
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    /// <summary>The first font definition whose id equals <paramref name="id"/> exactly, or null.</summary>
    public FontDefinition? GetFontDefinition(string id)
    {
        var fonts = FontDefinition?.Fonts;
        if (fonts == null) return null;
        for (int i = 0; i < fonts.Length; i++)
            if (fonts[i] != null && string.Equals(fonts[i].FontId, id, StringComparison.Ordinal)) return fonts[i];
        return null;
    }
}
