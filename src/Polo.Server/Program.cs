Console.WriteLine("Polo room server");
