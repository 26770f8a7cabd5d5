// Benchmarks are added per subsystem; each prints ratios and bytes allocated per frame.
Console.WriteLine("usage: dotnet run -c Release --project bench/StarHop.Bench -- <benchmark>");
