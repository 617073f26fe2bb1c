Console.WriteLine("MotoRua.Bench");
