using System.Runtime.CompilerServices;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>Registers this assembly's generated record code when it loads, before any of its records is read.</summary>
internal static class QuizRecords
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Only adds generated metadata to a list; must run before the first record is read.")]
    internal static void Register() => JsonRecord.AddContext(QuizJsonContext.Default);
}
