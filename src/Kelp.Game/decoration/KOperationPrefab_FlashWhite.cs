/*
 * Swaps the object shown under this root and stacks its sprites. UpdateShowItem deactivates the
 * previous object, activates and reparents the new one, then gives each of its renderers a flash
 * component and a sorting order. A null object, or the one already shown, changes nothing.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;
using Kelp.Game.Effects;

namespace Kelp.Game.Decoration;

/// <summary>
/// The display root the room uses: the replaced object stays in the room, inactive, so choosing it
/// again loads nothing; a player's choice flashes, a restored one does not.
/// </summary>
public sealed class KOperationPrefab_FlashWhite : KOperationPrefab_Base
{
    public SceneObject? mCurGo;
    public List<FlashColor_Base> mFlashs = [];
    public int mOrder = -1;

    private readonly List<SpriteRenderer> mRenderers = [];

    public override void UpdateShowItem(SceneObject? _go, bool _isAddition)
    {
        if (_go is null || ReferenceEquals(_go, mCurGo))
        {
            return;
        }

        // Here -1 means not read yet: the root's own sorting order is taken on the first swap, or
        // 0 when it has no renderer.
        if (mOrder == -1)
        {
            mOrder = GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        }

        if (mCurGo is not null)
        {
            foreach (var flash in mFlashs)
            {
                flash.Enabled = _isAddition;
            }

            mFlashs.Clear();
            mCurGo.SetActive(false);
        }

        mCurGo = _go;
        _go.SetActive(true);
        if (_go.Parent != SceneObject)
        {
            _go.Transform.SetParent(Transform, worldPositionStays: false);
        }

        mRenderers.Clear();
        _go.GetComponentsInChildren(mRenderers);
        for (var i = 0; i < mRenderers.Count; i++)
        {
            var renderer = mRenderers[i];
            var flash = Utils.AddMissComponment<FlashColor_Sp>(renderer.SceneObject);
            mFlashs.Add(flash);
            flash.Enabled = _isAddition;

            // Orders run upwards from the root's, in the order collected: mOrder 5 with three
            // renderers gives 5, 6 and 7.
            renderer.SortingOrder = mOrder + i;
        }
    }

    protected override void OnDestroyed()
    {
        mCurGo = null;
        mFlashs.Clear();
    }
}
