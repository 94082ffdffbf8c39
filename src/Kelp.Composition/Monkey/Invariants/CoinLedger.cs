using Kelp.Engine.Input;

namespace Kelp.Composition.Monkey.Invariants;

/// <summary>
/// Coins never go negative and move only for a reason: a won level's reward, once per win panel (the
/// table's amount or its video multiple); a relive bought once per offer; the price of something
/// that is unlocked in the same frame; or the start panel's coin key, pressed while that panel is on
/// top. A priced item is never unlocked without its price being paid.
/// </summary>
public sealed class CoinLedger : IMonkeyInvariant
{
    private int? _rewardOwed;
    private int _rewardMultiple;
    private int? _reliveOffered;
    private bool _winShown;
    private bool _reliveShown;

    public string Name => "coins move only for a reward, a purchase, a relive or the coin key";

    public string? Check(MonkeyFrame frame)
    {
        if (!frame.GameReady)
        {
            return null;
        }

        var problem = frame.CoinsAfter < 0 ? $"coins are negative: {frame.CoinsBefore} → {frame.CoinsAfter}" : CheckChanges(frame);

        // A new showing owes one reward or offers one relive; payments of earlier frames used the earlier one.
        if (frame.WinPanelShown && !_winShown)
        {
            _rewardOwed = frame.LevelReward;
            _rewardMultiple = frame.VideoMultiple;
        }

        if (frame.ReliveOffered && !_reliveShown)
        {
            _reliveOffered = frame.RelivePrice;
        }

        _winShown = frame.WinPanelShown;
        _reliveShown = frame.ReliveOffered;
        return problem;
    }

    private string? CheckChanges(MonkeyFrame frame)
    {
        var prices = new List<Unlocked>();
        foreach (var unlock in frame.Unlocks)
        {
            if (unlock.Price > 0)
            {
                prices.Add(unlock);
            }
        }

        var coins = frame.CoinsBefore;
        foreach (var change in frame.CoinChanges)
        {
            var before = coins;
            coins += change;
            if (change == 0)
            {
                continue;
            }

            if (change > 0)
            {
                if (_rewardOwed is { } reward && (change == reward || change == reward * _rewardMultiple))
                {
                    _rewardOwed = null;
                    continue;
                }

                // The coin key is a tester's key: what it pays is its own business (a total that wraps shows as negative).
                if (frame.KeyDown == Key.Space && frame.StartPanelOnTop && !frame.ModalBefore)
                {
                    continue;
                }

                var why = _rewardOwed is { } owed
                    ? $"the reward owed is {owed} or {owed * _rewardMultiple}"
                    : frame.KeyDown == Key.Space
                        ? $"Space went down with {frame.TopPanel ?? "no panel"} on top{(frame.ModalBefore ? " under a native view" : string.Empty)}, and only a start panel on top may pay for its coin key"
                        : "no level reward is owed and no coin key was pressed";
                return $"coins +{change} ({before} → {coins}): {why}";
            }

            var cost = -(long)change;
            if (_reliveOffered == cost)
            {
                _reliveOffered = null;
                continue;
            }

            var bought = prices.FindIndex(u => u.Price == cost);
            if (bought >= 0)
            {
                prices.RemoveAt(bought);
                continue;
            }

            return $"coins −{cost} ({before} → {coins}) but nothing of that price was unlocked and no relive was offered at it";
        }

        if (prices.Count > 0)
        {
            return $"{prices[0].What} was unlocked without its price of {prices[0].Price} coins being paid";
        }

        return null;
    }
}
