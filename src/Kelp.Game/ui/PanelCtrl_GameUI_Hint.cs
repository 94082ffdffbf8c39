using System.Globalization;
using Kelp.Engine.Scenes;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>
/// The HUD's hint: while the choices of a part are up, its button marks the winning one for a few
/// seconds, free now and then, otherwise for a watched video or for coins.
/// </summary>
public sealed partial class PanelCtrl_GameUI
{
    private readonly List<KLevelProcess_Prop> mHintGroups = [];
    private readonly List<KPropSwitch> mHintSwitches = [];
    private Scene? mHintScene;

    /// <summary>The winning choice of the part in play while its choices wait for the player; null otherwise.</summary>
    public PropItem? HintTarget()
    {
        // While someone speaks the choices are not the player's yet.
        var game = KelpGame.Instance;
        if (game.KelpRacasterManager.IsBanned || game.KUIManager.ShownView<Panel_Dialog>(KConst.U_DialogUI) is not null
            || Engine.Core.World.Current?.Scenes.ActiveScene is not { } scene)
        {
            return null;
        }

        // A level scene holds all its parts from its start: they are gathered once per scene.
        if (mHintScene != scene)
        {
            mHintScene = scene;
            mHintGroups.Clear();
            mHintSwitches.Clear();
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(mHintGroups, includeInactive: true);
                root.GetComponentsInChildren(mHintSwitches, includeInactive: true);
            }
        }

        var part = game.KGameManager.GetPartIndex();
        for (var i = 0; i < mHintGroups.Count; i++)
        {
            var group = mHintGroups[i];
            // Only once the choices have grown in: before, a mark would point at where they are not yet.
            if (group.IsDestroyed || group.propIndex != part || !group.SceneObject.ActiveInHierarchy
                || group.Transform.LocalScale.X < 0.999f || Engine.Tweening.Tween.IsTweening(group.Transform))
            {
                continue;
            }

            var items = group.PropItems;
            for (var j = 0; j < items.Count; j++)
            {
                // A winner waiting its turn on a swapping card counts too: the hint puts it on the card,
                // and a button that showed only once it is there would give the answer away.
                if (items[j] is PropItem { mKResultNode: ResultNode { isWin: true } } prop
                    && (prop.SceneObject.ActiveInHierarchy || SwitchHolding(prop) is not null))
                {
                    return prop;
                }
            }
        }

        return null;
    }

    public void OnHintClick()
    {
        if (mPanel is not { } panel || HintTarget() is null)
        {
            return;
        }

        if (KelpGame.Instance.KGameDataManager.UseFreeHint(KGameConfig.Current.FreeHintEveryLevels))
        {
            MarkHint();
            return;
        }

        if (panel.hintPriceText is { } price)
        {
            price.Value = KGameConfig.Current.HintCoins.ToString(CultureInfo.InvariantCulture);
        }

        panel.hintOffer?.SetActive(true);
    }

    public void OnHintVideoClick()
    {
        if (mPanel is { } panel)
        {
            // No video to show: the player is told why and the offer stays.
            KLevelAds.Current.ShowRewardedVideo(panel.WhileShown(watched =>
            {
                if (watched)
                {
                    CloseHintOffer();
                    MarkHint();
                }
            }));
        }
    }

    public void OnHintCoinClick()
    {
        if (mPanel is not { } panel)
        {
            return;
        }

        if (KelpGame.Instance.KGameDataManager.ReduceCoins(KGameConfig.Current.HintCoins))
        {
            CloseHintOffer();
            MarkHint();
        }
        else if (panel.hintCoinBtn is { } button)
        {
            KUIDeny.Play(button, panel.hintPriceText);
        }
    }

    public void CloseHintOffer() => mPanel?.hintOffer?.SetActive(false);

    private void InitHint()
    {
        if (mPanel is not { } panel)
        {
            return;
        }

        panel.hintBtn?.onClick.AddListener(OnHintClick);
        panel.hintVideoBtn?.onClick.AddListener(OnHintVideoClick);
        panel.hintCoinBtn?.onClick.AddListener(OnHintCoinClick);
        panel.hintCloseBtn?.onClick.AddListener(CloseHintOffer);
        panel.onFrame = UpdateHint;
    }

    private void ResetHint()
    {
        mHintScene = null;
        mHintGroups.Clear();
        CloseHintOffer();
        mPanel?.hintMarker?.Hide();
        UpdateHint();
    }

    /// <summary>The shown swap arrow whose card takes turns with this item, if any.</summary>
    private KPropSwitch? SwitchHolding(PropItem _item)
    {
        for (var i = 0; i < mHintSwitches.Count; i++)
        {
            var swap = mHintSwitches[i];
            if (!swap.IsDestroyed && swap.SceneObject.ActiveInHierarchy && Array.IndexOf(swap.items, _item.SceneObject) >= 0)
            {
                return swap;
            }
        }

        return null;
    }

    private void MarkHint()
    {
        if (HintTarget() is { } target && mPanel?.hintMarker is { } marker)
        {
            if (!target.SceneObject.ActiveInHierarchy && SwitchHolding(target) is { } swap)
            {
                for (var turn = 0; turn < swap.items.Length && !target.SceneObject.ActiveInHierarchy; turn++)
                {
                    swap.Next();
                }
            }

            marker.Show(target, KGameConfig.Current.HintSeconds);
            UpdateHint();
        }
    }

    // The button shows only while there is a choice to point at and no mark points at it yet.
    private void UpdateHint()
    {
        if (mPanel is not { } panel)
        {
            return;
        }

        // A choice made (or the part over) ends the hint with it.
        // Swapping the marked item off its card ends the mark too.
        var target = HintTarget();
        if (panel.hintMarker is { Target: { } marked } shown && (target is null || !marked.SceneObject.ActiveInHierarchy))
        {
            shown.Hide();
        }

        var marking = panel.hintMarker?.Target is not null;
        panel.hintBtn?.SceneObject.SetActive(target is not null && !marking);
        if (target is null && panel.hintOffer is { ActiveSelf: true } offer)
        {
            offer.SetActive(false);
        }

        var free = KelpGame.Instance.KGameDataManager.IsFreeHint;
        panel.hintFreeBadge?.SetActive(free);
        panel.hintVideoBadge?.SetActive(!free);
    }
}
