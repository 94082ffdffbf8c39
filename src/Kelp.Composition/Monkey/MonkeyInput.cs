using System.Globalization;
using System.Numerics;
using Kelp.Engine.Input;

namespace Kelp.Composition.Monkey;

public enum MonkeyInputKind
{
    Tap,
    Key,
}

/// <summary>
/// One input of the random player: a tap at a screen point (held for some frames) or a key press,
/// with what it aimed at ("anywhere" for a blind one) and the frame its first step reached the game.
/// </summary>
public sealed record MonkeyInput(long Frame, double Time, MonkeyInputKind Kind, Vector2 Point, Key Key, bool Shift, int HoldFrames, string Aim)
{
    public static MonkeyInput Tap(long frame, double time, Vector2 point, int holdFrames, string aim) =>
        new(frame, time, MonkeyInputKind.Tap, point, Key.None, false, holdFrames, aim);

    public static MonkeyInput Press(long frame, double time, Key key, bool shift) =>
        new(frame, time, MonkeyInputKind.Key, default, key, shift, 1, "key");

    /// <summary>"Shift+Tab", "Enter"…</summary>
    public string KeyName => Shift ? "Shift+" + Key : Key.ToString();

    public override string ToString() => Kind == MonkeyInputKind.Tap
        ? string.Create(CultureInfo.InvariantCulture, $"frame {Frame,6} {Time,8:0.000} s  tap ({Point.X:0},{Point.Y:0}) held {HoldFrames} frame(s): {Aim}")
        : string.Create(CultureInfo.InvariantCulture, $"frame {Frame,6} {Time,8:0.000} s  key {KeyName}");
}
