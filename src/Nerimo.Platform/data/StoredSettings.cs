/*
 * Forwards calls to the settings store of the current engine. With no engine, reads return the
 * caller's default, HasKey returns false, and writes, deletes and Save do nothing.
 */
namespace Nerimo.Platform;

/// <summary>The current engine's stored settings.</summary>
public static class StoredSettings
{
    /// <summary>
    /// Looked up on every call rather than cached, so a change of Engine.Current takes effect at
    /// once.
    /// </summary>
    private static SettingsStore? Store => Engine.Current?.Settings;

    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;
    public static int GetInt(string key, int defaultValue = 0) => Store?.GetInt(key, defaultValue) ?? defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store?.GetFloat(key, defaultValue) ?? defaultValue;
    /// <summary>
    /// The attribute lets callers that pass a non-null default use the result without a null check.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue = "") => Store?.GetString(key, defaultValue) ?? defaultValue;
    public static void SetInt(string key, int value) => Store?.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store?.SetFloat(key, value);
    public static void SetString(string key, string value) => Store?.SetString(key, value);
    public static void DeleteKey(string key) => Store?.DeleteKey(key);

    /// <summary>Writes the file now instead of at the end of the frame.</summary>
    public static void Save() => Store?.Flush();
}
