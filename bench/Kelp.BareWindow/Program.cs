using Raylib_cs;

// The bench's baseline: the least a Raylib-cs program does to show a 1280x720 window with one frame
// in it. The bench starts it beside the game and times both from process start to the same mark.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Kelp bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine($"kelp-mark first-frame allocated={GC.GetTotalAllocatedBytes()} peak-rss={PeakResident()}");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;

static long PeakResident()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
        {
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
    }

    return 0;
}
