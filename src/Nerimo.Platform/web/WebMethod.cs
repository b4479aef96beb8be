namespace Nerimo.Platform;

/// <summary>HTTP methods a <see cref="WebRequest"/> can use.</summary>
public enum WebMethod
{
    Get,
    Post,
}
