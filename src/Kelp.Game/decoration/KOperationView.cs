using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The list side of a decoration box; built once when its box is created.</summary>
public abstract class KOperationView : Component
{
    private readonly object mCountLock = new();

    public abstract void InitView();

    public abstract void UpdateView();

    /// <summary>
    /// Asks for one icon per row; once the last one has arrived, in whatever order, hands them all
    /// over by row id so the list can be built in id order.
    /// </summary>
    protected void LoadIcons<TRow>(ICollection<TRow> _rows, Func<TRow, int> _id, Func<TRow, string?> _sprite, Action<Dictionary<int, Sprite?>> _allArrived)
    {
        var sprites = new Dictionary<int, Sprite?>();
        var total = _rows.Count;
        var completed = 0;
        foreach (var row in _rows)
        {
            var id = _id(row);
            KelpGameFactory.GetAssetFactory().LoadSprite(_sprite(row) ?? "", sprite =>
            {
                bool last;
                lock (mCountLock)
                {
                    sprites[id] = sprite;
                    completed++;
                    last = completed == total;
                }

                if (last)
                {
                    _allArrived(sprites);
                }
            });
        }
    }
}
