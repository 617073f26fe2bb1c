using BenchmarkDotNet.Running;
using MotoRua.Bench;

// One sub-command per suite; whatever follows it goes to BenchmarkDotNet (e.g. --filter, --job).
string suite = args.Length > 0 ? args[0] : "";
string[] rest = args.Length > 0 ? args[1..] : [];
switch (suite)
{
    case "scene":
        BenchmarkRunner.Run<SceneTickBenchmark>(args: rest);
        return 0;
    default:
        Console.Error.WriteLine("usage: MotoRua.Bench <suite> [BenchmarkDotNet options]");
        Console.Error.WriteLine("suites: scene");
        return suite is "" or "-h" or "--help" ? 0 : 2;
}
