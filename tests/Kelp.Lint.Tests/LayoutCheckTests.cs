/*
 * Runs LevelLayoutCheck on content folders and compares the problems it returns with expected
 * ones. A fault case takes one path: Fixture builds a temporary copy, the case's Break edits JSON
 * nodes held in memory, Save writes them to disk, and the check then reads the folder. Matching
 * goes both ways, so a missing problem fails the case and so does a surplus one. Two theories skip
 * the files and call the geometry directly: the order in which cards are read, and how deep two
 * shapes overlap.
 */
using System.Text.Json.Nodes;
using Kelp.Composition.Layout;
using Kelp.Testing;

namespace Kelp.Lint.Tests;

/// <summary>
/// The layout check on the game's own content with one small level of three parts in place of the
/// shipped ones (Layout/Level1.json): clean as written, and each case moves one thing to where a player
/// would meet the fault.
/// </summary>
public sealed class LayoutCheckTests
{
    /// <summary>
    /// Used both to write the level into the copy and as the file a problem must name, so it is
    /// relative to the content root and has forward slashes.
    /// </summary>
    private const string Level = "Scenes/Level1.json";

    /// <summary>
    /// File, ObjectPath and Field must match whole, while Says need only occur in the message. That
    /// keeps measured values, such as an overlap's area, out of the table.
    /// </summary>
    internal sealed record Expected(string File, string ObjectPath, string Field, string Says);

    /// <summary>
    /// Break only edits the copy, and the test saves it. Problems must be complete, because a
    /// problem that fits none of the entries fails the case.
    /// </summary>
    internal sealed record Case(Action<FixtureCopy> Break, params Expected[] Problems);

    /// <summary>
    /// The theory passes only the key, and the test looks up the delegate and the expected problems
    /// by it.
    /// </summary>
    internal static readonly Dictionary<string, Case> Cases = new()
    {
        ["a card over a character"] = new(f => f.Object("Level1", "Part0/Bear")["position"] = new JsonArray(-0.7, 0.6),
            new Expected(Level, "Part0/Props/Honey", "cards", "px² of the character Part0/Bear/Art")),
        ["a card over a result actor"] = new(f => f.Object("Level1", "Part0/r0_stick")["children"]!.AsArray().Add(JsonNode.Parse("""
                {"name": "Bear", "position": [1.3, 0.6], "children": [{"name": "Art", "components": [{"type": "SpriteRenderer", "Sprite": {"asset": "Sprites/bear"}}]}]}
                """)),
            new Expected(Level, "Part0/Props/Stick", "cards", "px² of the result actor Part0/r0_stick/Bear/Art")),
        ["a card over a bubble"] = new(f => f.Object("Level1", "LevelCanvas/Bubble")["rect"]!["AnchoredPosition"] = new JsonArray(-40, 60),
            new Expected(Level, "Part0/Props/Honey", "cards", "covers the bubble LevelCanvas/Bubble"),
            new Expected(Level, "Part0/Props/Stick", "cards", "covers the bubble LevelCanvas/Bubble")),
        ["a bubble off screen"] = new(f => f.Object("Level1", "LevelCanvas/Bubble")["rect"]!["AnchoredPosition"] = new JsonArray(-700, 200),
            new Expected(Level, "LevelCanvas/Bubble", "view", "is not inside the camera's view")),
        ["a card under the banner"] = new(f => f.Object("Level1", "Part2/Props")["position"] = new JsonArray(0.6, -2.7),
            new Expected(Level, "Part2/Props/Rope", "banner", "lies under the banner ad's area"),
            new Expected(Level, "Part2/Props/Balloon", "banner", "lies under the banner ad's area"),
            new Expected(Level, "Part2/Props/Jump", "banner", "lies under the banner ad's area")),
        ["a card under the home button"] = new(f => f.Object("Level1", "Part2/Props/Rope")["position"] = new JsonArray(-5.3, 1.3),
            new Expected(Level, "Part2/Props/Rope", "hud", "lies under the HUD's KUICanvas/UIPanel_GameUI/HomeBtn")),
        ["a speaker not yet shown"] = new(f =>
            {
                // The hero walks in when the part's delay is over, after the first line can be read.
                f.Row("DialogCfg", 0)["HeadIndex"] = "hero|bear";
                // Entries are split by '|' in step with the texts "Grrr.|Honey?", so the hero gets
                // the first line and the bear keeps the second.
                f.Row("DialogCfg", 0)["HeadUrl"] = "hero_idle|bear";
                // Only the first part's delay grows, from the 120 written by Fixture to 400; the
                // other two keep their 60.
                f.Row("LevelCfg", 0)["DelayTime"] = new JsonArray(400, 60, 60);
            },
            new Expected(Level, "Part0", "speaker", "gives \"Grrr.\" to 'hero', and no 'hero' is on screen")),
        ["the left card always wins"] = new(f =>
            {
                // Both results of a part are set, so it keeps one winner. Part0 is left alone: the
                // expected 3 of 3 holds only if its first card wins already.
                f.Component("Level1", "Part1/r1_swim", "ResultNode")["isWin"] = true;
                f.Component("Level1", "Part1/r1_boat", "ResultNode")["isWin"] = false;
                f.Component("Level1", "Part2/r2_rope", "ResultNode")["isWin"] = true;
                f.Component("Level1", "Part2/r2_jump", "ResultNode")["isWin"] = false;
            },
            new Expected(Level, "", "winner", "the first card wins 3 of 3 parts"),
            new Expected(LevelLayoutCheck.LevelTable, "", "winner", "over all levels the first card wins 3 of 3 parts (100 %)")),
    };

    public static TheoryData<string> Faults => [.. Cases.Keys];

    /// <summary>
    /// The baseline for the fault cases: as the unedited level gives no problems, whatever a case
    /// reports comes from its edit.
    /// </summary>
    [Fact]
    public void A_level_laid_out_well_passes_on_every_screen()
    {
        using var fixture = Fixture();
        Assert.Empty(LevelLayoutCheck.Run(fixture.Root, LevelLayoutCheck.Screens));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_file_object_and_rule(string name)
    {
        var fault = Cases[name];
        using var fixture = Fixture();
        fault.Break(fixture);
        fixture.Save();

        // One screen is enough here; the test over all the screens checks that repeats are merged.
        var problems = LevelLayoutCheck.Run(fixture.Root, [LevelLayoutCheck.Screens[0]]);

        var shown = string.Join(Environment.NewLine, problems);
        foreach (var expected in fault.Problems)
        {
            Assert.True(problems.Any(p => Is(p, expected)), $"no problem like {expected} in:{Environment.NewLine}{shown}");
        }

        // The reverse check. Two problems may fit the same entry, so a repeated problem passes,
        // but one that fits no entry does not.
        Assert.True(problems.All(p => fault.Problems.Any(e => Is(p, e))), $"more than the case's problems:{Environment.NewLine}{shown}");
    }

    [Fact]
    public void The_shipped_levels_pass()
    {
        // Reads the repository's folder directly, without a copy, because nothing is edited.
        var problems = LevelLayoutCheck.Run(Repository.Content, [LevelLayoutCheck.Screens[0]]);

        Assert.Empty(problems.Select(p => p.ToString()));
    }

    [Fact]
    public void A_fault_seen_on_every_screen_is_named_once_on_the_reference_screen()
    {
        using var fixture = Fixture();
        Cases["a card over a character"].Break(fixture);
        fixture.Save();

        // Single fails if the same overlap is reported once per screen.
        var problem = Assert.Single(LevelLayoutCheck.Run(fixture.Root, LevelLayoutCheck.Screens));

        Assert.Equal(("Part0/Props/Honey", "cards"), (problem.ObjectPath, problem.Field));
        Assert.EndsWith("at 1280x720", problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A smaller y is higher up: in the third row both cards start at x 0, and the one at y 0 comes
    /// before the one at y 3. In the last row, sorting by y alone would give 1 2 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 2f, 4f }, new[] { 0f, 0f, 0f }, "0 1 2")]
    [InlineData(new[] { 4f, 0f, 2f }, new[] { 0f, 0f, 0f }, "1 2 0")]
    [InlineData(new[] { 0f, 0f }, new[] { 3f, 0f }, "1 0")]
    [InlineData(new[] { 0.4f, 0f, 3f }, new[] { 3f, 0f, 1f }, "1 0 2")]
    public void Cards_are_read_left_to_right_and_a_column_top_down(float[] x, float[] y, string order)
    {
        // Each card carries its index, so the order can be read off after sorting. At 1.5 wide,
        // cards at 0 and 2 stand apart, while those at 0 and 0.4 share most of their width.
        var cards = x.Select((left, i) => (Index: i, Rect: new Kelp.Engine.Core.RectF(left, y[i], 1.5f, 1.5f))).ToList();

        var read = LevelLayoutCheck.ReadingOrder(cards, c => c.Rect);

        Assert.Equal(order, string.Join(' ', read.Select(c => c.Index)));
    }

    /// <summary>
    /// The box spans 0 to 100. An upright square of side 100 centred at 140 starts at 90, hence 10.
    /// Turned by 45 degrees, a square of side 60 has a side facing the box's corner, 30 from its
    /// centre. Centred at 115 the corner is 21.21 away, so 30 - 21.21 = 8.79; centred at 135 it is
    /// 49.5 away and there is no overlap.
    /// </summary>
    [Theory]
    [InlineData(140f, 50f, 100f, 0f, 10f, "an upright box 10 px into the other")]
    [InlineData(150f, 50f, 100f, 0f, 0f, "upright boxes that touch")]
    [InlineData(135f, 135f, 60f, 45f, 0f, "a turned square whose bounding box, not its shape, reaches the other's corner")]
    [InlineData(115f, 115f, 60f, 45f, 8.79f, "a turned square whose point reaches into the other's corner")]
    public void Shapes_reach_into_each_other_as_drawn(float x, float y, float side, float degrees, float depth, string what)
    {
        var box = ScreenShape.Of(new Kelp.Engine.Core.RectF(0f, 0f, 100f, 100f));

        // The tolerance is needed because the expected depths are rounded to two decimals.
        Assert.True(MathF.Abs(ScreenShape.Depth(box, Square(new System.Numerics.Vector2(x, y), degrees, side)) - depth) < 0.05f, what);
    }

    private static ScreenShape Square(System.Numerics.Vector2 centre, float degrees, float side)
    {
        var turn = System.Numerics.Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, centre);
        var h = side / 2f;
        // The offset is added before turning, since the matrix turns about the centre and not
        // about the origin.
        System.Numerics.Vector2 At(float x, float y) => System.Numerics.Vector2.Transform(centre + new System.Numerics.Vector2(x, y), turn);
        // The corners go round the square in order, each next to the one before.
        return new ScreenShape(At(-h, -h), At(h, -h), At(h, h), At(-h, h));
    }

    private static bool Is(LintProblem problem, Expected expected) =>
        problem.File == expected.File && problem.ObjectPath == expected.ObjectPath && problem.Field == expected.Field
        && problem.Message.Contains(expected.Says, StringComparison.Ordinal);

    /// <summary>The game's content with the one fixture level as the whole level table.</summary>
    private static FixtureCopy Fixture()
    {
        // The copy comes first, then three of its files are replaced. The caller owns the result
        // and must dispose it to remove the folder.
        var fixture = new FixtureCopy(Repository.Content);
        fixture.Write(Level, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Layout", "Level1.json")));
        // The table lists Level1 alone, with three delays for its three parts.
        fixture.Write(BrokenContentTests.Levels, """
            [{"ID": "s1", "Path": "Level1", "NextID": "", "PartAllNum": 3, "DelayTime": [120, 60, 60], "RewordCoin": 100}]
            """);
        fixture.Write(BrokenContentTests.Dialogs, """
            [{"ID": 1, "HeadIndex": "bear|bear", "HeadUrl": "bear|bear",
              "LangTxt": {"en": "Grrr.|Honey?", "zh-cn": "呜。|蜂蜜？", "zh-hk": "嗚。|蜂蜜？", "jp": "グルル。|はちみつ？", "ko": "으르릉.|꿀?"},
              "LangName": {"en": "Bear|Bear", "zh-cn": "大熊|大熊", "zh-hk": "大熊|大熊", "jp": "クマ|クマ", "ko": "곰|곰"}}]
            """);
        return fixture;
    }
}
