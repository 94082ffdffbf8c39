using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Hears every mouse-button and key report of raylib's window as it comes, in order. raylib keeps only
/// the state at the end of its event poll, so a press and release inside one frame (a quick touchpad
/// tap, an instant key) would leave no trace; its GLFW is built into the library and not exported, so
/// the two callback setters are found by name in the library's own symbol table and a listener is put
/// in front of raylib's callbacks, which still run. Where that table is missing (a stripped build),
/// <see cref="TryInstall"/> answers false and the caller falls back to raylib's pressed and released edges.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previousMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_previousKey;
    private static InputEdgeQueue? s_queue;
    private static Dictionary<int, Key>? s_keys;

    /// <summary>The queue the reports go to while the hook is in place.</summary>
    public static InputEdgeQueue? Queue => s_queue;

    public static bool TryInstall(InputEdgeQueue queue)
    {
        if (s_queue is not null)
        {
            s_queue = queue;
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux() || FindLibrary() is not { } path || !NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var anchor))
            {
                return false;
            }

            var symbols = ReadSymbols(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols is null)
            {
                return false;
            }

            var loadBase = anchor - (nint)symbols[0];
            var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols[1]);
            var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols[2]);
            var window = (nint)Rl.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            s_keys = [];
            foreach (var (key, code) in RaylibKeyMap.Keys)
            {
                s_keys[(int)code] = key;
            }

            s_queue = queue;
            s_previousMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            s_previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            return true;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Input: cannot listen to the window's events ({e.Message}); quick clicks inside one frame may be missed.");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is Press or Release)
        {
            s_queue?.Primary(action == Press);
        }
        else if (button == 1 && action is Press or Release)
        {
            s_queue?.Secondary(action == Press);
        }

        if (s_previousMouse != null)
        {
            s_previousMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release && s_keys is not null && s_keys.TryGetValue(key, out var mapped))
        {
            s_queue?.KeyEvent(mapped, action == Press);
        }

        if (s_previousKey != null)
        {
            s_previousKey(window, key, scancode, action, mods);
        }
    }

    private static string? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.Contains("/libraylib.so", StringComparison.Ordinal))
            {
                return line[at..].Trim();
            }
        }

        return null;
    }

    // The values of the named symbols in the ELF file's full symbol table, in the order asked; null when any is missing.
    private static ulong[]? ReadSymbols(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1)
        {
            return null;
        }

        var sectionsAt = BitConverter.ToUInt64(bytes, 0x28);
        var sectionSize = BitConverter.ToUInt16(bytes, 0x3A);
        var sectionCount = BitConverter.ToUInt16(bytes, 0x3C);
        var found = new ulong[names.Length];
        var left = names.Length;
        for (var s = 0; s < sectionCount; s++)
        {
            var header = (int)(sectionsAt + ((ulong)s * sectionSize));
            if (BitConverter.ToUInt32(bytes, header + 4) != 2)
            {
                continue;
            }

            var symbolsAt = (long)BitConverter.ToUInt64(bytes, header + 0x18);
            var symbolsSize = (long)BitConverter.ToUInt64(bytes, header + 0x20);
            var link = BitConverter.ToUInt32(bytes, header + 0x28);
            var entry = (long)BitConverter.ToUInt64(bytes, header + 0x38);
            var strings = (long)BitConverter.ToUInt64(bytes, (int)(sectionsAt + ((ulong)link * sectionSize)) + 0x18);
            for (var at = symbolsAt; at + entry <= symbolsAt + symbolsSize && entry > 0; at += entry)
            {
                var name = Name(bytes, strings + BitConverter.ToUInt32(bytes, (int)at));
                var index = Array.IndexOf(names, name);
                if (index >= 0 && found[index] == 0)
                {
                    found[index] = BitConverter.ToUInt64(bytes, (int)at + 8);
                    if (--left == 0)
                    {
                        return found;
                    }
                }
            }
        }

        return null;
    }

    private static string Name(byte[] bytes, long at)
    {
        var end = Array.IndexOf(bytes, (byte)0, (int)at);
        return end < 0 ? string.Empty : Encoding.ASCII.GetString(bytes, (int)at, end - (int)at);
    }
}
