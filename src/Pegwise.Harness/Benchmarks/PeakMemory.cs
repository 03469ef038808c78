namespace Pegwise.Harness.Benchmarks;

/// <summary>The process's peak resident memory, as the kernel counts it.</summary>
internal static class PeakMemory
{
    public const string MARK = "pegwise:peak-kib=";

    /// <summary>VmHWM from /proc/self/status in KiB, or 0 where that is not available.</summary>
    public static long KiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    continue;
                var digits = new string(line.Where(char.IsDigit).ToArray());
                return long.TryParse(digits, out var value) ? value : 0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    /// <summary>Prints the mark the start benchmark reads, when it asked for it.</summary>
    public static void ReportIfAsked()
    {
        if (StartBenchmark.Reporting)
            Console.WriteLine(MARK + KiB());
    }
}
