System.Console.WriteLine("Flagflow");
