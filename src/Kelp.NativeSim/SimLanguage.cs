namespace Kelp.NativeSim;

/// <summary>The languages the simulated SDK's own dialogs are worded in.</summary>
public enum SimLanguageKind
{
    English,
    SimplifiedChinese,
    TraditionalChinese,
    Japanese,
    Korean,
}

/// <summary>Which of the dialogs' languages a device language tag asks for.</summary>
public static class SimLanguage
{
    /// <summary>"zh-CN" and "zh" are Simplified, "zh-TW", "zh-HK", "zh-MO" and "zh-Hant…" Traditional; any other tag English.</summary>
    public static SimLanguageKind Of(string? tag)
    {
        var parts = (tag ?? string.Empty).Replace('_', '-').ToLowerInvariant().Split('-');
        switch (parts[0])
        {
            case "zh":
                for (var i = 1; i < parts.Length; i++)
                {
                    if (parts[i] is "hant" or "tw" or "hk" or "mo")
                    {
                        return SimLanguageKind.TraditionalChinese;
                    }
                }

                return SimLanguageKind.SimplifiedChinese;
            case "ja":
                return SimLanguageKind.Japanese;
            case "ko":
                return SimLanguageKind.Korean;
            default:
                return SimLanguageKind.English;
        }
    }
}
