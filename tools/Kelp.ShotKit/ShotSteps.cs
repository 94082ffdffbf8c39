using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.ShotKit;

/// <summary>
/// A queue of steps run one per ready frame: each waits for its condition (and a few frames more, so
/// the frame shows it), then acts or photographs. A step whose skip condition holds is dropped. No
/// step runs while the player's last taps and keys are still landing.
/// </summary>
public sealed class ShotSteps(ShotGame game, string output)
{
    public const double TimeoutSeconds = 60;
    private const int SettleFrames = 8;
    private const double DialogReadSeconds = 2.5;

    private readonly Queue<Step> mSteps = new();
    private int mSettle;
    private double mWaitingSince;
    private double mDialogSince = -1;

    private sealed record Step(string Name, Func<bool> Ready, Action Act, Func<bool>? Skip);

    /// <summary>Name of the next dialog's photograph; cleared once taken, so one shot a level.</summary>
    public string? DialogShot { get; set; }

    /// <summary>Set when a step waited <see cref="TimeoutSeconds"/> in vain; the window is then asked to close.</summary>
    public bool TimedOut { get; private set; }

    public string Waiting => mSteps.Count > 0 ? mSteps.Peek().Name : string.Empty;

    public void When(string name, Func<bool> ready, Action act, Func<bool>? skip = null) => mSteps.Enqueue(new Step(name, ready, act, skip));

    public void Shot(string name, Func<bool> ready, Func<bool>? skip = null) => When(name, ready, () => Save(name), skip);

    /// <summary>Taps the control once it shows, the game takes taps and <paramref name="ready"/> (when given) holds.</summary>
    public void Tap(string name, Func<Component?> control, Func<bool>? ready = null)
    {
        Component? target = null;
        When(name, () => (target = control()) is { SceneObject.ActiveInHierarchy: true } && game.TapsAllowed && (ready?.Invoke() ?? true), () => game.Tap(target!));
    }

    /// <summary>Presses a key as the next step.</summary>
    public void Press(string name, Key key) => When(name, () => true, () => game.Press(key));

    /// <summary>Photographs <paramref name="seconds"/> of game time after the step before it ran.</summary>
    public void ShotAfter(string name, double seconds, Func<bool>? skip = null)
    {
        var start = -1.0;
        When("start " + name, () => true, () => start = game.World.Time.Seconds, skip);
        Shot(name, () => game.World.Time.Seconds - start >= seconds, skip);
    }

    public void OnDialogFrame(Action advance)
    {
        if (mDialogSince < 0)
        {
            mDialogSince = game.World.Time.Seconds;
        }

        if (game.World.Time.Seconds - mDialogSince < DialogReadSeconds)
        {
            return;
        }

        if (DialogShot is { } name)
        {
            Save(name);
            DialogShot = null;
        }

        mDialogSince = -1;
        advance();
    }

    public void OnFrame()
    {
        if (game.Input.PendingSteps > 0)
        {
            mSettle = 0;
            return;
        }

        while (mSteps.Count > 0 && mSteps.Peek().Skip?.Invoke() == true)
        {
            mSteps.Dequeue();
            mWaitingSince = game.World.Time.Seconds;
        }

        if (mSteps.Count == 0)
        {
            return;
        }

        if (!mSteps.Peek().Ready())
        {
            mSettle = 0;
            if (!TimedOut && game.World.Time.Seconds - mWaitingSince > TimeoutSeconds)
            {
                TimedOut = true;
                var ad = game.Simulator.Overlay.FullScreenAd;
                Console.Error.WriteLine($"Stopped: waited {TimeoutSeconds} s for '{Waiting}' (full-screen ad: {ad?.Kind.ToString() ?? "none"}, watched {ad?.Watched}, native dialogs {game.Simulator.Dialogs.Open.Count})");
                game.Host.RequestClose();
            }

            return;
        }

        if (++mSettle < SettleFrames)
        {
            return;
        }

        mSettle = 0;
        mWaitingSince = game.World.Time.Seconds;
        mSteps.Dequeue().Act();
    }

    public void SaveNow(string name) => Save(name);

    private void Save(string name)
    {
        var path = Path.Combine(output, name + ".png");
        game.Host.Renderer.SaveScreenshot(path);
        Console.WriteLine(path);
    }
}
