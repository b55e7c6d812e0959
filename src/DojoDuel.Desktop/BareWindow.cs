using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// A window of the same library, size and flags as the game's with nothing in it: cleared and presented a number of
/// times. The benchmark runs it in a process of its own to read the memory that the window alone costs.
/// </summary>
public static class BareWindow
{
    public static void Run(int pWidth, int pHeight, int pFrames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(pWidth, pHeight, "Dojo Duel");
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the bare window could not be opened");
        for (int i = 0; i < pFrames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
