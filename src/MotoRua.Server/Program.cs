Console.WriteLine("MotoRua.Server");
