using Kelp.Game.Framework;

namespace Kelp.Game.Data;

/// <summary>One configuration table: its text asset (null when a channel row names it), its manager, and how to forget what it loaded.</summary>
public sealed record KConfigTable(string? Name, Func<IConfigManager> Manager, Action Forget, bool LoadedAtStartUp);

/// <summary>
/// The one list of the game's configuration tables: start-up requests the ones it loads itself,
/// the level author's reload forgets and requests them again, and the first-run reset forgets all.
/// </summary>
public static class KConfigTables
{
    /// <summary>Every table, in the order start-up requests them; the two channel tables load with the SDK.</summary>
    public static IReadOnlyList<KConfigTable> All { get; } =
    [
        new(KelpGame.DialogCfg, static () => DialogVoCfgMgr.Instance, DialogVoCfgMgr.Forget, true),
        new(KelpGame.LevelCfg, static () => LevelVoCfgMgr.Instance, LevelVoCfgMgr.Forget, true),
        new(KelpGame.MessageBoxCfg, static () => MessegeBoxVoCfgMgr.Instance, MessegeBoxVoCfgMgr.Forget, true),
        new(KelpGame.FurnitureCfg, static () => FurnitureVoCfgMgr.Instance, FurnitureVoCfgMgr.Forget, true),
        new(KelpGame.FabaoCfg, static () => FabaoVoCfgMgr.Instance, FabaoVoCfgMgr.Forget, true),
        new(KelpGame.ChannelPlatformCfg, static () => ChannerlPlatformVoCfgMgr.Instance, ChannerlPlatformVoCfgMgr.Forget, false),
        new(null, static () => ChannelInfoVoCfgMgr.Instance, ChannelInfoVoCfgMgr.Forget, false),
    ];

    /// <summary>Empties every table, as before the first run.</summary>
    public static void ForgetAll()
    {
        foreach (var table in All)
        {
            table.Forget();
        }
    }
}
