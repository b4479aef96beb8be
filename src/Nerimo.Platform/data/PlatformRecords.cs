using System.Runtime.CompilerServices;

namespace Nerimo.Platform;

/// <summary>Registers the engine's generated record code when the assembly loads, before any record is read.</summary>
internal static class PlatformRecords
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Only adds generated metadata to a list; must run before the first record is read.")]
    internal static void Register() => JsonRecord.AddContext(PlatformJsonContext.Default);
}
