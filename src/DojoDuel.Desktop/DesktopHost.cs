using DojoDuel.Engine;

namespace DojoDuel.Desktop;

// Stand-in until the window host lands.
public sealed class DesktopHost : IDisposable
{
    Runtime? rt;
    public IAudioBackend Audio { get; } = new SilentAudioBackend();
    public IPlatform? Platform => null;
    public static DesktopHost Open(DesktopOptions o) => throw new DisplayUnavailableException("no window host yet");
    public void Attach(Runtime r) => rt = r;
    public bool Frame() { rt?.Step(1 / 60f); return true; }
    public void DrawEmptyFrame() { }
    public void SaveScreenshot(string path) { }
    public void Dispose() { }
}
