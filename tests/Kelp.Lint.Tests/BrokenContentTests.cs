/*
 * Checks that the content linter finds each kind of mistake and reports it at the right place. An
 * entry in Cases pairs an edit to a copy of a valid content set with the problems that edit must
 * raise. Rules hands the entry names to the theory, which makes a new FixtureCopy, runs the edit,
 * lints the copy and compares the outcome with the entry. The number of problems is compared too,
 * so a finding that spills over from the edit fails the test. A separate test lints an untouched
 * copy, the baseline on which the entries rest.
 */
using System.Text.Json.Nodes;

namespace Kelp.Lint.Tests;

/// <summary>
/// The edits lean on the shape of the fixture, so a change there can break cases here. Level rows
/// run from s1 to s2, Level1 has two parts, and dialog 101 has two heads and two lines. In part 1
/// only Boots wins, which is why clearing isWin on r1_boots leaves the part without a winner. Some
/// names must stay absent as well: message 99, dialog 102 and sprites such as bg_moon are used as
/// references to nothing.
/// </summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// These paths are relative to the content root, use forward slashes and are compared exactly
    /// with the file a problem names. The edit helpers take the short name instead: Row("LevelCfg",
    /// 0) edits the table that is reported under this path.
    /// </summary>
    internal const string Levels = "TextAsset/Configs/LevelCfg.json";
    internal const string Dialogs = "TextAsset/Configs/DialogCfg.json";
    internal const string Messages = "TextAsset/Configs/MessageBoxCfg.json";
    internal const string Furniture = "TextAsset/Configs/FurnitureCfg.json";
    internal const string Channels = "TextAsset/Configs/ChannelInfoCfg.json";
    /// <summary>
    /// Serves both as the expected file and as the target when a case overwrites the whole scene
    /// with broken JSON. Component, State, Object and Move take the scene as plain "Level1".
    /// </summary>
    internal const string Level1 = "Scenes/Level1.json";

    /// <summary>
    /// Where one problem must be reported. ObjectPath depends on the kind of file: in a table it is
    /// the key of the row, in a scene the path of the object, and it is empty when the problem
    /// belongs to the file as a whole. Row numbers in the edits count from zero while keys do not,
    /// so an edit of MessageBoxCfg row 1 is expected at key "2". After a move the path is the new
    /// one: Part1/Props taken out of its parent is reported as "Props". Message needs to be only a
    /// part of the real text.
    /// </summary>
    internal sealed record Expected(string File, string ObjectPath, string Field, string Message);

    /// <summary>
    /// An edit and the full list of problems it causes. Most edits cause one, but some have a
    /// consequence that must be listed too. Setting propIndex to 0 on Part1/Props gives part 0 a
    /// second group and at the same time leaves part 1 with none, so that case expects two. The
    /// same goes for a part index that cannot be read and for a component type that is misspelt.
    /// The order of the list does not matter.
    /// </summary>
    internal sealed record Case(Action<FixtureCopy> Break, params Expected[] Problems);

    /// <summary>One broken copy per rule: each edit breaks exactly one thing and names exactly where.</summary>
    internal static readonly Dictionary<string, Case> Cases = new()
    {
        // Tables.
        ["row that does not read as its record"] = new(f => f.Row("MessageBoxCfg", 1)["LangTxt"] = "Oops",
            new Expected(Messages, "2", "LangTxt", "does not read as MessegeBoxVo")),
        ["misspelt member the game would ignore"] = new(f => f.Row("LevelCfg", 0)["RewardCoin"] = 5,
            new Expected(Levels, "s1", "RewardCoin", "LevelVo has no field 'RewardCoin'")),
        ["language map without en"] = new(f => f.Row("MessageBoxCfg", 0)["LangTxt"]!.AsObject().Remove("en"),
            new Expected(Messages, "1", "LangTxt", "no \"en\" text")),
        ["key used twice"] = new(f => f.Row("MessageBoxCfg", 1)["ID"] = 1,
            new Expected(Messages, "1", "", "the key 1 is used again (first on row 1)")),
        ["fewer delays than parts"] = new(f => f.Row("LevelCfg", 0)["DelayTime"] = new JsonArray(120),
            new Expected(Levels, "s1", "DelayTime", "1 delays for PartAllNum 2")),
        ["next level that is no row"] = new(f => f.Row("LevelCfg", 1)["NextID"] = "s9",
            new Expected(Levels, "s2", "NextID", "names no level row: 's9'")),
        ["level off the chain"] = new(f => f.Row("LevelCfg", 0)["NextID"] = "",
            new Expected(Levels, "s2", "ID", "not on the chain of levels from \"s1\"")),
        ["levels in a loop"] = new(f => f.Row("LevelCfg", 1)["NextID"] = "s1",
            new Expected(Levels, "s2", "NextID", "'s1' leads back into the chain")),
        ["level scene that does not exist"] = new(f => f.Row("LevelCfg", 1)["Path"] = "Level2b",
            new Expected(Levels, "s2", "Path", "no scene file Scenes/Level2b.json")),
        ["dialog with fewer head addresses than heads"] = new(f => f.Row("DialogCfg", 0)["HeadUrl"] = "head_hero",
            new Expected(Dialogs, "101", "HeadUrl", "1 head addresses for 2 heads")),
        ["dialog with more lines than heads"] = new(f =>
            {
                // The texts hold one entry per line of dialog, divided by "|". This makes three
                // lines against the two heads of row 101, which is the mistake under test.
                f.Row("DialogCfg", 0)["LangTxt"]!["en"] = "Hello.|Grrr.|Bye.";
                // The speaker names grow to three along with the lines. With two names left, the
                // rule that compares names with lines would have something to report as well, and
                // the case expects a single problem.
                f.Row("DialogCfg", 0)["LangName"]!["en"] = "Explorer|Bear|Explorer";
            },
            new Expected(Dialogs, "101", "LangTxt.en", "3 lines for 2 heads")),
        ["dialog with fewer speaker names than lines"] = new(f => f.Row("DialogCfg", 0)["LangName"]!["zh-cn"] = "探险家",
            new Expected(Dialogs, "101", "LangName.zh-cn", "1 speaker names for 2 lines")),
        ["level scene of another level number"] = new(f => f.Row("LevelCfg", 1)["Path"] = "Level1",
            new Expected(Levels, "s2", "Path", "the number in 'Level1' differs from the level number of 's2'")),
        ["table file no table reads"] = new(f => f.Write("TextAsset/Configs/OldLevelCfg.json", "[]"),
            new Expected("TextAsset/Configs/OldLevelCfg.json", "", "", "no table of the game reads this file")),
        ["no default channel"] = new(f => f.Row("ChannelPlatformCfg", 0)["Name"] = "oppo",
            new Expected("TextAsset/Configs/ChannelPlatformCfg.json", "", "Name", "no row \"default\"")),
        ["choose sound that does not exist"] = new(f => f.Json("ScriptableObjects/KGameConfig.json")["mChooseAudio"] = "boom",
            new Expected("ScriptableObjects/KGameConfig.json", "", "mChooseAudio", "no audio clip 'boom' in AudioClips/")),
        ["configuration field the game does not have"] = new(f => f.Json("ScriptableObjects/KGameConfig.json")["mChooseSound"] = "tap",
            new Expected("ScriptableObjects/KGameConfig.json", "", "mChooseSound", "unknown field 'mChooseSound' on KGameConfig")),
        ["default furniture option that does not exist"] = new(f => f.Row("FurnitureCfg", 0)["ChooseDefaultIndex"] = 5,
            new Expected(Furniture, "1", "ChooseDefaultIndex", "names no option of this type: 5")),
        ["furniture asset that does not exist"] = new(f => f.Row("FurnitureCfg", 0)["Furniture"]![0]!["FurniturePrefName"] = "Sofa_Gold",
            new Expected(Furniture, "1", "Furniture[0].FurniturePrefName", "no furniture asset 'Sofa_Gold' in FurniturePrefab/")),
        ["dialog with an empty line"] = new(f => f.Row("DialogCfg", 0)["LangTxt"]!["en"] = "Hello.| ",
            new Expected(Dialogs, "101", "LangTxt.en", "line 2 of 2 is empty")),
        ["dialog head sprite that does not exist"] = new(f => f.Row("DialogCfg", 0)["HeadUrl"] = "head_hero|head_wolf",
            new Expected(Dialogs, "101", "HeadUrl", "no sprite 'head_wolf' in Sprites/ for the head of line 2")),
        ["channel row without Info"] = new(f => f.Row("ChannelInfoCfg", 0).Remove("Info"),
            new Expected(Channels, "1", "Info", "type 0 adds the channel component named in Info, and the row names none")),
        ["channel component that does not exist"] = new(f => f.Row("ChannelInfoCfg", 0)["Info"] = "RateScript",
            new Expected(Channels, "1", "Info", "'RateScript' is not a known channel component")),
        ["channel panel that does not exist"] = new(f => f.Row("ChannelInfoCfg", 1)["Info"] = "UIPanels/JumpButton",
            new Expected(Channels, "2", "Info", "no panel 'UIPanels/JumpButton' in Resources/")),
        ["channel panel row without Info"] = new(f => f.Row("ChannelInfoCfg", 1).Remove("Info"),
            new Expected(Channels, "2", "Info", "type 1 puts the resource panel named in Info in place of the object, and the row names none")),
        ["furniture icon that does not exist"] = new(f => f.Row("FurnitureCfg", 0)["FurnitureStylePath"] = "icon_bed",
            new Expected(Furniture, "1", "FurnitureStylePath", "no sprite 'icon_bed' in Sprites/")),

        // What the game opens by name, and files that are not JSON.
        ["main scene deleted"] = new(f => f.Delete("Scenes/03_Main.json"),
            new Expected("Scenes/03_Main.json", "", "", "the game loads the scene '03_Main' and there is no such file")),
        ["panel the game opens deleted"] = new(f => f.Delete("UIPanels/UIPanel_Dialog.json"),
            new Expected("UIPanels/UIPanel_Dialog.json", "", "", "the game opens the panel 'UIPanel_Dialog' and there is no such file")),
        ["labels file that is not JSON"] = new(f => f.Write("labels.json", "{ \"PreLoad\": [\"Sprites/*\"\n"),
            new Expected("labels.json", "", "", "invalid JSON at line 2")),
        ["labels file that is not an object of lists"] = new(f => f.Write("labels.json", "{ \"PreLoad\": \"Sprites/*\" }"),
            new Expected("labels.json", "", "PreLoad", "expected a list of addresses or patterns")),
        ["scene that is not JSON"] = new(f => f.Write(Level1, "{ \"objects\": [ { \"name\": \"Part0\" }"),
            new Expected(Level1, "", "", "invalid JSON at line 1")),

        // The scene controller and the part states.
        ["no scene controller"] = new(f => f.RemoveComponent("Level1", "LevelController", "LevelScene"),
            new Expected(Level1, "", "LevelScene", "no object carries the scene controller")),
        ["no enter state for a part"] = new(f => f.State("Level1", "LevelController", "S_EnterPart1")["Name"] = "S_EnterPartOne",
            new Expected(Level1, "LevelController", "StateMachine.Graph.States", "no state \"S_EnterPart1\" for part 1 of 2")),

        // Part steps and prop groups.
        ["no part step for a part"] = new(f => f.RemoveComponent("Level1", "Part1/Intro", "KLevelProcess_Part"),
            new Expected(Level1, "", "KLevelProcess_Part.partIndex", "no part step for part 1 (the level has 2 parts)")),
        ["part step without an opening clip"] = new(f => f.Component("Level1", "Part0/Intro", "Animator")["Controller"]!["States"] = new JsonArray(),
            new Expected(Level1, "Part0/Intro", "Animator.Controller", "no clip for the part's opening animation")),
        ["inactive part step"] = new(f => f.Object("Level1", "Part1/Intro")["active"] = false,
            new Expected(Level1, "Part1/Intro", "active", "the part step must be active when the scene loads")),
        ["part index that is not a number"] = new(f => f.Component("Level1", "Part1/Intro", "KLevelProcess_Part")["partIndex"] = "one",
            new Expected(Level1, "Part1/Intro", "KLevelProcess_Part.partIndex", "wrong value kind"),
            new Expected(Level1, "", "KLevelProcess_Part.partIndex", "no part step for part 1 (the level has 2 parts)")),
        ["two prop groups for one part"] = new(f => f.Component("Level1", "Part1/Props", "KLevelProcess_Prop")["propIndex"] = 0,
            new Expected(Level1, "Part1/Props", "KLevelProcess_Prop.propIndex", "a second KLevelProcess_Prop for part 0 (the first is on 'Part0/Props')"),
            new Expected(Level1, "", "KLevelProcess_Prop.propIndex", "no prop group for part 1")),
        ["prop group without a parent"] = new(f => f.Move("Level1", "Part1/Props", null),
            new Expected(Level1, "Props", "KLevelProcess_Prop", "the prop group of part 1 has no parent object")),
        ["part step under another part's parent"] = new(f => f.Move("Level1", "Part1/Intro", "Part0"),
            new Expected(Level1, "Part0/Props", "KLevelProcess_Prop", "also holds the part step of part 1")),

        // Props and result nodes.
        ["prop without its click component"] = new(f => f.RemoveComponent("Level1", "Part0/Props/Umbrella", "KSpriteScaleGray"),
            new Expected(Level1, "Part0/Props/Umbrella", "KSpriteScaleGray", "no KSpriteScaleGray")),
        ["prop that taps cannot reach"] = new(f => f.RemoveComponent("Level1", "Part1/Props/Boots", "BoxCollider2D"),
            new Expected(Level1, "Part1/Props/Boots", "Collider2D", "no 2D collider on the prop or below it")),
        ["prop without its mark"] = new(f => f.Object("Level1", "Part0/Props/Umbrella")["children"]!.AsArray().Clear(),
            new Expected(Level1, "Part0/Props/Umbrella", "zeqa_gou", "no child \"zeqa_gou\"")),
        ["prop without a result node"] = new(f => f.Component("Level1", "Part0/Props/Newspaper", "PropItem").Remove("mKResultNode"),
            new Expected(Level1, "Part0/Props/Newspaper", "PropItem.mKResultNode", "the prop has no result node")),
        ["result node reference to nothing"] = new(f => f.Component("Level1", "Part0/Props/Newspaper", "PropItem")["mKResultNode"] = new JsonObject { ["id"] = "r0_paper" },
            new Expected(Level1, "Part0/Props/Newspaper", "PropItem.mKResultNode", "no object with id 'r0_paper'")),
        ["result node inside a prefab instance whose template has no such object"] = new(f =>
            {
                // Adds an instance of a furniture template that does exist, so the instance itself
                // raises nothing and only the reference into it can fail.
                f.Object("Level1", "Part0")["children"]!.AsArray().Add(new JsonObject { ["name"] = "Sofa", ["prefab"] = "FurniturePrefab/Sofa_Wooden" });
                // The path runs through the instance to a child, Seat, that the template lacks.
                // The linter therefore has to look inside the template to tell that the reference
                // leads nowhere; finding Part0/Sofa is not enough.
                f.Component("Level1", "Part0/Props/Newspaper", "PropItem")["mKResultNode"] = new JsonObject { ["ref"] = "Part0/Sofa/Seat" };
            },
            new Expected(Level1, "Part0/Props/Newspaper", "PropItem.mKResultNode", "no object at 'Part0/Sofa/Seat'")),
        ["result node under another part"] = new(f => f.Move("Level1", "Part1/r1_jump", "Part0"),
            new Expected(Level1, "Part1/Props/Jump", "PropItem.mKResultNode", "the result node 'Part0/r1_jump' is under 'Part0' of part 0, hidden while part 1 plays")),
        ["result node without an animation"] = new(f => f.RemoveComponent("Level1", "Part0/r0_newspaper", "Animator"),
            new Expected(Level1, "Part0/r0_newspaper", "Animator", "no animator to play the result animation")),
        ["result node without S_ChangeOther"] = new(f => f.State("Level1", "Part0/r0_newspaper", "S_ChangeOther")["Name"] = "S_Change",
            new Expected(Level1, "Part0/r0_newspaper", "StateMachine", "no state machine with the state \"S_ChangeOther\"")),
        ["part that cannot be won"] = new(f => f.Component("Level1", "Part1/r1_boots", "ResultNode")["isWin"] = false,
            new Expected(Level1, "Part1/Props", "ResultNode.isWin", "no prop of part 1 wins")),

        // Names given in the scene.
        ["sprite that does not exist"] = new(f => f.Component("Level1", "Part0/Backdrop", "SpriteRenderer")["Sprite"]!["asset"] = "Sprites/bg_moon",
            new Expected(Level1, "Part0/Backdrop", "SpriteRenderer.Sprite", "missing asset 'Sprites/bg_moon'")),
        ["mark sprite that does not exist"] = new(f => f.Component("Level1", "Part0/Props/Umbrella", "PropItem")["mGouSpName"] = "tick_gold",
            new Expected(Level1, "Part0/Props/Umbrella", "PropItem.mGouSpName", "no sprite 'tick_gold'")),
        ["sound that does not exist"] = new(f => f.State("Level1", "LevelController", "S_EnterPart0")["Actions"]![1]!["audioName"] = "boom",
            new Expected(Level1, "LevelController", "StateMachine.S_EnterPart0.KPlayAudio.audioName", "no audio clip 'boom' in AudioClips/")),
        ["message that is no row"] = new(f => f.State("Level1", "LevelController", "S_EnterPart1")["Actions"]![0]!["messegeID"] = 99,
            new Expected(Level1, "LevelController", "StateMachine.S_EnterPart1.KMessegeBox.messegeID", "no message 99 in TextAsset/Configs/MessageBoxCfg.json")),
        ["dialog that is no row"] = new(f => f.State("Level1", "LevelController", "S_EnterPart0")["Actions"]![0]!["dialogID"] = new JsonObject { ["Value"] = 102 },
            new Expected(Level1, "LevelController", "StateMachine.S_EnterPart0.KDialogShow.dialogID", "no dialog 102 in TextAsset/Configs/DialogCfg.json")),
        ["transition to a state that does not exist"] = new(f => f.State("Level1", "LevelController", "S_EnterPart1")["Transitions"]![0]!["ToState"] = "Done",
            new Expected(Level1, "LevelController", "StateMachine.S_EnterPart1.ToState", "no state \"Done\" in this machine")),

        // What the engine's loader meets while building the scene.
        ["misspelt component field"] = new(f => f.Component("Level1", "Part0/Props", "KLevelProcess_Prop")["animTim"] = 0.3,
            new Expected(Level1, "Part0/Props", "KLevelProcess_Prop.animTim", "unknown field 'animTim' on KLevelProcess_Prop")),
        ["misspelt component type"] = new(f => f.Component("Level1", "Part1/Props/Jump", "KSpriteScaleGray")["type"] = "KSpriteScaleGrey",
            new Expected(Level1, "Part1/Props/Jump", "components[2]", "unknown component type"),
            new Expected(Level1, "Part1/Props/Jump", "KSpriteScaleGray", "no KSpriteScaleGray")),
    };

    /// <summary>
    /// Passes only the names to the theory, since a string shows up readably as the test's argument
    /// while a delegate would not; the test looks the case up again by that name. A new entry in
    /// Cases is picked up here without further work. Keep the names distinct: the dictionary is
    /// filled through its indexer, so a repeated name replaces the earlier case without an error
    /// and that rule is no longer tested.
    /// </summary>
    public static TheoryData<string> Rules => [.. Cases.Keys];

    /// <summary>
    /// When this fails, look here first: a problem already present in the fixture is added to the
    /// count of the broken copies, so their failures say little until this test passes again.
    /// </summary>
    [Fact]
    public void The_clean_fixture_has_no_problems()
    {
        using var fixture = new FixtureCopy();
        Assert.Empty(fixture.Lint());
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_broken_copy_gives_its_problem_and_no_other(string rule)
    {
        // A new copy for each rule keeps the edits apart; a shared one would gather the mistakes
        // of earlier cases and upset the counts.
        using var fixture = new FixtureCopy();
        Cases[rule].Break(fixture);

        var problems = fixture.Lint();

        var expected = Cases[rule].Problems;
        // The count is checked before the details, and a mismatch prints the problems that were
        // found. This is what catches extra findings, because the loop below only asks whether the
        // expected ones are there.
        Assert.True(problems.Count == expected.Length, $"expected {expected.Length} problem(s), got:\n{string.Join("\n", problems)}");
        foreach (var want in expected)
        {
            // File, object path and field must match exactly, and all four conditions must hold
            // for the same problem. The message is compared as a fragment, so its wording may grow
            // around the expected words: "no \"en\" text" has to appear somewhere in it, with the
            // same case.
            Assert.Contains(problems, p => p.File == want.File && p.ObjectPath == want.ObjectPath && p.Field == want.Field && p.Message.Contains(want.Message, StringComparison.Ordinal));
        }
    }
}
