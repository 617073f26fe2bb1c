using MotoRua.Bench;

// Sub-commands: `scenario ride` rides the test ground headless and prints one JSON line of figures.
return args switch
{
    ["scenario", "ride", ..] => RideScenario.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: MotoRua.Bench scenario ride");
    return 2;
}
