Console.WriteLine("usage: dotnet run -c Release --project bench/Roadvane.Bench -- <benchmark>");
