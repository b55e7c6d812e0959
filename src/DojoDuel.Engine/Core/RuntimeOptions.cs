namespace DojoDuel.Engine;

public sealed class RuntimeOptions
{
    public string? prefsPath;
    public int seed = Environment.TickCount;
    public DebugLog? log;
    public IAudioBackend? audio;
    public IPlatform? platform;
}
