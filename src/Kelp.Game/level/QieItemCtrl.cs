using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Routines;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>Makes a stream of identical items from one template and releases them one by one at a fixed interval.</summary>
public sealed class QieItemCtrl : Component
{
    public SceneObject? qiePrefab;
    public float intervalTime;
    public int count;
    public Sprite? spKan;

    private SceneObject[] mItems = [];
    private int mIndex;
    private RoutineHandle mRelease;
    private bool mReleaseHeld;

    public IReadOnlyList<SceneObject> Items => mItems;

    protected override void OnStart()
    {
        if (qiePrefab is null || qiePrefab.GetComponent<KItemChangeBase>() is null)
        {
            KDebug.LogError("预制体需要包含实现 KItemChangeBase的组件");
            return;
        }

        mItems = new SceneObject[Math.Max(0, count)];
        for (var i = 0; i < mItems.Length; i++)
        {
            mItems[i] = MakeItem();
            mItems[i].SetActive(false);
        }

        mRelease = StartRoutine(ReleaseRoutine());
    }

    /// <summary>True while the stream still has items to send out.</summary>
    public bool IsReleasing => World?.Routines.IsRunning(mRelease) == true;

    // A frozen stream sends nothing out until it is resumed.
    public void OnPauseFunc()
    {
        mReleaseHeld = true;
        for (var i = 0; i < mItems.Length; i++)
        {
            mItems[i].GetComponent<KItemChangeBase>()?.EndChange(spKan);
        }
    }

    public void OnContinue()
    {
        mReleaseHeld = false;
        for (var i = 0; i < mItems.Length; i++)
        {
            mItems[i].GetComponent<KItemChangeBase>()?.BeginChange();
        }
    }

    // A faded stream is over: no further item goes out.
    public void OnFadeEnd()
    {
        StopRoutine(mRelease);
        for (var i = 0; i < mItems.Length; i++)
        {
            mItems[i].GetComponent<QiEItem>()?.FadeEnd();
        }
    }

    private IEnumerator<RoutineWait?> ReleaseRoutine()
    {
        var held = new WaitWhile(() => mReleaseHeld);
        for (var n = 0; n < mItems.Length; n++)
        {
            if (mReleaseHeld)
            {
                yield return held;
            }

            mIndex = (mIndex + 1) % mItems.Length;
            var item = GetEmpty();
            item.SetActive(true);
            item.GetComponent<KItemChangeBase>()?.BeginChange();
            yield return new WaitSeconds(intervalTime);
        }
    }

    // An item still in use when its turn comes again is left running; a fresh copy goes instead.
    private SceneObject GetEmpty()
    {
        var item = mItems[mIndex];
        return item.ActiveSelf ? MakeItem() : item;
    }

    private SceneObject MakeItem() => SceneObject.Instantiate(qiePrefab!, Transform);
}
