using BenchmarkDotNet.Attributes;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Bench;

/// <summary>
/// The records file after a thousand matches (the game reads it once at start and writes it after each match), and a
/// typical replay read and parsed (what Watch replay does before its first frame).
/// </summary>
[MemoryDiagnoser]
public class RecordsBenchmarks
{
    string dir = "";
    string records = "";
    string replay = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("dojo-bench-records-").FullName;
        records = Path.Combine(dir, Records.FileName);
        var r = Records.Load(records, new DebugLog());
        for (int i = 0; i < 1000; i++)
            r.Add(i % 4, i % 2, "Daichi with Tetsuo, Goro against Kage, Raiden, Yoru", i % 3 == 0 ? "Failed" : "Complete", 30 + i % 90, i % 30, i % 11, 375);
        Console.WriteLine($"// records.json after 1000 matches: {new FileInfo(records).Length} bytes");
        // A minute and a half of a window's frames at about 60 a second, each of its own length, and a press every few.
        var f = new ReplayFile { version = "1.0.0", date = "2027-01-01 12:00", seed = 1 };
        f.outcome.Add("Match over: Complete after 90.0 s, opponents down 1 of 1");
        var rng = new Random(3);
        var tape = new InputTape(new System.Text.StringBuilder());
        double t = 0;
        for (int frame = 0; frame < 5400; frame++)
        {
            // A press every third of a second, written as the tape writes any line of input.
            if (frame % 20 == 0) tape.Click(t, "WeakAttack", null);
            float d = 0.0166f + (float)rng.NextDouble() * 0.0008f;
            tape.Frame(t, d);
            t += d;
        }
        tape.Flush();
        f.script = tape.Text.ToString();
        replay = Path.Combine(dir, "replay.txt");
        File.WriteAllText(replay, f.Write());
        Console.WriteLine($"// a 90 s replay at 60 frames a second: {new FileInfo(replay).Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public int ReadRecordsOfAThousandMatches() => Records.Load(records, new DebugLog()).played[0];

    [Benchmark]
    public int ReadAReplay() => ReplayFile.Load(replay, out _)!.script.Length;
}
