using Kelp.Engine.UI;

namespace Kelp.NativeSim;

/// <summary>How the simulated publisher SDK behaves; everything has a default fit for the desktop.</summary>
public sealed class NativeSimOptions
{
    /// <summary>The store channel "GetChannelName" answers; null: the other-SDK configuration's "channel", else "default".</summary>
    public string? ChannelName { get; set; }

    /// <summary>Folder of the analytics log; null: the world's data directory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the fill-rate dice, for runs that must repeat.</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Runs each listener callback. Null: the simulator's own listener thread, as on a phone. Tests may
    /// pass a dispatcher of their own (for instance one that runs the callback at once on the caller).
    /// </summary>
    public Action<Action>? CallbackDispatcher { get; set; }

    /// <summary>Changes the ad rules read from the game's configuration text before the first load (debug switches, tests).</summary>
    public Action<SimAdsConfig>? ConfigureAds { get; set; }

    /// <summary>F9 switches the rewarded video's fill between always and never (a development switch).</summary>
    public bool DebugKeys { get; set; }

    /// <summary>Fonts of the overlays' texts; null: the system fonts.</summary>
    public FontLibrary? Fonts { get; set; }
}
