// Placeholder entry point until the benchmark scenes exist.
System.Console.WriteLine("Kelp benchmark is not written yet.");
