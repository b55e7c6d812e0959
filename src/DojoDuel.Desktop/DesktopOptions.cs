namespace DojoDuel.Desktop;

public sealed class DesktopOptions
{
    public bool vsync = true;
    public int width = 1280;
    public int height = 720;
}
