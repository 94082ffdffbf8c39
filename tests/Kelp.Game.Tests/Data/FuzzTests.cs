/*
 * Feeds mutated bytes to the save reader, the scene loader and the table loaders, and fails on an
 * exception or on an outcome that no case reached. Each test builds a corpus of valid inputs and
 * hands it to Run with a check that names the outcome of one input. Run draws every input from one
 * seeded generator through Mutate, which edits raw bytes or swaps a JSON value through
 * ReplaceValue. A failure message carries the case number, the seed and the input in Base64.
 * Checks that need randomness of their own use a second generator, so the sequence of inputs
 * depends on the seed and the corpus alone.
 */
using System.Globalization;
using System.Text;
using Kelp.Composition;
using Kelp.Engine.Content;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;

namespace Kelp.Game.Tests.Data;

/// <summary>
/// Seeded random mutations of valid saves, scenes and tables (bit flips, truncations, splices, values
/// swapped for values of other kinds) fed to the save reader and the content loaders. The designated
/// results for damaged input are a reset save and a reported problem; any exception is a failure.
/// How many mutated inputs each reader gets comes from KELP_FUZZ_CASES (a few by default), the seed from KELP_FUZZ_SEED.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class FuzzTests : IDisposable
{
    private const int DefaultCases = 2000;

    private static readonly string[] SceneFiles = ["Scenes/02_Loading.json", "Scenes/03_Main.json", "Scenes/Demo.json", "Scenes/EngineDemo.json", "Scenes/Level1.json"];

    /// <summary>
    /// Raw JSON fragments, pasted in without regard to the type expected there. Several sit on or
    /// past a numeric limit: 2147483647 is the largest 32-bit integer, 99999999999 no longer fits
    /// one, and 1e400 is beyond a double.
    /// </summary>
    private static readonly string[] Values =
        ["null", "[]", "{}", "\"\"", "\"abc\"", "\"99999999999\"", "99999999999", "-1", "0", "1e400", "-2147483648", "2147483647", "true", "[null]", "{\"1\":null}", "\"../../../../etc/passwd\"", "1.5", "\"\\u0000\""];

    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        GameRun.ResetProcess();
    }

    /// <summary>
    /// An unset, non-numeric, zero or negative variable gives 2000. A very low count can fail a
    /// test without any exception, because Run wants every listed outcome seen: one case cannot
    /// produce both "loaded" and "refused".
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("KELP_FUZZ_CASES"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCases;

    /// <summary>
    /// Zero and negative seeds are accepted as given; only text that is not an integer falls back
    /// to 16.
    /// </summary>
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("KELP_FUZZ_SEED"), CultureInfo.InvariantCulture, out var n) ? n : 16;

    private static string Content(string path) => File.ReadAllText(Path.Combine(Kelp.Testing.Repository.Content, path));

    /// <summary>One to four mutations of one corpus entry, sometimes spliced with another.</summary>
    public static byte[] Mutate(Random random, IReadOnlyList<byte[]> corpus)
    {
        // The list is a copy, so edits never reach the corpus entry, which later cases draw from
        // again.
        var data = new List<byte>(corpus[random.Next(corpus.Count)]);
        // The upper bound of Next is exclusive, so this gives one to four rounds, each working on
        // the result of the one before.
        for (var round = random.Next(1, 5); round > 0; round--)
        {
            // Draws 5 to 9 have no case of their own, so at least half of the rounds replace a
            // JSON value. Draws 0, 1 and 3 also land in the default when the data is empty, where
            // ReplaceValue finds nothing to do.
            switch (random.Next(10))
            {
                case 0 when data.Count > 0:
                    var bit = random.Next(data.Count * 8);
                    // Bit 13, for example, is in byte 1 (13 / 8) under the mask 1 << 5.
                    data[bit / 8] ^= (byte)(1 << (bit % 8));
                    break;
                case 1 when data.Count > 0:
                    var at = random.Next(data.Count);
                    // Half of the time everything from the position on is cut off; otherwise 1 to
                    // 31 bytes go, limited to what is left.
                    data.RemoveRange(at, random.Next(2) == 0 ? data.Count - at : Math.Min(random.Next(1, 32), data.Count - at));
                    break;
                case 2:
                    var other = corpus[random.Next(corpus.Count)];
                    var cut = random.Next(data.Count + 1);
                    var from = random.Next(other.Length + 1);
                    // Joins the head of this input to the tail of another entry. Both bounds
                    // include the full length, so either part, or the whole result, may be empty.
                    data = [.. data.Take(cut), .. other.Skip(from)];
                    break;
                case 3 when data.Count > 0:
                    var start = random.Next(data.Count);
                    var length = Math.Min(random.Next(1, 64), data.Count - start);
                    // GetRange copies the bytes first, so the block can be inserted inside its own
                    // source range.
                    data.InsertRange(random.Next(data.Count + 1), data.GetRange(start, length));
                    break;
                case 4:
                    data.Insert(random.Next(data.Count + 1), (byte)random.Next(256));
                    break;
                default:
                    ReplaceValue(random, data);
                    break;
            }
        }

        return [.. data];
    }

    /// <summary>The value after a random member's colon (or a random list item) becomes one of another kind.</summary>
    private static void ReplaceValue(Random random, List<byte> data)
    {
        var marks = new List<int>();
        for (var i = 0; i < data.Count; i++)
        {
            // The scan knows nothing of strings, so a comma or colon inside quoted text counts
            // too. After a comma in an object the whole next member is replaced, name included,
            // which leaves malformed JSON.
            if (data[i] is (byte)':' or (byte)'[' or (byte)',')
            {
                marks.Add(i);
            }
        }

        if (marks.Count == 0)
        {
            return;
        }

        var at = marks[random.Next(marks.Count)] + 1;
        var end = at;
        var depth = 0;
        // Depth keeps nested values whole. In {"a":[1,2],"b":3}, starting after the first colon,
        // the bracket raises depth to 1, the inner comma is passed over, the closing bracket
        // brings it back to 0, and the next comma ends the value [1,2].
        while (end < data.Count && !(depth == 0 && data[end] is (byte)',' or (byte)'}' or (byte)']'))
        {
            depth += data[end] is (byte)'{' or (byte)'[' ? 1 : data[end] is (byte)'}' or (byte)']' ? -1 : 0;
            end++;
        }

        data.RemoveRange(at, end - at);
        // When the mark is the last byte or stands before a closing bracket, nothing was removed
        // and this only inserts, so [] can become [null].
        data.InsertRange(at, Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]));
    }

    /// <summary>Runs the target on every case; the first exceptions are reported with the case's seed and number.</summary>
    private static void Run(string target, IReadOnlyList<byte[]> corpus, Func<byte[], string> check, params string[] outcomes)
    {
        // One generator serves all cases, so case n depends on those before it: repeating it takes
        // the same seed and a count above n.
        var random = new Random(Seed);
        var failures = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var cases = Cases;
        // Stops at the fifth failure, which keeps the message readable when a reader breaks on
        // nearly every input.
        for (var n = 0; n < cases && failures.Count < 5; n++)
        {
            var input = Mutate(random, corpus);
            try
            {
                var outcome = check(input);
                seen[outcome] = seen.GetValueOrDefault(outcome) + 1;
            }
            catch (Exception e)
            {
                // Failed assertions inside a check arrive here as well, so a broken range rule is
                // reported with its input just like a crash.
                failures.Add($"{target} case {n} (seed {Seed}): {e.GetType().Name}: {e.Message}\n input: {Convert.ToBase64String(input)}\n{e.StackTrace}");
            }
        }

        // Comes before the outcome check, since a loop that stopped early may have missed outcomes
        // for that reason alone.
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));

        // The mutations reach every outcome, so the cases test the reader and not only its first check.
        Assert.All(outcomes, o => Assert.True(seen.GetValueOrDefault(o) > 0, $"{target}: no case was {o} ({string.Join(", ", seen)})"));
        Console.WriteLine($"{target}: {cases} cases, seed {Seed}: {string.Join(", ", seen.OrderBy(p => p.Key, StringComparer.Ordinal))}");
    }

    [Fact]
    public void The_save_reader_takes_any_bytes_as_a_save_or_as_damaged()
    {
        var run = new SaveRun(new MemorySaveFileSystem());
        foreach (var table in new[] { KelpGame.LevelCfg, KelpGame.FurnitureCfg, KelpGame.FabaoCfg })
        {
            KConfigTables.All.Single(t => t.Name == table).Manager().Init(Content($"TextAsset/{table}.json"));
        }

        // The distinct level paths bound two checks below: the current level must be one of them,
        // and the unlocked level must be an index below their count.
        var levels = LevelVoCfgMgr.Instance.LevelVoLists!.Select(l => l.Path).ToHashSet();
        // A first-run record, a played one with filled dictionaries and a null style path, and one
        // that lacks most members, so that absent members are covered too.
        string[] saves =
        [
            """{"soundVolume":60,"musicVolume":40,"coinsCount":0,"curLvPath":"Level1","maxUnlockLv":0,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""",
            """{"soundVolume":70,"musicVolume":20,"coinsCount":5000,"curLvPath":"Level9","maxUnlockLv":8,"furnitureDataInfoDic":{"1":{"chooseID":2,"unlockList":[1,2],"FurnitureStylePath":"icon_sofa"},"6":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":null}},"fabaoDataInfoDic":{"3":{"isChoose":true,"isUnlock":true},"4":{"isChoose":false,"isUnlock":false}}}""",
            """{"coinsCount":12,"curLvPath":"Level3"}""",
        ];
        var plain = saves.Select(Encoding.UTF8.GetBytes).ToList();
        var ciphered = saves.Select(s => SaveRun.Encipher(s)).ToList();
        var random = new Random(Seed + 1);

        Run("save", plain, input =>
        {
            // Most cases reach the parser (mutated text, then enciphered); some mutate the cipher bytes.
            var bytes = random.Next(5) == 0 ? Mutate(random, ciphered) : KEncrypt.Encrypt(input, Encoding.UTF8.GetBytes(KelpSettings.BuiltInSaveKey));
            var disk = new MemorySaveFileSystem { [$"{SaveRun.Directory}/{KConst.O_DataFilePath}"] = bytes };
            var op = new KOperationGameData(disk, SaveRun.Directory);
            op.InitFunc(true);

            if (run.Data.ReadAsAtStart(op) is not { } record)
            {
                /// <summary>
                /// A save judged damaged must still be on the disk under a .broken- name, not lost.
                /// </summary>
                Assert.Contains(disk.Paths, p => p.Contains(".broken-", StringComparison.Ordinal));
                return "damaged";
            }

            Assert.InRange(record.coinsCount, 0, KGameDataManager.MaxCoins);
            Assert.InRange(record.soundVolume, 0, 100);
            Assert.InRange(record.musicVolume, 0, 100);
            Assert.InRange(record.maxUnlockLv, 0, levels.Count - 1);
            Assert.Contains(record.curLvPath, levels);
            // Assert.All also fails on a null dictionary, so a save without these members must
            // still load with dictionaries in place.
            Assert.All(record.furnitureDataInfoDic!, e => Assert.True(KGameDataManager.IsTableKey(e.Key) && e.Value is not null));
            Assert.All(record.fabaoDataInfoDic!, e => Assert.True(KGameDataManager.IsTableKey(e.Key) && e.Value is not null));
            return "loaded";
        }, "loaded", "damaged");
    }

    [Fact]
    public void The_scene_loader_reports_any_text_it_cannot_build_and_never_throws()
    {
        TestRun.StartWorld(Kelp.Testing.Repository.Content);
        var loader = AssetCatalog.Current!.Loader;
        var corpus = SceneFiles
            .Select(f => Encoding.UTF8.GetBytes(Content(f))).ToList();

        Run("scene", corpus, input =>
        {
            // Decoding turns invalid UTF-8 into replacement characters instead of throwing, so an
            // exception here comes from the loader.
            var tree = loader.Read(Encoding.UTF8.GetString(input), "Scenes/Fuzz.json");
            return !tree.IsValid ? "invalid" : tree.Report.HasErrors ? "built with problems" : "built";
        }, "invalid", "built with problems", "built");
    }

    [Fact]
    public void Every_table_loads_any_text_as_rows_or_refuses_it_and_never_throws()
    {
        // The name is also the file name of the table's JSON, so tables without one have nothing
        // to put in the corpus.
        var tables = KConfigTables.All.Where(t => t.Name is not null).ToList();
        var corpus = tables.Select(t => Encoding.UTF8.GetBytes(Content($"TextAsset/{t.Name}.json"))).ToList();
        var random = new Random(Seed + 2);

        Run("table", corpus, input =>
        {
            // The table is picked independently of the entry the input came from, so a table is
            // often given rows written for another one.
            var table = tables[random.Next(tables.Count)];
            table.Forget();
            if (!table.Manager().Init(Encoding.UTF8.GetString(input)))
            {
                return "refused";
            }

            // What start-up makes of the rows: the first-run furniture entries and their names.
            foreach (var row in FurnitureVoCfgMgr.Instance.ItemTable.Values)
            {
                var entry = KOperationPrefbManager_Furniture.FirstRunEntry(row);
                // The name is discarded; the call only has to get through rows with odd IDs
                // without throwing.
                _ = FurnitureVoCfgMgr.Instance.GetItemPreNameByID(row.FurnitureTypeID, entry.chooseID);
            }

            return "loaded";
        }, "loaded", "refused");
    }
}
