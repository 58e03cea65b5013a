Console.WriteLine("bundler");
