using Kelp.Game.Data;

namespace Kelp.Composition.Tests;

/// <summary>The tables' reader readied while the window opens: every table's rows, and nothing that fails.</summary>
public sealed class TableWarmUpTests
{
    [Fact]
    public async Task Every_tables_rows_are_readied_and_the_warm_up_runs_to_its_end()
    {
        var rows = TableWarmUp.RowTypes();
        foreach (var table in KConfigTables.All)
        {
            var manager = table.Manager().GetType();
            Assert.Contains(rows, row => manager.BaseType!.GetGenericArguments()[^1] == row);
        }

        Assert.DoesNotContain(rows, row => typeof(IConfigManager).IsAssignableFrom(row));
        await TableWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
