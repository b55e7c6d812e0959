using BenchmarkDotNet.Attributes;
using DojoDuel.Engine;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Bench;

/// <summary>One steady main-menu frame on the headless host: engine, menu logic and the rival showcase.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        GameScenes.Boot(rt);
        host = new HeadlessHost(rt);
        host.Frames(600);
    }

    [Benchmark]
    public void HeadlessMenuFrame() => host.Frame();
}
