using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;

namespace Kelp.Game.UI;

/// <summary>One level of the level-select panel: its number, and grey and deaf to taps while locked.</summary>
public sealed class LvItem
{
    public const string LvTextName = "LvText";
    public const string LockName = "Lock";

    private static readonly Color GreyTint = new(0.62f, 0.62f, 0.66f, 1f);

    public SceneObject? mOwner;
    public string mLvPath;
    public Action<string>? mChooseCallBack;
    public Text? mLvText;

    /// <summary>The clickable image of the item.</summary>
    public Button? mButton;
    public Image? mImage;
    public bool mIsGray;

    private Color mTextColor = Color.White;

    public LvItem(string _path, SceneObject? _owner, Action<string>? _callBack)
    {
        mLvPath = _path;
        mOwner = _owner;
        mChooseCallBack = _callBack;
        InitUI();
    }

    public bool IsGray => mIsGray;

    public void InitUI()
    {
        if (mOwner is null)
        {
            return;
        }

        mImage = mOwner.GetComponent<Image>() ?? mOwner.AddComponent<Image>();
        mButton = mOwner.GetComponent<Button>() ?? mOwner.AddComponent<Button>();
        mButton.OnClick.AddListener(OnChooseLv);

        // Without the child the item still works, only without its number.
        mLvText = mOwner.Find(LvTextName)?.GetComponent<Text>();
        if (mLvText is not null)
        {
            mTextColor = mLvText.Color;
            mLvText.Value = Utils.GetNumByStr(mLvPath).ToString(CultureInfo.InvariantCulture);
        }

        ApplyGray();
    }

    public void OnChooseLv() => mChooseCallBack?.Invoke(mLvPath);

    public void UpdateFunc(bool _unlocked)
    {
        if (mIsGray != !_unlocked)
        {
            mIsGray = !_unlocked;
            ApplyGray();
        }
    }

    private void ApplyGray()
    {
        if (mImage is not null)
        {
            mImage.Color = mIsGray ? GreyTint : Color.White;
            mImage.RaycastTarget = !mIsGray;
        }

        if (mButton is not null)
        {
            mButton.Interactable = !mIsGray;
        }

        if (mLvText is not null)
        {
            mLvText.Color = mIsGray ? mTextColor * GreyTint : mTextColor;
        }

        mOwner?.Find(LockName)?.SetActive(mIsGray);
    }
}
