Console.WriteLine("Polo");
