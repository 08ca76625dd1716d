Console.WriteLine("Ragblade");
