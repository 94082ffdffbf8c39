namespace Kelp.Testing;

/// <summary>
/// The collection of test classes that make no world and touch no process-wide state: they run in
/// parallel with the serial default collection of their project (see tests/TestAssembly.cs).
/// </summary>
public static class NoProcessState
{
    public const string Name = "Touches no process-wide state";
}
