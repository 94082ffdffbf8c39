using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Routines;
using Kelp.Game.Effects;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>
/// A prop of a part: a tap starts its result node, bans pointer input and plays the choice sound;
/// when the result reports, the tick or cross shows on the prop and a second later the group shrinks away.
/// </summary>
public sealed class PropItem : IPropItem
{
    public const string MarkChildName = "zeqa_gou";

    public KResultNode? mKResultNode;
    public string mGouSpName = "zeqa_gg";
    public string mChaSpName = "zeqa_xx";

    private KSpriteScaleGray? mKSpriteScaleGray;
    private SpriteRenderer? mSpRender;
    private KLevelProcess_Prop? mKLevelProcess_Prop;

    public SpriteRenderer? MarkRenderer => mSpRender;

    protected override void OnCreated()
    {
        mKLevelProcess_Prop = GetComponentInParent<KLevelProcess_Prop>(includeInactive: true);
        mKSpriteScaleGray = GetComponent<KSpriteScaleGray>();
        mSpRender = SceneObject.Find(MarkChildName)?.GetComponent<SpriteRenderer>();
        mKSpriteScaleGray?.onClick.AddListener(OnClickPropBtn);
        if (mKResultNode is null)
        {
            KDebug.LogError("按钮节点对应的ResultNode不存在!");
            return;
        }

        mSpRender?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => mKSpriteScaleGray?.onClick.RemoveListener(OnClickPropBtn);

    public void OnClickPropBtn()
    {
        // Without a result node nothing would give input back, and the level would stand still.
        if (mKResultNode is null)
        {
            return;
        }

        mKResultNode.SceneObject.SetActive(true);
        mKResultNode.ActivateNodeFunc(ResultAnimOverCallBack);
        var game = KelpGame.Instance;
        game.SendEvent(KEventName.E_BanRaycaster, true);
        var chooseAudio = (KGameInit.Exists ? KGameInit.Instance.KGameConfig : null)?.ChooseAudio ?? new KGameConfig().ChooseAudio;
        game.SendEvent(KEventName.E_AudioPlay, chooseAudio);
    }

    public void ResultAnimOverCallBack(bool _isWin)
    {
        UpdateGou(_isWin);

        // Content may hide the chosen prop during its result; the group still shrinks away then.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(IE_WaitProp());
        }
        else if (mKLevelProcess_Prop is { SceneObject.ActiveInHierarchy: true } group)
        {
            group.StartRoutine(IE_WaitProp());
        }
    }

    public override void ResetSelf()
    {
        if (mSpRender is not null)
        {
            mSpRender.Sprite = null;
            mSpRender.SceneObject.SetActive(false);
        }

        mKSpriteScaleGray?.ChangeGray(false);
    }

    private void UpdateGou(bool _isWin)
    {
        var name = _isWin ? mGouSpName : mChaSpName;
        KelpGameFactory.GetAssetFactory().LoadSprite(name, sprite =>
        {
            if (mSpRender is null || IsDestroyed)
            {
                return;
            }

            mSpRender.Sprite = sprite;
            mSpRender.SceneObject.SetActive(true);
        });
    }

    private IEnumerator<RoutineWait?> IE_WaitProp()
    {
        yield return new WaitSeconds(1f);
        if (mKLevelProcess_Prop is not null)
        {
            KelpGame.Instance.SendEvent(KEventName.E_LevelProcess_Prop_Hide, mKLevelProcess_Prop.propIndex);
        }
    }
}
