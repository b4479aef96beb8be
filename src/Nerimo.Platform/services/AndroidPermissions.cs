namespace Nerimo.Platform;

/// <summary>Names of the runtime permissions the game asks for.</summary>
public static class AndroidPermissions
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
}
