using Kelp.Engine.Input;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>The keyboard keys the engine knows, with raylib's code for each.</summary>
internal static class RaylibKeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys = Build();

    private static readonly Dictionary<KeyboardKey, Key> ByCode = BuildLookup();

    /// <summary>The engine key for raylib's code, or null for a key the engine does not read.</summary>
    public static Key? Find(KeyboardKey code) => ByCode.TryGetValue(code, out var key) ? key : null;

    private static Dictionary<KeyboardKey, Key> BuildLookup()
    {
        var lookup = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, code) in Keys)
        {
            lookup[code] = key;
        }

        return lookup;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var keys = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
        };

        // Both enumerations list F1–F12, A–Z and 0–9 consecutively.
        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return [.. keys];
    }
}
