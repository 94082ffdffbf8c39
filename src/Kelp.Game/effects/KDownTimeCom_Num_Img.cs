using System.Globalization;
using Kelp.Engine.UI;

namespace Kelp.Game.Effects;

/// <summary>A countdown with an image that drains from full to empty and the whole seconds left as a number.</summary>
public sealed class KDownTimeCom_Num_Img : KDownTimeCom
{
    public Image? downImg;
    public Text? downText;
    public int downTime;
    public float mTimer;
    public bool mIsRun;
    public float mRotio;

    [NonSerialized]
    public DownTimeDelegate? mDwonTimeCallBack;

    // Numbers shown, made once: the countdown updates its text every frame.
    [NonSerialized]
    private string[] mNumbers = [];

    public override void StartDwonTime(DownTimeDelegate? _DwonTimeCallBack)
    {
        mTimer = 0f;
        mDwonTimeCallBack = _DwonTimeCallBack;
        mIsRun = true;
        mRotio = downTime > 0 ? 1f / downTime : 0f;
        if (mNumbers.Length != downTime + 1)
        {
            mNumbers = new string[Math.Max(0, downTime) + 1];
            for (var i = 0; i < mNumbers.Length; i++)
            {
                mNumbers[i] = i.ToString(CultureInfo.InvariantCulture);
            }
        }

        // The last countdown's number and ring would show until the first frame otherwise.
        UpdateDownTimeInfo();
    }

    public override void StopDwonTime()
    {
        mIsRun = false;
        mTimer = 0f;
        mDwonTimeCallBack = null;
    }

    public override void UpdateDownTimeInfo()
    {
        if (downImg is not null)
        {
            downImg.FillAmount = 1f - (mTimer * mRotio);
        }

        if (downText is not null)
        {
            var left = downTime - (int)mTimer;
            downText.Value = left >= 0 && left < mNumbers.Length ? mNumbers[left] : left.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRun)
        {
            return;
        }

        mTimer += deltaTime;
        UpdateDownTimeInfo();
        if (mTimer >= downTime)
        {
            // Stopped first, so the callback may start a new countdown.
            var callback = mDwonTimeCallBack;
            StopDwonTime();
            callback?.Invoke();
        }
    }

    protected override void OnDestroyed() => StopDwonTime();
}
