/*
 * Feeds hand-built frames to the monkey player's rules, without running the game. A rule's Check
 * returns null when the frame is acceptable and otherwise a text naming the fault. Several rules
 * remember earlier frames, so the order of Check calls on one instance is part of a test, and a
 * fresh instance starts a separate history. Frames are varied from one faultless baseline, so each
 * shows only the facts its case needs.
 */
using Kelp.Composition.Monkey;
using Kelp.Composition.Monkey.Invariants;
using Kelp.Engine.Input;
using Kelp.Game.Framework;

namespace Kelp.Composition.Tests;

/// <summary>Each invariant fed frames that show a fault, and frames that show the game as it should be.</summary>
public sealed class InvariantTests
{
    /// <summary>
    /// The numbers here fix the expected amounts: a level reward of 100 pays 100 or, with the video
    /// multiple of 4, 400, and a relive costs exactly 2000. Changing one means changing the coin
    /// cases too.
    /// </summary>
    private static readonly MonkeyFrame Ready = new() { GameReady = true, CoinsBefore = 5000, CoinsAfter = 5000, VideoMultiple = 4, RelivePrice = 2000 };

    /// <summary>
    /// CoinsAfter is computed from the frame's own CoinsBefore, so the balance and the listed
    /// changes agree and only the reason for a change is on trial. Set CoinsBefore first: 5100 with
    /// a change of 400 gives 5500.
    /// </summary>
    private static MonkeyFrame Coins(MonkeyFrame frame, params int[] changes)
    {
        var after = frame.CoinsBefore + changes.Sum();
        return frame with { CoinChanges = changes, CoinsAfter = after };
    }

    /// <summary>
    /// Near misses sit beside the accepted amounts: 300 is neither 100 nor 4 × 100, 1999 is one
    /// short of the relive price, and 300 is not the unlock's 200. The 4000 coins need Space, the
    /// start panel on top and no native view before the input, and each refused case lacks one of
    /// these.
    /// </summary>
    public static TheoryData<string, int, bool> CoinCases => new()
    {
        // Situation before the change, the change, whether the ledger accepts it.
        { "win", 100, true },
        { "win", 400, true },
        { "win", 300, false },
        { "none", 100, false },
        { "relive", -2000, true },
        { "relive", -1999, false },
        { "none", -2000, false },
        { "bought", -200, true },
        { "bought", -300, false },
        { "coinkey", 4000, true },
        { "coinkey-without-space", 4000, false },
        { "coinkey-under-setup", 4000, false },
        { "coinkey-under-video", 4000, false },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void Coins_move_only_for_a_reason(string situation, int change, bool accepted)
    {
        var ledger = new CoinLedger();
        var shown = situation switch
        {
            "win" => Ready with { WinPanelShown = true, LevelReward = 100 },
            "relive" => Ready with { ReliveOffered = true },
            _ => Ready,
        };
        // The win panel or relive offer is first shown in a frame without a coin change, so the
        // ledger knows of it before the coins move.
        Assert.Null(ledger.Check(shown));

        var frame = Coins(shown, change);
        // These facts belong to the very frame in which the coins move, unlike the win and the
        // relive offer, which were already set in the frame before.
        frame = situation switch
        {
            "bought" => frame with { Unlocks = [new Unlocked("furniture 1 option 2", 200)] },
            "coinkey" => frame with { KeyDown = Key.Space, StartPanelOnTop = true, TopPanel = KConst.U_StartUI },
            "coinkey-without-space" => frame with { StartPanelOnTop = true, TopPanel = KConst.U_StartUI },
            "coinkey-under-setup" => frame with { KeyDown = Key.Space, TopPanel = KConst.U_SetupUI },
            "coinkey-under-video" => frame with { KeyDown = Key.Space, StartPanelOnTop = true, ModalBefore = true },
            _ => frame,
        };

        Assert.Equal(accepted, ledger.Check(frame) is null);
    }

    [Fact]
    public void A_reward_is_paid_once_per_win_and_a_relive_once_per_offer()
    {
        var ledger = new CoinLedger();
        var win = Ready with { WinPanelShown = true, LevelReward = 100 };
        Assert.Null(ledger.Check(win));
        Assert.Null(ledger.Check(Coins(win, 100)));
        // 400 would be a valid reward for this win, but the 100 already paid has used it up. The
        // balance continues at 5100, so only the second payment can be the fault.
        Assert.Contains("+400", ledger.Check(Coins(win with { CoinsBefore = 5100 }, 400)));

        var lose = Ready with { ReliveOffered = true };
        Assert.Null(ledger.Check(lose));
        Assert.Null(ledger.Check(Coins(lose with { CoinsBefore = 5000 }, -2000)));
        // 3000 coins would cover the price again, so the refusal comes from the spent offer and
        // not from a lack of money.
        Assert.NotNull(ledger.Check(Coins(lose with { CoinsBefore = 3000 }, -2000)));
    }

    [Fact]
    public void A_priced_unlock_must_be_paid_and_coins_never_go_negative()
    {
        Assert.Contains("without its price", new CoinLedger().Check(Ready with { Unlocks = [new Unlocked("treasure 3", 600)] }));
        // A price of -1 asks for no payment, so this unlock passes with the balance unchanged.
        Assert.Null(new CoinLedger().Check(Ready with { Unlocks = [new Unlocked("furniture 1 option 4", -1)] }));
        Assert.Contains("negative", new CoinLedger().Check(Ready with { CoinsBefore = -5, CoinsAfter = -5 }));
    }

    [Fact]
    public void The_save_must_decipher_and_match_the_record_after_a_save()
    {
        // An unreadable file is a fault even in a frame without a save, while differing records
        // count only when the frame reports one.
        var rule = new SaveMatchesRecord();
        Assert.NotNull(rule.Check(Ready with { SaveFile = SaveFileState.Unreadable }));
        Assert.NotNull(rule.Check(Ready with { Saves = 1, SaveFile = SaveFileState.Readable, SaveFileRecord = "{\"coinsCount\":1}", MemoryRecord = "{\"coinsCount\":2}" }));
        Assert.Null(rule.Check(Ready with { Saves = 1, SaveFile = SaveFileState.Readable, SaveFileRecord = "{\"coinsCount\":2}", MemoryRecord = "{\"coinsCount\":2}" }));

        // Changes not saved yet (a slider being dragged) are no fault.
        Assert.Null(rule.Check(Ready with { SaveFile = SaveFileState.Readable, SaveFileRecord = "{\"coinsCount\":1}", MemoryRecord = "{\"coinsCount\":2}" }));
    }

    [Fact]
    public void The_input_ban_is_short_unless_a_native_view_owns_the_screen()
    {
        // The ban is timed from its first frame at 1 s: at 3.9 it has lasted 2.9 s, at 4.1 it has
        // lasted 3.1 s and breaks the limit of 3.
        var rule = new InputBanIsShort(maxSeconds: 3);
        Assert.Null(rule.Check(Ready with { Time = 1, InputBanned = true }));
        Assert.Null(rule.Check(Ready with { Time = 3.9, InputBanned = true }));
        Assert.NotNull(rule.Check(Ready with { Time = 4.1, InputBanned = true }));

        var covered = new InputBanIsShort(maxSeconds: 3);
        Assert.Null(covered.Check(Ready with { Time = 1, InputBanned = true }));
        Assert.Null(covered.Check(Ready with { Time = 3, InputBanned = true, ModalAfter = true }));
        // The native view at 3 s restarts the timing. Counted from 1 s the ban would be 4.9 s
        // long, but from 3 s it is 2.9 s.
        Assert.Null(covered.Check(Ready with { Time = 5.9, InputBanned = true }));
    }

    [Fact]
    public void Keys_under_a_native_view_reach_nothing()
    {
        var rule = new NativeViewOwnsInput();
        var press = new KeyPressOnPanel(KConst.U_GameWinUI, Implicit: false);
        Assert.NotNull(rule.Check(Ready with { ModalBefore = true, KeyDown = Key.Enter, KeyPresses = [press] }));
        Assert.NotNull(rule.Check(Ready with { ModalBefore = true, KeyDown = Key.Tab, FocusAfter = "KUICanvas/UIPanel_GameWin/HomeBtn" }));
        // The same key press and focus are accepted once no native view covers the game, so the
        // view alone makes them faults.
        Assert.Null(rule.Check(Ready with { KeyDown = Key.Enter, KeyPresses = [press], FocusAfter = "KUICanvas/UIPanel_GameWin/HomeBtn" }));
    }

    /// <summary>
    /// On the HUD only an implicit press, one made without a focused control, is refused; the
    /// loading panel may take one.
    /// </summary>
    [Theory]
    [InlineData(KConst.U_GameUI, true, false)]
    [InlineData(KConst.U_GameUI, false, true)]
    [InlineData(KConst.U_LoadingUI, true, true)]
    public void The_hud_needs_a_focus_for_a_key(string panel, bool implicitPress, bool kept)
    {
        var frame = Ready with { KeyDown = Key.Space, KeyPresses = [new KeyPressOnPanel(panel, implicitPress)] };
        Assert.Equal(kept, new HudNeedsFocus().Check(frame) is null);
    }

    [Fact]
    public void One_input_asks_for_one_scene_load()
    {
        var input = MonkeyInput.Press(10, 1.0, Key.Enter, false);
        var rule = new OneSceneLoadPerInput();
        Assert.Null(rule.Check(Ready with { Frame = 10, Time = 1.0, Input = input, LoadsAsked = [KConst.S_SceneMain] }));
        // This frame has no input of its own, yet its load is added to the one from the press half
        // a second earlier, which makes two.
        Assert.Contains("2 scene loads", rule.Check(Ready with { Frame = 40, Time = 1.5, LoadsAsked = [KConst.S_SceneMain] }));

        // A load the game asks for by itself long after the input is not the input's.
        var late = new OneSceneLoadPerInput();
        Assert.Null(late.Check(Ready with { Frame = 10, Time = 1.0, Input = input, LoadsAsked = ["Level1"] }));
        Assert.Null(late.Check(Ready with { Frame = 200, Time = 4.0, LoadsAsked = ["Level1"] }));
    }

    [Fact]
    public void The_watchdog_barks_when_nothing_changes_for_too_long()
    {
        // The situation is first seen at 1 s, so 10.5 is 9.5 s of standstill and 11.5 is 10.5 s,
        // over the limit of 10. A new situation at 12 starts the count afresh.
        var rule = new NotStuck(maxSeconds: 10);
        Assert.Null(rule.Check(Ready with { Time = 1, Situation = "Level1, part 0" }));
        Assert.Null(rule.Check(Ready with { Time = 10.5, Situation = "Level1, part 0" }));
        Assert.NotNull(rule.Check(Ready with { Time = 11.5, Situation = "Level1, part 0" }));
        Assert.Null(rule.Check(Ready with { Time = 12, Situation = "Level1, part 1" }));
    }

    [Fact]
    public void The_game_quits_only_after_asking()
    {
        Assert.NotNull(new QuitAsksFirst().Check(Ready with { Time = 3, QuitAsked = true }));

        // The dialog was open one frame earlier and not in the quitting frame, so the rule has to
        // remember it.
        var asked = new QuitAsksFirst();
        Assert.Null(asked.Check(Ready with { Time = 2, DialogOpen = true }));
        Assert.Null(asked.Check(Ready with { Time = 3, QuitAsked = true }));
    }

    [Fact]
    public void An_error_in_the_log_breaks_the_run()
    {
        Assert.Null(new NoErrorLogged().Check(Ready));
        // The logged text must reach the rule's message, so that a report shows which error ended
        // the run.
        Assert.Contains("boom", new NoErrorLogged().Check(Ready with { Errors = ["Update of Thing failed: boom"] }));
    }
}
