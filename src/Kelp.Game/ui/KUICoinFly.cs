using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// Coins paid out fly from where the reward shows to the coin counter, one after another along an arc,
/// and the counter counts up as they land, with the coin sound. The coins are made once and reused.
/// </summary>
public sealed class KUICoinFly : Component
{
    public Sprite? coinSprite;
    public int count = 8;
    public float flightSeconds = 0.55f;
    public float stagger = 0.07f;
    public float arcHeight = 140f;
    public Vector2 coinSize = new(52f, 52f);
    public string audioName = "coins";

    [NonSerialized]
    private RectTransform[] mCoins = [];

    [NonSerialized]
    private Vector2 mFrom;

    [NonSerialized]
    private Vector2 mTo;

    [NonSerialized]
    private Text? mCounter;

    [NonSerialized]
    private int mFromValue;

    [NonSerialized]
    private int mToValue;

    [NonSerialized]
    private int mShown = int.MinValue;

    [NonSerialized]
    private float mTime;

    [NonSerialized]
    private Action? mDone;

    /// <summary>Whether coins are on their way.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>Seconds from the first coin leaving to the last one landing.</summary>
    public float Duration => flightSeconds + (stagger * Math.Max(0, count - 1));

    /// <summary>Flies the coins from <paramref name="_from"/> to <paramref name="_to"/>; the counter runs from one value to the other, then <paramref name="_done"/> is called.</summary>
    public void Play(RectTransform _from, RectTransform _to, Text? _counter, int _fromValue, int _toValue, Action? _done)
    {
        Make();
        if (Transform is not RectTransform rect)
        {
            _done?.Invoke();
            return;
        }

        mFrom = UIScreen.ScreenToLocalPoint(rect, UIScreen.ScreenRectOf(_from).Center);
        mTo = UIScreen.ScreenToLocalPoint(rect, UIScreen.ScreenRectOf(_to).Center);
        mCounter = _counter;
        mFromValue = _fromValue;
        mToValue = _toValue;
        mShown = int.MinValue;
        mTime = 0f;
        mDone = _done;
        IsFlying = true;
        SceneObject.SetActive(true);
        ShowCount(_fromValue);
        if (!string.IsNullOrEmpty(audioName) && KelpGame.Exists)
        {
            KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, audioName);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsFlying)
        {
            return;
        }

        mTime += deltaTime;
        var landed = 0;
        for (var i = 0; i < mCoins.Length; i++)
        {
            var t = (mTime - (i * stagger)) / Math.Max(0.01f, flightSeconds);
            var coin = mCoins[i];
            if (t >= 1f)
            {
                landed++;
                coin.SceneObject.SetActive(false);
                continue;
            }

            coin.SceneObject.SetActive(t > 0f);
            if (t > 0f)
            {
                // Out fast, in slow: a thrown coin, with an arc above the straight way.
                var e = 1f - ((1f - t) * (1f - t));
                var position = Vector2.Lerp(mFrom, mTo, e);
                position.Y += MathF.Sin(e * MathF.PI) * arcHeight;
                coin.AnchoredPosition = position;
                var scale = 1f - (0.35f * e);
                coin.LocalScale = new Vector3(scale, scale, 1f);
            }
        }

        ShowCount(mFromValue + (int)((long)(mToValue - mFromValue) * landed / Math.Max(1, mCoins.Length)));
        if (landed >= mCoins.Length)
        {
            IsFlying = false;
            ShowCount(mToValue);
            var done = mDone;
            mDone = null;
            done?.Invoke();
        }
    }

    private void ShowCount(int _value)
    {
        if (mCounter is not null && _value != mShown)
        {
            mShown = _value;
            mCounter.Value = _value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Make()
    {
        if (mCoins.Length == Math.Max(1, count))
        {
            return;
        }

        mCoins = new RectTransform[Math.Max(1, count)];
        for (var i = 0; i < mCoins.Length; i++)
        {
            var go = new SceneObject("FlyingCoin" + i);
            var rect = go.AddComponent<RectTransform>();
            rect.SetParent(Transform, worldPositionStays: false);
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = coinSize;
            var image = go.AddComponent<Image>();
            image.Sprite = coinSprite;
            image.RaycastTarget = false;
            go.SetActive(false);
            mCoins[i] = rect;
        }
    }
}
