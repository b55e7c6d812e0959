/*
 * Starts a probe process that keeps saving a rising coin total, kills it at a varying moment, and
 * checks that the preferences file still parses and agrees with the last total the probe printed.
 * A reader thread collects the printed lines while the test thread waits, and the two share the
 * list under a lock.
 */
using System.Diagnostics;
using System.Text.Json;

namespace DojoDuel.Tests.Store;

public sealed class KillDurabilityTests
{
    static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "DojoDuel.StoreProbe.dll");

    [Fact]
    public void AKillAtAnyMomentLeavesAFileThatParsesAndHoldsTheLastFlushedCoins()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-kill-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        var rng = new Random(20261223);
        try
        {
            // The file is kept between rounds, so each new probe starts from what the previous
            // kill left behind.
            for (int round = 0; round < 25; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(ProbeDll);
                psi.ArgumentList.Add(prefs!);
                using var p = Process.Start(psi)!;
                string? last = null;
                var lines = new List<string>();
                // Reading on its own thread keeps the pipe drained, so the probe cannot block on a
                // full one, and lets the test thread do the timing.
                var reader = new Thread(() =>
                {
                    string? l;
                    while ((l = p.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(l);
                });
                reader.Start();
                var sw = Stopwatch.StartNew();
                // Wait for the first flushed total, so every kill lands among the writes.
                while (sw.ElapsedMilliseconds < 20_000) { lock (lines) if (lines.Count > 1) break; Thread.Sleep(1); }
                Thread.Sleep(rng.Next(1, 60));
                p.Kill(); // SIGKILL on Linux: no clean-up runs
                p.WaitForExit();
                // Output may still sit in the pipe after the process dies; joining first makes the
                // last line in the list truly the last one printed.
                reader.Join();
                lock (lines) last = lines.Count > 1 ? lines[^1] : null;

                using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
                int onDisk = doc.RootElement.GetProperty("COINS_IN_HAND").GetInt32();
                // The total printed last was flushed; the kill may also have landed after the next flush
                // but before its total was printed.
                int printed = last == null ? onDisk : int.Parse(last);
                // If 41 was printed last, the file may hold 41 or 42; 40 would mean a flushed
                // total was lost.
                Assert.InRange(onDisk, printed, printed + 1);
                Assert.False(File.Exists(prefs + ".corrupt"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
