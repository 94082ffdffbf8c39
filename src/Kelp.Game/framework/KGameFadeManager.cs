using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Framework;

/// <summary>
/// A full-screen colour overlay fading between two colours, optionally there and back again
/// (a flip), calling back once when the whole fade has ended.
/// </summary>
public sealed class KGameFadeManager : IGameManagerBase
{
    private Color colorLerp = Color.Clear;
    private Color startColor;
    private Color endColor;
    private float fadeTime = 1f;
    private float waitTime = 0.2f;
    private float runTime;
    private bool isFlip;
    private bool isRun;
    private float timeRotio = 1f;
    private Action? waitStageCallBack;

    public KGameFadeManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    public Color ColorLerp => colorLerp;

    public float RunTime => runTime;

    /// <summary>
    /// A start while a fade runs keeps the running progress and replaces colours, mode and
    /// callback; the replaced callback is never called.
    /// </summary>
    public void StartFunc(Action? _callBack, bool _isFlip, Color _start, Color _end)
    {
        startColor = _start;
        endColor = _end;
        isFlip = _isFlip;
        waitStageCallBack = _callBack;
        isRun = true;
        timeRotio = 1f / fadeTime;
    }

    public override void Breath(float time)
    {
        if (!isRun)
        {
            return;
        }

        runTime += timeRotio * time;
        colorLerp = Color.Lerp(startColor, endColor, runTime);
        if (runTime < 1f)
        {
            return;
        }

        if (isFlip)
        {
            // The hold keeps the first half's end colour because the factor is clamped at 0.
            (startColor, endColor) = (endColor, startColor);
            runTime = -waitTime;
            isFlip = false;
            return;
        }

        var callBack = waitStageCallBack;
        ResetFunc();
        callBack?.Invoke();
    }

    public void ResetFunc()
    {
        isFlip = false;
        isRun = false;
        fadeTime = 1f;
        waitTime = 0.2f;
        runTime = 0f;
    }

    public bool IsFadeScene() => isRun;

    /// <summary>Drawn only while running, so a fade that ends on a colour disappears at once.</summary>
    public void OnGUI()
    {
        if (!isRun)
        {
            return;
        }

        var world = World.Current;
        if (world is null)
        {
            return;
        }

        var previous = Gui.Color;
        Gui.Color = colorLerp;
        var platform = world.Platform;
        Gui.DrawTexture(new RectF(0f, 0f, platform.ScreenWidth, platform.ScreenHeight), Texture2D.White);
        Gui.Color = previous;
    }
}
