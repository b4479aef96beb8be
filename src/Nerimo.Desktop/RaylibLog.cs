using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>Routes Raylib's own log lines into <see cref="Log"/>, warnings and errors only.</summary>
public static unsafe class RaylibLog
{
    /// <summary>Installs the callback; Raylib's start-up chatter (info level) is dropped.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        // An exception must never unwind into native code.
        try
        {
            string message = "Raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
            else Log.Info(message);
        }
        catch
        {
        }
    }
}
