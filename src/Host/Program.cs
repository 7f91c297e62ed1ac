Console.WriteLine("client host");
