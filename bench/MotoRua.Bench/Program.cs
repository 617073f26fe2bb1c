using BenchmarkDotNet.Running;
using MotoRua.Bench;

// Each suite is a sub-command; the rest of the arguments go to BenchmarkDotNet (e.g. --job short).
switch (args.FirstOrDefault())
{
    case "anim":
        BenchmarkRunner.Run<AnimationBench>(args: args[1..]);
        return 0;
    default:
        Console.Error.WriteLine("usage: MotoRua.Bench <suite> [BenchmarkDotNet options]; suites: anim");
        return 2;
}
