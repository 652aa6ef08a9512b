Console.WriteLine("Polo benchmarks");
