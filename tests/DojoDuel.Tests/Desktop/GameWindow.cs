using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// The real game booted in a real window of this process (1280x720, vsync off, no sound, the ads gate closed), on this
/// process's display, its files in a temporary folder of its own. Tests that use it belong to
/// <see cref="VirtualDisplay.ThisProcess"/>.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public readonly string dir;
    public readonly Runtime rt;
    public readonly DesktopHost host;

    public GameWindow(string pFolderPrefix)
    {
        VirtualDisplay.EnsureDisplay();
        dir = Directory.CreateTempSubdirectory(pFolderPrefix).FullName;
        rt = new Runtime(new RuntimeOptions { prefsPath = Path.Combine(dir, "prefs.json"), seed = 3 });
        host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false, width = 1280, height = 720 });
        host.Attach(rt);
        GameScenes.Boot(rt, pAds: GameHarness.NoAds());
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
