/*
 * Checks the game's JSON tables and configuration asset, adding what it finds to the problem list
 * passed in, and returns the rows and ids that scene checks look up. Run drives it: Rows reads a
 * file, Keyed drops rows without a usable key or with a repeated one, and a check per table
 * examines what is left. A shared set of file names records which tables were read, so that the
 * sweep over the config folder can report the others. The channel tables are found through the
 * platform table, which must therefore be handled before that sweep. The configuration check comes
 * last and needs the level rows.
 */
using System.Text.Json;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.QXChannel;

namespace Kelp.Lint;

/// <summary>The tables the scenes refer to, as read by the table checks.</summary>
public sealed class LintTables
{
    /// <summary>
    /// Holds the level rows that Keyed kept, in file order, including rows whose fields failed a
    /// later check.
    /// </summary>
    public List<TableRow<LevelVo>> Levels { get; } = [];

    /// <summary>
    /// An id is entered even when its texts have problems, so a reference to it still resolves.
    /// </summary>
    public HashSet<int> MessageIds { get; } = [];

    public HashSet<int> DialogIds { get; } = [];

    /// <summary>False when the file is missing or unreadable: its ids are then not checked, to spare a flood of echoes.</summary>
    public bool HasMessages { get; set; }

    public bool HasDialogs { get; set; }
}

/// <summary>Checks the configuration tables of TextAsset/Configs and the game configuration asset.</summary>
internal sealed class TableLinter(ContentIndex index, List<LintProblem> problems)
{
    /// <summary>
    /// These paths are relative to the content folder with forward slashes. They serve both as the
    /// file name in messages and as the key in the set of read files, so their spelling has to
    /// match what the index lists.
    /// </summary>
    public const string ConfigFolder = "TextAsset/Configs";
    public const string LevelFile = ConfigFolder + "/LevelCfg.json";
    public const string DialogFile = ConfigFolder + "/DialogCfg.json";
    public const string MessageFile = ConfigFolder + "/MessageBoxCfg.json";
    public const string FurnitureFile = ConfigFolder + "/FurnitureCfg.json";
    public const string FabaoFile = ConfigFolder + "/FabaoCfg.json";
    public const string PlatformFile = ConfigFolder + "/ChannelPlatformCfg.json";
    public const string GameConfigFile = "ScriptableObjects/KGameConfig.json";
    /// <summary>
    /// The chain walk in CheckLevels starts from this ID, matched case-sensitively.
    /// </summary>
    public const string FirstLevel = "s1";

    public LintTables Run()
    {
        var tables = new LintTables();
        // Filled by Rows and shared with CheckPlatforms; the sweep further down reports the config
        // files that are not in it.
        var read = new HashSet<string>(StringComparer.Ordinal);

        // A null result means the file is missing or is not a table, which has already been
        // reported, so the level checks are skipped. An empty array is not null and still reaches
        // CheckLevels, which reports the lack of rows.
        if (Rows<LevelVo>(LevelFile, "ID", read) is { } levels)
        {
            tables.Levels.AddRange(Keyed(LevelFile, levels, r => r.Record.ID));
            CheckLevels(tables.Levels);
        }

        if (Rows<DialogVo>(DialogFile, "ID", read) is { } dialogs)
        {
            // Set once the file has been read as a table, even if it holds no usable rows;
            // references to dialogs can then be judged against DialogIds.
            tables.HasDialogs = true;
            foreach (var row in Keyed(DialogFile, dialogs, r => r.Record.ID))
            {
                tables.DialogIds.Add(row.Record.ID);
                CheckDialog(row);
            }
        }

        if (Rows<MessegeBoxVo>(MessageFile, "ID", read) is { } messages)
        {
            tables.HasMessages = true;
            foreach (var row in Keyed(MessageFile, messages, r => r.Record.ID))
            {
                tables.MessageIds.Add(row.Record.ID);
                CheckLanguageMap(MessageFile, row.Label, "LangTxt", row.Record.LangTxt);
            }
        }

        if (Rows<FurnitureVo>(FurnitureFile, "FurnitureTypeID", read) is { } furniture)
        {
            foreach (var row in Keyed(FurnitureFile, furniture, r => r.Record.FurnitureTypeID))
            {
                CheckFurniture(row);
            }
        }

        if (Rows<FabaoVo>(FabaoFile, "ID", read) is { } fabao)
        {
            foreach (var row in Keyed(FabaoFile, fabao, r => r.Record.ID))
            {
                Sprite(FabaoFile, row.Label, "FaBaoSpPath", row.Record.FaBaoSpPath);
                Furniture(FabaoFile, row.Label, "FaBaoPrefPath", row.Record.FaBaoPrefPath);
            }
        }

        if (Rows<ChannerlPlatformVo>(PlatformFile, "Name", read) is { } platforms)
        {
            // Passes the set on because the platform rows name further tables, and reading those
            // adds them to it.
            CheckPlatforms(Keyed(PlatformFile, platforms, r => r.Record.Name), read);
        }

        // Has to follow all the table reads above; run earlier, it would report tables that are
        // merely still to be read.
        foreach (var file in index.JsonFiles(ConfigFolder))
        {
            if (!read.Contains(file))
            {
                problems.Add(new LintProblem(file, "", "", "no table of the game reads this file"));
            }
        }

        CheckGameConfig(tables.Levels);
        return tables;
    }

    /// <summary>
    /// Gives null when there is no table to check and a list, possibly empty, otherwise. Rows that
    /// do not map onto T are reported by TableRows.Read and left out of the list.
    /// </summary>
    private List<TableRow<T>>? Rows<T>(string file, string keyMember, HashSet<string> read)
        where T : class
    {
        // Recorded before anything can fail, so a broken table gets its own message and is not
        // also reported as one that nothing reads.
        read.Add(file);
        var full = index.FullPath(file);
        if (!File.Exists(full))
        {
            problems.Add(new LintProblem(file, "", "", "the table file is missing"));
            return null;
        }

        var rows = TableRows.Read<T>(file, File.ReadAllText(full), keyMember, problems);
        if (rows is null)
        {
            return null;
        }

        foreach (var row in rows)
        {
            // Looks at the raw JSON, because in the mapped record a missing number cannot be told
            // from a written 0. The element is a clone, so it is still readable after Read has
            // disposed its document.
            if (!row.Json.TryGetProperty(keyMember, out _))
            {
                problems.Add(new LintProblem(file, row.Label, keyMember, "the row has no key; the game skips it"));
            }
        }

        return rows;
    }

    /// <summary>The rows the game keeps: the first of each key, as the table template does.</summary>
    private List<TableRow<T>> Keyed<T, TKey>(string file, List<TableRow<T>> rows, Func<TableRow<T>, TKey?> key)
        where TKey : notnull
    {
        // Maps a key to its first row so that a repeat can point back to it. With keys 3, 5, 3 the
        // first two rows are kept and the third is reported as first used on row 1. String keys
        // compare case-sensitively.
        var seen = new Dictionary<TKey, TableRow<T>>();
        var kept = new List<TableRow<T>>();
        foreach (var row in rows)
        {
            var k = key(row);
            if (k is null || (k is string s && s.Length == 0))
            {
                // A missing key member was reported when the rows were read; the game skips the row.
                continue;
            }

            if (seen.TryGetValue(k, out var first))
            {
                problems.Add(new LintProblem(file, row.Label, "", $"the key {k} is used again (first on row {first.Line}); the game keeps only the first"));
                continue;
            }

            seen.Add(k, row);
            kept.Add(row);
        }

        return kept;
    }

    private void CheckLevels(List<TableRow<LevelVo>> levels)
    {
        // Built in full before the checks below, since NextID may name a row further down the
        // file. Keyed has already removed repeated IDs, so no entry is overwritten.
        var byId = new Dictionary<string, TableRow<LevelVo>>(StringComparer.Ordinal);
        foreach (var row in levels)
        {
            if (row.Record.ID is { } id)
            {
                byId[id] = row;
            }
        }

        foreach (var row in levels)
        {
            var level = row.Record;
            if (level.ID is null || !IsLevelId(level.ID))
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "ID", $"'{level.ID}' is not \"s\" followed by the level number"));
            }

            if (level.PartAllNum < 1)
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "PartAllNum", $"a level needs at least one part, found {level.PartAllNum}"));
            }

            if (level.DelayTime is null)
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "DelayTime", "missing: every level needs one delay per part"));
            }
            else if (level.DelayTime.Length != level.PartAllNum)
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "DelayTime", $"{level.DelayTime.Length} delays for PartAllNum {level.PartAllNum}; one delay per part"));
            }
            else
            {
                // Single delays are examined once the count fits; with PartAllNum 3 and two
                // delays, just the count is reported.
                for (var i = 0; i < level.DelayTime.Length; i++)
                {
                    if (level.DelayTime[i] < 0)
                    {
                        problems.Add(new LintProblem(LevelFile, row.Label, $"DelayTime[{i}]", $"a delay cannot be negative, found {level.DelayTime[i]}"));
                    }
                }
            }

            // An empty NextID is accepted as the end of the chain; a filled one must match a row's
            // ID exactly.
            if (!string.IsNullOrEmpty(level.NextID) && !byId.ContainsKey(level.NextID))
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "NextID", $"names no level row: '{level.NextID}'"));
            }

            if (string.IsNullOrEmpty(level.Path))
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "Path", "the level names no scene"));
            }
            else
            {
                if (!index.Scenes.ContainsKey(level.Path))
                {
                    problems.Add(new LintProblem(LevelFile, row.Label, "Path", $"no scene file Scenes/{level.Path}.json"));
                }

                // Compared for well-formed IDs alone, as a malformed one was reported above. A
                // path ending in 12 agrees with "s12", while one ending in 3 is reported.
                if (level.ID is not null && IsLevelId(level.ID) && LastNumber(level.Path) != LastNumber(level.ID))
                {
                    problems.Add(new LintProblem(LevelFile, row.Label, "Path", $"the number in '{level.Path}' differs from the level number of '{level.ID}'; the save derives the unlock from it"));
                }
            }
        }

        CheckChain(levels, byId);
    }

    /// <summary>The levels are played as one line from the first: every row reached once, nothing left over, no loop.</summary>
    private void CheckChain(List<TableRow<LevelVo>> levels, Dictionary<string, TableRow<LevelVo>> byId)
    {
        if (levels.Count == 0)
        {
            problems.Add(new LintProblem(LevelFile, "", "", "the level table has no rows"));
            return;
        }

        // Without the first level there is nowhere to start, so the method stops here instead of
        // reporting every row as unreachable.
        if (!byId.TryGetValue(FirstLevel, out var row))
        {
            problems.Add(new LintProblem(LevelFile, "", "ID", $"no level \"{FirstLevel}\" to start the chain of levels"));
            return;
        }

        // Collects the IDs visited so far; it serves both to detect a loop and to find the rows
        // left over at the end.
        var reached = new HashSet<string>(StringComparer.Ordinal);
        while (row is not null)
        {
            // Not null here: CheckLevels puts a row into byId only when it has an ID.
            var id = row.Record.ID!;
            if (!reached.Add(id))
            {
                break;
            }

            var next = row.Record.NextID;
            // Ends the walk quietly: an empty NextID is the normal end, and an unknown one was
            // already reported by CheckLevels.
            if (string.IsNullOrEmpty(next) || !byId.TryGetValue(next, out var following))
            {
                break;
            }

            // Tested before stepping on, so the message lands on the row that closes the loop. For
            // s1 → s2 → s3 → s2, the row of s3 is reported.
            if (reached.Contains(next))
            {
                problems.Add(new LintProblem(LevelFile, row.Label, "NextID", $"'{next}' leads back into the chain: the levels loop"));
                break;
            }

            row = following;
        }

        // One broken link shows up here many times: if s1 names a missing level, s2 and s3 are
        // both reported even when s2 leads to s3.
        foreach (var level in levels)
        {
            if (level.Record.ID is { } id && !reached.Contains(id))
            {
                problems.Add(new LintProblem(LevelFile, level.Label, "ID", $"not on the chain of levels from \"{FirstLevel}\" (no NextID leads here)"));
            }
        }
    }

    /// <summary>A blank line is a tap past nothing: the player sees an empty bubble.</summary>
    private void CheckEmptyLines(string label, Dictionary<string, string>? texts)
    {
        // CheckDialog has already reported the missing map through CheckLanguageMap.
        if (texts is null)
        {
            return;
        }

        foreach (var (language, text) in texts)
        {
            // Split keeps empty entries, so "Hi||Bye" has three lines and the second is reported;
            // a "|" at the very end also adds a blank line.
            var lines = text.Split('|');
            for (var i = 0; i < lines.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(lines[i]))
                {
                    problems.Add(new LintProblem(DialogFile, label, "LangTxt." + language, $"line {i + 1} of {lines.Length} is empty: the player taps past a blank bubble"));
                }
            }
        }
    }

    /// <summary>
    /// HeadIndex, HeadUrl and each language's texts and names are parallel "|"-separated lists, so
    /// their counts must agree. HeadIndex "0|1" calls for two head addresses, two lines and two
    /// names.
    /// </summary>
    private void CheckDialog(TableRow<DialogVo> row)
    {
        var dialog = row.Record;
        CheckLanguageMap(DialogFile, row.Label, "LangTxt", dialog.LangTxt);
        CheckLanguageMap(DialogFile, row.Label, "LangName", dialog.LangName);
        CheckEmptyLines(row.Label, dialog.LangTxt);
        var heads = Count(dialog.HeadIndex);
        var urls = Count(dialog.HeadUrl);
        if (heads != urls)
        {
            problems.Add(new LintProblem(DialogFile, row.Label, "HeadUrl", $"{urls} head addresses for {heads} heads (HeadIndex)"));
        }

        if (dialog.HeadUrl is not null)
        {
            // Counts from 1 for the message, where the index in the list starts at 0.
            var line = 0;
            foreach (var head in dialog.HeadUrl.Split('|'))
            {
                line++;
                if (!index.HasSprite(head))
                {
                    problems.Add(new LintProblem(DialogFile, row.Label, "HeadUrl", $"no sprite '{head}' in Sprites/ for the head of line {line}"));
                }
            }
        }

        if (dialog.LangTxt is null)
        {
            return;
        }

        foreach (var (language, text) in dialog.LangTxt)
        {
            var lines = Count(text);
            // Measured against HeadIndex, the same yardstick as for HeadUrl above, and repeated
            // per language, so one faulty translation is named on its own.
            if (lines != heads)
            {
                problems.Add(new LintProblem(DialogFile, row.Label, $"LangTxt.{language}", $"{lines} lines for {heads} heads (HeadIndex) and {urls} head addresses (HeadUrl); the dialog will not show"));
            }

            // Names are compared with the lines of the same language, not with the heads. A
            // language that LangName lacks is passed over here; CheckLanguageMap requires just
            // "en".
            if (dialog.LangName is not null && dialog.LangName.TryGetValue(language, out var names) && Count(names) != lines)
            {
                problems.Add(new LintProblem(DialogFile, row.Label, $"LangName.{language}", $"{Count(names)} speaker names for {lines} lines"));
            }
        }
    }

    /// <summary>
    /// Other languages are optional, but "en" must be present and not empty. Both the message table
    /// and the dialog table go through this rule.
    /// </summary>
    private void CheckLanguageMap(string file, string label, string field, Dictionary<string, string>? map)
    {
        if (map is null)
        {
            problems.Add(new LintProblem(file, label, field, "missing: a language map needs at least an \"en\" text"));
        }
        else if (!map.TryGetValue("en", out var en) || string.IsNullOrEmpty(en))
        {
            problems.Add(new LintProblem(file, label, field, "no \"en\" text: players whose language is missing get nothing"));
        }
    }

    private void CheckFurniture(TableRow<FurnitureVo> row)
    {
        var type = row.Record;
        Sprite(FurnitureFile, row.Label, "FurnitureStylePath", type.FurnitureStylePath);
        if (type.Furniture is null || type.Furniture.Count == 0)
        {
            problems.Add(new LintProblem(FurnitureFile, row.Label, "Furniture", "the furniture type has no options"));
            return;
        }

        // Gathers the option IDs while the loop runs, so the default can be checked after it
        // against the complete set.
        var ids = new HashSet<int>();
        for (var i = 0; i < type.Furniture.Count; i++)
        {
            var option = type.Furniture[i];
            var at = $"Furniture[{i}]";
            // A JSON null in the list arrives as a null option. It is reported and skipped, and
            // the later options keep their own index in messages.
            if (option is null)
            {
                problems.Add(new LintProblem(FurnitureFile, row.Label, at, "an empty option"));
                continue;
            }

            // A repeated ID does not end the check of the option: its sprite and asset names are
            // still looked up below.
            if (!ids.Add(option.ID))
            {
                problems.Add(new LintProblem(FurnitureFile, row.Label, at + ".ID", $"option ID {option.ID} is used again in this type; the game finds only the first"));
            }

            Sprite(FurnitureFile, row.Label, at + ".FurnitureSprName", option.FurnitureSprName);
            Furniture(FurnitureFile, row.Label, at + ".FurniturePrefName", option.FurniturePrefName);
        }

        // The value is matched against option IDs, not list positions: with options 11 and 12, a
        // 12 passes and a 2 is reported. 0 is accepted without a matching option.
        if (type.ChooseDefaultIndex != 0 && !ids.Contains(type.ChooseDefaultIndex))
        {
            problems.Add(new LintProblem(FurnitureFile, row.Label, "ChooseDefaultIndex", $"names no option of this type: {type.ChooseDefaultIndex}"));
        }
    }

    private void CheckPlatforms(List<TableRow<ChannerlPlatformVo>> platforms, HashSet<string> read)
    {
        var hasDefault = false;
        foreach (var row in platforms)
        {
            // Noted before the path is examined, so a "default" row with a bad path does not also
            // count as missing.
            hasDefault |= row.Record.Name == "default";
            var path = row.Record.ChannelCfgPath;
            if (string.IsNullOrEmpty(path))
            {
                problems.Add(new LintProblem(PlatformFile, row.Label, "ChannelCfgPath", "the channel names no channel-info table"));
                continue;
            }

            // The path is written without folder prefix and extension: "Configs/Example" becomes
            // "TextAsset/Configs/Example.json", the same form the sweep in Run compares.
            var file = "TextAsset/" + path + ".json";
            // Several platforms may name the same table; it is read and checked for the first of
            // them, which avoids repeated messages.
            if (read.Contains(file))
            {
                continue;
            }

            // Tested here, ahead of the same test in Rows, so that the message names the platform
            // row with the bad path. The file is not marked as read, so another platform row
            // naming it is reported too.
            if (!File.Exists(index.FullPath(file)))
            {
                problems.Add(new LintProblem(PlatformFile, row.Label, "ChannelCfgPath", $"no table file {file}"));
                continue;
            }

            if (Rows<ChannelInfoVo>(file, "ID", read) is { } infos)
            {
                foreach (var info in Keyed(file, infos, r => r.Record.ID))
                {
                    CheckChannelInfo(file, info);
                }
            }
        }

        if (!hasDefault)
        {
            problems.Add(new LintProblem(PlatformFile, "", "Name", "no row \"default\" for the channels without a row of their own"));
        }
    }

    /// <summary>Type 0 adds the channel component named in Info to the marked object, type 1 puts the resource panel named there in its place.</summary>
    private void CheckChannelInfo(string file, TableRow<ChannelInfoVo> row)
    {
        var info = row.Record.Info;
        // For types 0 and 1 the empty case comes first, so the lookup after it gets a name to work
        // with. Rows of other types pass without a check.
        switch (row.Record.Type)
        {
            case 0 when string.IsNullOrEmpty(info):
                problems.Add(new LintProblem(file, row.Label, "Info", "type 0 adds the channel component named in Info, and the row names none"));
                break;
            case 0 when QXChannelRegistry.ComponentType(info) is null:
                problems.Add(new LintProblem(file, row.Label, "Info", $"'{info}' is not a known channel component"));
                break;
            case 1 when string.IsNullOrEmpty(info):
                problems.Add(new LintProblem(file, row.Label, "Info", "type 1 puts the resource panel named in Info in place of the object, and the row names none"));
                break;
            // Tries to load the panel as a SceneObject through the content interface; a null
            // result counts as a failure, and the error text goes into the message.
            case 1 when ((IContentAssetProvider)index.ResourceFolder).LoadForContent(info!, typeof(SceneObject), out var error) is null:
                problems.Add(new LintProblem(file, row.Label, "Info", $"no panel '{info}' in {Resources.FolderName}/: {error}"));
                break;
        }
    }

    /// <summary>The configuration asset as the engine maps it onto the game's class; fields it leaves out keep the game's defaults.</summary>
    private void CheckGameConfig(List<TableRow<LevelVo>> levels)
    {
        var full = index.FullPath(GameConfigFile);
        if (!File.Exists(full))
        {
            problems.Add(new LintProblem(GameConfigFile, "", "", "the game configuration is missing"));
            return;
        }

        // Collects what the reader finds, so that AddErrors can pass it on to the linter's own
        // list.
        var report = new ContentReport(GameConfigFile) { LogProblems = false };
        var config = index.Catalog.Loader.ReadObject(File.ReadAllText(full), typeof(KGameConfig), report) as KGameConfig;
        // Comes before the null test, so a configuration that could not be read still has its
        // errors passed on.
        EngineLoadLinter.AddErrors(report, problems);
        if (config is null)
        {
            return;
        }

        Clip(GameConfigFile, "", nameof(KGameConfig.mChooseAudio), config.mChooseAudio);
        var found = false;
        foreach (var level in levels)
        {
            // The default level is matched by its scene Path, not by its ID, and the comparison is
            // exact.
            found |= level.Record.Path == config.mDefaultLvPath;
        }

        if (!found)
        {
            problems.Add(new LintProblem(GameConfigFile, "", nameof(KGameConfig.mDefaultLvPath), $"names no level's Path: '{config.mDefaultLvPath}'"));
        }
    }

    /// <summary>
    /// Tells an empty name from an unknown one, so the message shows whether the field was left
    /// blank or misspelt.
    /// </summary>
    private void Sprite(string file, string label, string field, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            problems.Add(new LintProblem(file, label, field, "no sprite named"));
        }
        else if (!index.HasSprite(name))
        {
            problems.Add(new LintProblem(file, label, field, $"no sprite '{name}' in Sprites/"));
        }
    }

    private void Furniture(string file, string label, string field, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            problems.Add(new LintProblem(file, label, field, "no furniture asset named"));
        }
        else if (!index.HasFurniture(name))
        {
            problems.Add(new LintProblem(file, label, field, $"no furniture asset '{name}' in FurniturePrefab/"));
        }
    }

    /// <summary>
    /// Unlike Sprite and Furniture, gives one message for both cases; a missing name appears in it
    /// as ''.
    /// </summary>
    private void Clip(string file, string label, string field, string? name)
    {
        if (string.IsNullOrEmpty(name) || !index.HasClip(name))
        {
            problems.Add(new LintProblem(file, label, field, $"no audio clip '{name}' in AudioClips/"));
        }
    }

    /// <summary>Entries of a "|"-separated list; a missing list has none.</summary>
    internal static int Count(string? list) => list is null ? 0 : list.Split('|').Length;

    /// <summary>
    /// Accepts a lower-case "s" followed by one or more ASCII digits: "s1" and "s12" pass, while
    /// "s", "S1" and "s1a" do not. The length test also keeps the index of the first character
    /// valid.
    /// </summary>
    private static bool IsLevelId(string id)
    {
        if (id.Length < 2 || id[0] != 's')
        {
            return false;
        }

        for (var i = 1; i < id.Length; i++)
        {
            if (!char.IsAsciiDigit(id[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The last run of decimal digits as a number, −1 without one (as the game reads level numbers).</summary>
    internal static int LastNumber(string text) => Kelp.Game.Assets.Utils.GetNumByStr(text);
}
