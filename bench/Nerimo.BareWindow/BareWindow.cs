using Raylib_cs;

namespace Nerimo.BareWindow;

/// <summary>The least a window can do: open, clear, draw one line of text, show the frame, close.</summary>
public static class BareWindow
{
    /// <summary>Multisampled as the game's window was when this reference was set; <paramref name="multisample"/> false for a plain one.</summary>
    public static int Run(bool multisample = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 2;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
