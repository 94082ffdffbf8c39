// Placeholder entry point until the desktop host is wired in.
System.Console.WriteLine("Kelp desktop host is not wired yet.");
