using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>One level of the level-select panel: its number, and grey and deaf to taps while locked.</summary>
public sealed class LvItem
{
    public const string LvTextName = "LvText";
    public const string LockName = "Lock";
    public const string LockTapName = "LockTap";
    public const string WonName = "Won";

    private static readonly Color GreyText = new(0.62f, 0.62f, 0.66f, 1f);

    public SceneObject? mOwner;
    public string mLvPath;
    public Action<string>? mChooseCallBack;
    public Text? mLvText;
    public KImageGray? mKTextureGray;

    private Color mTextColor = Color.White;
    private KUILockTap? mLockTap;

    public LvItem(string _path, SceneObject? _owner, Action<string>? _callBack)
    {
        mLvPath = _path;
        mOwner = _owner;
        mChooseCallBack = _callBack;
        InitUI();
    }

    public bool IsGray => mKTextureGray?.IsGray ?? false;

    /// <summary>Whether the item carries the mark of a won level.</summary>
    public bool IsWon => mOwner?.Find(WonName) is { ActiveSelf: true };

    public void InitUI()
    {
        if (mOwner is null)
        {
            return;
        }

        var image = mOwner.GetComponent<KCustomImage>() ?? mOwner.AddComponent<KCustomImage>();
        image.onClick.AddListener(OnChooseLv);
        mKTextureGray = mOwner.GetComponent<KImageGray>() ?? mOwner.AddComponent<KImageGray>();

        // Without the child the item still works, only without its number.
        mLvText = mOwner.Find(LvTextName)?.GetComponent<Text>();
        if (mLvText is not null)
        {
            mTextColor = mLvText.Color;
            mLvText.Value = Utils.GetNumByStr(mLvPath).ToString(CultureInfo.InvariantCulture);
        }

        ShowLock();
    }

    public void OnChooseLv() => mChooseCallBack?.Invoke(mLvPath);

    public void UpdateFunc(bool _unlocked, bool _won)
    {
        mOwner?.Find(WonName)?.SetActive(_won);
        UpdateFunc(_unlocked);
    }

    public void UpdateFunc(bool _unlocked)
    {
        if (mKTextureGray is null || mKTextureGray.IsGray == !_unlocked)
        {
            return;
        }

        mKTextureGray.IsGray = !_unlocked;
        ShowLock();
    }

    // The grey picture alone reads as "pressed" on a bright button; the padlock and the dimmed number say "locked".
    private void ShowLock()
    {
        var gray = IsGray;
        if (mLvText is not null)
        {
            mLvText.Color = gray ? mTextColor * GreyText : mTextColor;
        }

        var padlock = mOwner?.Find(LockName);
        padlock?.SetActive(gray);
        if (mOwner is not null)
        {
            LockTap().SceneObject.SetActive(gray);
        }
    }

    // A locked level is deaf to the choice but not to the finger: a tap on it wobbles the padlock.
    private KUILockTap LockTap()
    {
        if (mLockTap is { IsDestroyed: false } tap)
        {
            return tap;
        }

        var go = new SceneObject(LockTapName);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(mOwner!.Transform, worldPositionStays: false);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        mLockTap = go.AddComponent<KUILockTap>();
        mLockTap.mItem = this;
        return mLockTap;
    }

    /// <summary>A tap on the locked level: the padlock (or, without one, the item) wobbles, with the short sound.</summary>
    public void DenyLocked()
    {
        if (mOwner is null)
        {
            return;
        }

        var padlock = mOwner.Find(LockName);
        KUIDeny.Play(padlock is { ActiveInHierarchy: true } ? padlock.Transform : mOwner.Transform, null, _wobble: true);
    }
}
