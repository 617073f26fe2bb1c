using MotoRua.TownRide;

// Rides the scripted town ride headless and prints its record, one line per frame and per node:
// `TownRide [seed] [seconds]`. A test compares it with the same ride in its own process.
int seed = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 11;
float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float t) && t > 0 ? t : 60f;
foreach (var line in ScriptedTownRide.Ride(seed, seconds)) Console.WriteLine(line);
return 0;
