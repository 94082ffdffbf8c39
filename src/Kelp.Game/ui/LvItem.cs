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

    private static readonly Color GreyText = new(0.62f, 0.62f, 0.66f, 1f);

    public SceneObject? mOwner;
    public string mLvPath;
    public Action<string>? mChooseCallBack;
    public Text? mLvText;
    public KImageGray? mKTextureGray;

    private Color mTextColor = Color.White;

    public LvItem(string _path, SceneObject? _owner, Action<string>? _callBack)
    {
        mLvPath = _path;
        mOwner = _owner;
        mChooseCallBack = _callBack;
        InitUI();
    }

    public bool IsGray => mKTextureGray?.IsGray ?? false;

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

        mOwner?.Find(LockName)?.SetActive(gray);
    }
}
