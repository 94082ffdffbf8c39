using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;
using Kelp.Game.Data;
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

    /// <summary>
    /// Makes one item per delivered icon from the item asset under the box, in ascending row id whatever
    /// the order the icons came in, each with the view's choose callback, its record and its icon. False,
    /// with the error logged, when the panel asset gave the view no item asset or no box.
    /// </summary>
    protected bool CreateItems<TItem>(Dictionary<int, Sprite?> _sprites, Func<int, KDressSceneVo?> _row, SceneObject? _pref, Transform? _box, KDressItemChooseCallBack _chooseCallBack, List<KDressItem> _items)
        where TItem : KDressItem, new()
    {
        if (_pref is null || _box is null)
        {
            KDebug.LogError($"{Transform.HierarchyPath}: {GetType().Name} needs the asset of its items and the box they go in.");
            return false;
        }

        var ids = new List<int>(_sprites.Keys);
        ids.Sort();
        foreach (var id in ids)
        {
            if (_row(id) is not { } row)
            {
                continue;
            }

            var go = SceneObject.Instantiate(_pref, _box);
            go.SetActive(true);
            var item = Utils.AddMissComponment<TItem>(go);
            item.SetChooseCallBack(_chooseCallBack, row);
            item.SetTexture(_sprites[id]);
            _items.Add(item);
        }

        KDressRow.ArrangeRow(_box);
        return true;
    }
}
