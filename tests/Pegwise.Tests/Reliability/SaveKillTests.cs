using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pegwise.Tests.Reliability;

/// <summary>
/// Kills a process that saves progress in a loop (the save probe) with SIGKILL at random moments and starts it
/// again on the same folder. Every start must find one whole generation: the last one the probe reported as
/// saved, or the one whose save was under way when it died; never a mix of two, and never nothing once a save
/// was reported.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int ROUNDS = 25;
    private const string LOADED = "loaded ";
    private const string FLUSHED = "flushed ";
    private const int SEED = 20240611;
    private static readonly TimeSpan s_StartTimeout = TimeSpan.FromSeconds(60);

    private static string ProbePath => Path.Combine(AppContext.BaseDirectory, "SaveProbe", "Pegwise.SaveProbe.dll");

    [Fact]
    public void A_killed_save_leaves_the_last_or_the_next_generation_whole()
    {
        Assert.True(File.Exists(ProbePath), "The save probe was not built beside the tests: " + ProbePath);
        using var folder = new TempFolder();
        var random = new System.Random(SEED);
        var durable = 0;          // the newest generation a run reported saved or found at its start (0: none yet)
        var kills = 0;
        var killsAfterSaves = 0;
        var unreportedSavesFound = 0;
        var log = new StringBuilder();

        for (var round = 1; round <= ROUNDS + 1; round++)
        {
            // Most rounds wait until the probe has loaded and then let it save for 20-200 ms; some kill it 20-100 ms
            // after its start, often before it has loaded. A last run only checks what the last kill left.
            var lastRound = round > ROUNDS;
            var early = !lastRound && random.Next(5) == 0;
            var delay = early ? random.Next(20, 101) : random.Next(20, 201);
            using var run = ProbeRun.Start(ProbePath, folder.Path);
            var replay = lastRound
                ? $"check run (seed {SEED})"
                : $"round {round} (seed {SEED}, {(early ? "kill after the start" : "kill after the load")} + {delay} ms)";
            if (!early && !run.WaitForLoaded(s_StartTimeout))
                Assert.Fail($"{replay}: the probe did not report what it loaded.\n{run.Finish()}");
            if (!lastRound)
                Thread.Sleep(delay);
            var report = run.Finish();
            kills++;
            log.AppendLine(CultureInfo.InvariantCulture, $"{replay}: {report.Summary}");

            Assert.False(report.ExitedByItself, $"{replay}: the probe ended by itself.\n{report}");
            if (report.Loaded == null)
            {
                // Killed before it loaded: it cannot have saved anything.
                Assert.True(early && report.Flushed.Count == 0, $"{replay}: no load reported.\n{report}");
                continue;
            }

            Assert.False(report.Loaded.StartsWith("mixed", StringComparison.Ordinal), $"{replay}: {report.Loaded}\n{log}");
            var loaded = report.Loaded == "none" ? 0 : int.Parse(report.Loaded, CultureInfo.InvariantCulture);
            Assert.True(loaded == durable || loaded == durable + 1,
                $"{replay}: loaded {report.Loaded} after generation {durable} was reported saved.\n{log}");
            if (loaded == durable + 1)
                unreportedSavesFound++;

            for (var k = 0; k < report.Flushed.Count; k++)
                Assert.Equal(loaded + k + 1, report.Flushed[k]);
            durable = report.Flushed.Count > 0 ? report.Flushed[^1] : loaded;
            if (report.Flushed.Count > 0)
                killsAfterSaves++;
        }

        output.WriteLine(log.ToString());
        output.WriteLine($"{kills} kills, {killsAfterSaves} of them while saving; {unreportedSavesFound} starts found the save under way; last generation {durable}");
        Assert.True(killsAfterSaves > 0, "No round got as far as a save; the test proved nothing.\n" + log);
    }

    private sealed record ProbeReport(string? Loaded, List<int> Flushed, bool ExitedByItself, string Output, string Errors)
    {
        public string Summary =>
            $"loaded {Loaded ?? "(not reported)"}, {Flushed.Count} saves" + (Flushed.Count > 0 ? $" up to {Flushed[^1]}" : "");

        public override string ToString() => $"stdout:\n{Output}\nstderr:\n{Errors}";
    }

    /// <summary>One run of the probe: started with "dotnet", its output collected until it is killed.</summary>
    private sealed class ProbeRun : IDisposable
    {
        private readonly Process m_Process;
        private readonly StringBuilder m_Output = new();
        private readonly Task m_OutputReader;
        private readonly Task<string> m_ErrorReader;

        private ProbeRun(Process process)
        {
            m_Process = process;
            m_OutputReader = Task.Run(ReadOutput);
            m_ErrorReader = process.StandardError.ReadToEndAsync();
        }

        public static ProbeRun Start(string probe, string folder)
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(probe);
            info.ArgumentList.Add(folder);
            return new ProbeRun(Process.Start(info) ?? throw new InvalidOperationException("Could not start the save probe."));
        }

        public bool WaitForLoaded(TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                if (CompleteLines().Any(l => l.StartsWith(LOADED, StringComparison.Ordinal)))
                    return true;
                if (m_Process.HasExited)
                    return false;
                Thread.Sleep(2);
            }
            return false;
        }

        /// <summary>Kills the probe with SIGKILL (unless it already ended) and reads everything it printed.</summary>
        public ProbeReport Finish()
        {
            var exitedByItself = m_Process.HasExited;
            if (!exitedByItself)
                m_Process.Kill();
            m_Process.WaitForExit();
            m_OutputReader.Wait();
            var errors = m_ErrorReader.Result;

            string? loaded = null;
            var flushed = new List<int>();
            foreach (var line in CompleteLines())
            {
                if (line.StartsWith(LOADED, StringComparison.Ordinal))
                    loaded = line[LOADED.Length..];
                else if (line.StartsWith(FLUSHED, StringComparison.Ordinal))
                    flushed.Add(int.Parse(line.AsSpan(FLUSHED.Length), CultureInfo.InvariantCulture));
            }
            string text;
            lock (m_Output)
                text = m_Output.ToString();
            return new ProbeReport(loaded, flushed, exitedByItself, text, errors);
        }

        public void Dispose()
        {
            if (!m_Process.HasExited)
                m_Process.Kill();
            m_Process.Dispose();
        }

        /// <summary>Lines ended by a line break; a line the kill cut short counts as not printed.</summary>
        private List<string> CompleteLines()
        {
            string text;
            lock (m_Output)
                text = m_Output.ToString();
            var lines = text.Split('\n').ToList();
            lines.RemoveAt(lines.Count - 1);
            return lines;
        }

        private void ReadOutput()
        {
            var buffer = new char[4096];
            int read;
            while ((read = m_Process.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (m_Output)
                    m_Output.Append(buffer, 0, read);
            }
        }
    }
}
