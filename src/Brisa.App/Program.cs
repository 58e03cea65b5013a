Console.WriteLine("Brisa");
