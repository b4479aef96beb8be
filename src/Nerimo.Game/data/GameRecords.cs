using System.Runtime.CompilerServices;
using Nerimo.Platform;

/// <summary>Registers this assembly's generated record code when it loads, before any of its records is read.</summary>
internal static class GameRecords
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Only adds generated metadata to a list; must run before the first record is read.")]
    internal static void Register()
    {
        JsonRecord.AddContext(GameJsonContext.Default);
        RecordTypes.Register(typeof(FishData));
        RecordTypes.Register(typeof(EntityData));
    }
}
