/*
 * Shortens a number for display by dividing by 1000 until it drops below 1000; the number of
 * divisions picks the suffix from a table built once.
 */
using System.Globalization;

namespace Kelp.Game.Assets;

/// <summary>Large numbers with a unit suffix: 1234 gives "1.2K", 10^15 gives "1aa".</summary>
public static class KGameUnitConvert
{
    private static readonly string[] Units = BuildUnits();

    public static string ConvertFunc(double _value)
    {
        // Negative values take this branch too, so -5000 gives "-5000" without a suffix.
        if (_value < 1000d)
        {
            return Math.Round(_value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        }

        var value = _value;
        for (var i = 0; i < Units.Length; i++)
        {
            // Dividing before the test ties Units[i] to 1000^(i+1): 12345 becomes 12.345 at i = 0
            // and gives "12.3K", 123456 gives "123K".
            value /= 1000d;
            if (value < 1000d)
            {
                // No carry: 999999 gives "1000K".
                var shown = value < 100d ? Math.Round(value, 1, MidpointRounding.ToEven) : Math.Round(value, MidpointRounding.ToEven);
                return shown.ToString(CultureInfo.InvariantCulture) + Units[i];
            }
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildUnits()
    {
        var units = new string[30];
        units[0] = "K";
        units[1] = "M";
        units[2] = "B";
        units[3] = "T";
        for (var i = 0; i < 26; i++)
        {
            units[4 + i] = "a" + (char)('a' + i);
        }

        return units;
    }
}
