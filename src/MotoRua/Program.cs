Console.WriteLine("MotoRua");
