namespace com.quorvat.tools.velk;

/// <summary>A page of a <see cref="VelkPageGroup"/>; a plain controller.</summary>
public class VelkPage : VelkBaseUIController
{
}
