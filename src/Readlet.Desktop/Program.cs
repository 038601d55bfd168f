Console.WriteLine("Readlet");
