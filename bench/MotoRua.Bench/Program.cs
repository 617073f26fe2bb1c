// `MotoRua.Bench SUITE [arguments]`: the suites are the rows of BenchSuites.All.
return MotoRua.Bench.BenchSuites.RunFromCommandLine(args);
