/*
 * Buffers coin totals, save notices, scene loads, control presses and logged errors while a frame
 * runs, then turns them into one record together with values read from the run once the frame is
 * over. The constructor hooks the log and the scene loads, Attach hooks the game once its instance
 * exists, and Observe follows each frame. Observe empties the buffers and keeps the frame's
 * closing coins, native view, focus and top panel as the opening values of the next, so a skipped
 * call would merge two frames into one. Dispose unhooks the listeners from objects that may
 * outlive the observer.
 */
using System.Text;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Composition.Monkey;

/// <summary>
/// Watches a headless run through the game's read-only observation points (the log, the coin event,
/// the save notice, scene load requests, key presses on controls, the SDK's quit) and describes each
/// frame as a <see cref="MonkeyFrame"/>.
/// </summary>
public sealed class MonkeyObserver : IDisposable
{
    /// <summary>
    /// On frames without a save the file is still read when the frame number divides by this, such
    /// as 60, 120 and 180, so a file that went bad between saves is noticed without reading the
    /// disk every frame.
    /// </summary>
    private const int SaveCheckFrames = 60;

    private readonly HeadlessGameRun _run;
    /// <summary>
    /// Guards _errors only; the other buffers are used without it.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly List<string> _errors = [];
    private readonly List<string> _loads = [];
    private readonly List<int> _coinEvents = [];
    private readonly List<KeyPressOnPanel> _keyPresses = [];
    /// <summary>
    /// The handlers are kept in fields because removing a listener needs the same delegate that was
    /// added.
    /// </summary>
    private readonly KEventCallBack _onCoins;
    private readonly Action<LogLevel, string> _onLog;
    private readonly Action<string> _onLoad;
    private readonly Action<KUIPanelBase, bool> _onKeyPress;
    private readonly Action<string> _onSaved;
    private KUIKeyFocus? _focus;
    private KGameDataManager? _data;
    private bool _saveReady;
    private bool _wasReady;
    private int _saves;
    private bool _quit;
    private int _coins;
    private bool _modal;
    private string? _focused;
    private string? _topBefore;
    private Dictionary<string, FurnitureDataInfo>? _furniture;
    private Dictionary<string, FabaoDataInfo>? _treasures;

    /// <summary>
    /// Listening starts here, before Attach, so that errors and scene loads from the game's
    /// start-up are already in the buffers at the first Observe.
    /// </summary>
    public MonkeyObserver(HeadlessGameRun run)
    {
        _run = run;
        _onLog = OnLog;
        _onLoad = name => _loads.Add(name);
        _onKeyPress = (panel, implicitPress) => _keyPresses.Add(new KeyPressOnPanel(PanelName(panel), implicitPress));
        _onSaved = _ => _saves++;
        _onCoins = payload =>
        {
            // The event carries the new coin total, not the difference; Observe works out the
            // differences.
            if (payload.Length > 0 && payload[0] is int coins)
            {
                _coinEvents.Add(coins);
            }
        };

        Log.AddListener(_onLog);
        run.World.Scenes.LoadAsked += _onLoad;
    }

    /// <summary>Call when the game has asked to end the run (the SDK's exit).</summary>
    public void NoteQuit() => _quit = true;

    /// <summary>Hooks onto the game once its managers exist (right after its start-up began).</summary>
    public void Attach()
    {
        // Needs the game's instance and its data manager, so it cannot run before the game has
        // started.
        var game = KelpGame.Instance;
        game.SaveDataReady += () => _saveReady = true;
        game.AddEvent(KEventName.E_ChangeCoins, _onCoins);
        _data = game.KGameDataManager;
        _data.Saved += _onSaved;
    }

    /// <summary>Describes the frame just run; <paramref name="input"/> began in it, <paramref name="keyDown"/> went down in it.</summary>
    public MonkeyFrame Observe(long frame, MonkeyInput? input, Key keyDown)
    {
        // Runs every frame because the current focus object can change; the one hooked here
        // reports its presses from now on.
        FollowFocus();
        var game = KelpGame.Exists ? KelpGame.Instance : null;
        var ready = _saveReady && game is not null;
        // Until the save is ready the total is reported as 0, which stands for "not known" and not
        // for an empty purse.
        var coinsAfter = ready ? game!.KGameDataManager.GetCoins() : 0;

        // The first frame with a save sets where the coins start from.
        var first = ready && !_wasReady;
        _wasReady = ready;
        // Without this, a save holding 100 coins would look like a gain of 100 from nothing on the
        // first ready frame.
        var coinsBefore = first ? coinsAfter : _coins;
        var changes = new List<int>();
        if (ready && !first)
        {
            var running = coinsBefore;
            // Turns totals into steps. From 100 coins, events of 150 and 120 give +50 and −30; if
            // the frame then ends at 130, the check below adds +10. The steps sum to the closing
            // total minus the opening one.
            foreach (var coins in _coinEvents)
            {
                changes.Add(coins - running);
                running = coins;
            }

            // A change that sent no event still counts.
            if (running != coinsAfter)
            {
                changes.Add(coinsAfter - running);
            }
        }

        var saves = _saves;
        // Unlocks are compared only on frames that saved, since that is when the copies are taken;
        // the first ready frame makes the call just to store the starting copies.
        var unlocks = ready && (saves > 0 || first) ? NewUnlocks(game!.KGameDataManager) : [];
        var checkFile = ready && (saves > 0 || frame % SaveCheckFrames == 0);
        // Stays Absent on frames where the file is not looked at, so Absent alone does not prove
        // that there is no file.
        var fileState = SaveFileState.Absent;
        string? fileRecord = null;
        if (checkFile)
        {
            fileRecord = ReadSaveFile(game!.KGameDataManager, out fileState);
        }

        string[] errors;
        // Copying and clearing under one lock keeps a message logged by another thread in between
        // from being lost; it lands in this frame or the next.
        lock (_gate)
        {
            errors = [.. _errors];
            _errors.Clear();
        }

        // What covered the game at the end of the last frame is what covered it when this one
        // began.
        var modalBefore = _modal;
        var modalAfter = _run.NativeViewCovers;
        var focusBefore = _focused;
        var focusAfter = _focus?.Focused is { } control ? control.Transform.HierarchyPath : null;
        var config = KGameInit.Exists ? KGameInit.Instance.KGameConfig : null;
        var start = _run.Shown<Panel_Start>(KConst.U_StartUI);
        var lose = _run.Shown<Panel_GameLose>(KConst.U_GameLoseUI);
        var top = _run.TopPanel;
        var result = new MonkeyFrame
        {
            Frame = frame,
            Time = _run.World.Time.Seconds,
            Input = input,
            KeyDown = keyDown,
            GameReady = ready,
            Errors = errors,
            CoinsBefore = coinsBefore,
            CoinsAfter = coinsAfter,
            CoinChanges = changes,
            Unlocks = unlocks,
            Saves = saves,
            SaveFile = fileState,
            SaveFileRecord = fileRecord,
            MemoryRecord = ready && saves > 0 ? MemoryRecord(game!.KGameDataManager) : null,
            LoadsAsked = [.. _loads],
            KeyPresses = [.. _keyPresses],
            ActiveScene = _run.ActiveScene,
            TopPanel = top,
            ModalBefore = modalBefore,
            ModalAfter = modalAfter,
            DialogOpen = _run.Run.Simulator?.Dialogs.Open.Count > 0,
            InputBanned = _run.InputBanned,
            FocusBefore = focusBefore,
            FocusAfter = focusAfter,
            WinPanelShown = _run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is not null,
            LevelReward = game is null ? 0 : Math.Abs(game.GetCurLevelRewordCoins()),
            VideoMultiple = (config ?? new KGameConfig()).AdsRewordTimes,
            ReliveOffered = lose?.reliveRoot is { ActiveSelf: true },
            RelivePrice = (config ?? new KGameConfig()).ReliveCoins,
            // What the player saw when the key went down: a panel the frame's own click opens comes after it.
            StartPanelOnTop = _topBefore == KConst.U_StartUI || (start is not null && top == KConst.U_StartUI),
            QuitAsked = _quit,
            Situation = Situation(game, top, modalAfter),
        };

        // Must come after the record is built, which still reads _topBefore, _saves, _quit and the
        // buffers. The record holds copies of the lists, so clearing them here leaves it intact.
        _coins = coinsAfter;
        _modal = modalAfter;
        _focused = focusAfter;
        _topBefore = top;
        _coinEvents.Clear();
        _loads.Clear();
        _keyPresses.Clear();
        _saves = 0;
        _quit = false;
        return result;
    }

    public void Dispose()
    {
        Log.RemoveListener(_onLog);
        _run.World.Scenes.LoadAsked -= _onLoad;
        if (_focus is not null)
        {
            _focus.PressedByKey -= _onKeyPress;
        }

        if (_data is not null)
        {
            _data.Saved -= _onSaved;
        }

        // The game may already be gone, or may never have started, when the run ends early.
        if (KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_ChangeCoins, _onCoins);
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        // The SDK's thread logs too.
        lock (_gate)
        {
            _errors.Add(message);
        }
    }

    private void FollowFocus()
    {
        // Moves the press handler from the old focus object to the new one, so a press is recorded
        // once and not by two objects. Either side may be null.
        var current = KUIKeyFocus.Current;
        if (current == _focus)
        {
            return;
        }

        if (_focus is not null)
        {
            _focus.PressedByKey -= _onKeyPress;
        }

        _focus = current;
        if (current is not null)
        {
            current.PressedByKey += _onKeyPress;
        }
    }

    /// <summary>
    /// Looks up the name the panel is registered under in the UI manager, because the invariants
    /// compare it with the KConst panel names. A panel that is not in the map falls back to its
    /// scene object's name.
    /// </summary>
    private static string PanelName(KUIPanelBase panel)
    {
        if (KelpGame.Exists)
        {
            foreach (var (name, ctrl) in KelpGame.Instance.KUIManager.mUICtrlMap)
            {
                if (ctrl.View == panel)
                {
                    return name;
                }
            }
        }

        return panel.SceneObject.Name;
    }

    /// <summary>
    /// NotStuck restarts its clock whenever this text changes, so each piece added here counts as
    /// progress. Something that changed every frame, such as a timer, would keep that watchdog from
    /// ever firing.
    /// </summary>
    private string Situation(KelpGame? game, string? top, bool modal)
    {
        if (game is null)
        {
            return _run.ActiveScene;
        }

        var dialog = _run.Shown<Panel_Dialog>(KConst.U_DialogUI)?.contentTxt?.Value;
        var text = new StringBuilder(_run.ActiveScene)
            .Append(", top panel ").Append(top ?? "none")
            .Append(", part ").Append(game.KGameManager.GetPartIndex());
        if (dialog is not null)
        {
            text.Append(", dialog \"").Append(dialog).Append('"');
        }

        if (_run.InputBanned)
        {
            text.Append(", input held back");
        }

        if (game.KGameFadeManager.IsFadeScene())
        {
            text.Append(", fading");
        }

        if (modal)
        {
            text.Append(", under ").Append(NativeView());
        }

        return text.Append(", coins ").Append(_saveReady ? game.KGameDataManager.GetCoins() : 0).ToString();
    }

    private string NativeView()
    {
        var sim = _run.Run.Simulator;
        if (sim is not null && sim.Dialogs.Open.Count > 0)
        {
            // The last dialog in the open list is named, the same one the player picks its dialog
            // taps from.
            return $"the native dialog \"{sim.Dialogs.Open[^1].Title}\"";
        }

        return sim?.Overlay.FullScreenAd is { } ad ? $"a full-screen {ad.Kind} ad" : "a native view";
    }

    /// <summary>
    /// Compares the game's current furniture and treasure copies with those of the previous call,
    /// then keeps the current ones for the next. The first call has nothing to compare with and
    /// returns an empty list.
    /// </summary>
    private List<Unlocked> NewUnlocks(KGameDataManager data)
    {
        var found = new List<Unlocked>();
        var furniture = data.GetFurnitureDataInfoCopy();
        var treasures = data.GetFabaoDataInfoCopy();
        if (_furniture is not null)
        {
            foreach (var (type, info) in furniture)
            {
                // A type that was not in the earlier copy is skipped, because there is no earlier
                // state to tell a new unlock from an old one.
                if (!_furniture.TryGetValue(type, out var was))
                {
                    continue;
                }

                foreach (var id in info.unlockList ?? [])
                {
                    // A missing earlier list counts as nothing unlocked, so every id in the
                    // current list is then new.
                    if (was.unlockList?.Contains(id) != true)
                    {
                        found.Add(new Unlocked($"furniture {type} option {id}", FurniturePrice(type, id)));
                    }
                }
            }
        }

        if (_treasures is not null)
        {
            foreach (var (id, info) in treasures)
            {
                if (info.isUnlock && _treasures.TryGetValue(id, out var was) && !was.isUnlock)
                {
                    // An id that is not a number or has no table entry gets price 0, and
                    // CoinLedger asks payment only for prices above 0.
                    found.Add(new Unlocked($"treasure {id}", int.TryParse(id, out var key) ? FabaoVoCfgMgr.Instance.GetConfig(key)?.Price ?? 0 : 0));
                }
            }
        }

        _furniture = furniture;
        _treasures = treasures;
        return found;
    }

    private static int FurniturePrice(string type, int id)
    {
        if (int.TryParse(type, out var key) && FurnitureVoCfgMgr.Instance.GetConfig(key)?.Furniture is { } options)
        {
            foreach (var option in options)
            {
                if (option.ID == id)
                {
                    return option.Price;
                }
            }
        }

        // No table entry or no matching option counts as free.
        return 0;
    }

    /// <summary>
    /// Reads the record and writes it out again through KJson, so that SaveMatchesRecord can
    /// compare it with MemoryRecord as plain text whatever the file's own layout.
    /// </summary>
    private string? ReadSaveFile(KGameDataManager data, out SaveFileState state)
    {
        var path = Path.Combine(data.SaveDirectory ?? _run.World.Platform.DataDirectory, KConst.O_DataFilePath);
        if (!File.Exists(path))
        {
            state = SaveFileState.Absent;
            return null;
        }

        var text = KEncrypt.DecryptToString(File.ReadAllBytes(path), Encoding.Default.GetBytes(KelpSettings.Current.SaveKey));
        KGameData? record = null;
        try
        {
            record = text is null ? null : KJson.Deserialize<KGameData>(text);
        }
        catch (System.Text.Json.JsonException)
        {
        }

        state = record is null ? SaveFileState.Unreadable : SaveFileState.Readable;
        return record is null ? null : KJson.Serialize(record);
    }

    /// <summary>
    /// Builds the same type that the file is read into. A field later added to KGameData has to be
    /// set here too, or its default would be compared with the saved value and reported as a
    /// mismatch.
    /// </summary>
    private static string MemoryRecord(KGameDataManager data) => KJson.Serialize(new KGameData
    {
        soundVolume = data.SoundVolume,
        musicVolume = data.MusicVolume,
        coinsCount = data.GetCoins(),
        curLvPath = data.GetCurLv(),
        maxUnlockLv = data.MaxUnlockLv,
        furnitureDataInfoDic = data.GetFurnitureDataInfoCopy(),
        fabaoDataInfoDic = data.GetFabaoDataInfoCopy(),
    });
}
