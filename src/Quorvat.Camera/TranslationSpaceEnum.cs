namespace com.quorvat.tools.camera;

/// <summary>Space in which a camera's moves are applied.</summary>
public enum TranslationSpaceEnum
{
    World = 0,
    Local = 1,
}
