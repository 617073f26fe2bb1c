using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MotoRua.Bench;

/// <summary>
/// Launch to first drawn menu frame: starts the game executable several times with `--frames 1` on
/// a fresh preference folder under the current display and reads the time it reports from its own
/// process start to the first presented frame.
/// </summary>
public static partial class StartupTime
{
    /// <summary>Where a Release build of the game lands, from the repository root.</summary>
    public const string DefaultExecutable = "src/MotoRua/bin/Release/net10.0/MotoRua";

    [GeneratedRegex(@"first frame presented (\d+) ms")]
    private static partial Regex FirstFrameLine();

    /// <summary>Arguments: [executable] [runs]; prints each run and the median; 0 when every run reported.</summary>
    public static int Run(string[] args)
    {
        string exe = Path.GetFullPath(args.Length > 0 ? args[0] : DefaultExecutable);
        int runs = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 5;
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: no game executable at {exe} (dotnet build -c Release src/MotoRua)");
            return 2;
        }
        var firstFrame = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string prefs = Directory.CreateTempSubdirectory("motorua-startup-").FullName;
            try
            {
                var clock = Stopwatch.StartNew();
                var (code, output) = Launch(exe, prefs);
                double wall = clock.Elapsed.TotalMilliseconds;
                var match = FirstFrameLine().Match(output);
                if (code != 0 || !match.Success)
                {
                    Console.Error.WriteLine($"startup: run {i + 1} exited {code} without a first-frame line:\n{output}");
                    return 1;
                }
                double ms = double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                firstFrame.Add(ms);
                Console.WriteLine($"run {i + 1}: first frame {ms:0} ms after process start, launch to exit {wall:0} ms");
            }
            finally
            {
                Directory.Delete(prefs, recursive: true);
            }
        }
        firstFrame.Sort();
        Console.WriteLine($"startup: median first frame {firstFrame[firstFrame.Count / 2]:0} ms over {runs} runs " +
            $"(min {firstFrame[0]:0}, max {firstFrame[^1]:0})");
        return 0;
    }

    private static (int Code, string Output) Launch(string exe, string prefs)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "1", "--prefs", prefs }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {exe}");
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }
}
