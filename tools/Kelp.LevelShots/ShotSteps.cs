using Kelp.Backend.Raylib;
using Kelp.Engine.Core;

namespace Kelp.LevelShots;

/// <summary>
/// A queue of steps run one per ready frame: each waits for its condition (and a few frames more, so
/// the frame shows it), then acts or photographs. A step whose skip condition holds is dropped.
/// </summary>
public sealed class ShotSteps(World _world, RaylibRenderer _renderer, string _output)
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

    public bool TimedOut { get; private set; }

    public string Waiting => mSteps.Count > 0 ? mSteps.Peek().Name : string.Empty;

    public void When(string name, Func<bool> ready, Action act, Func<bool>? skip = null) => mSteps.Enqueue(new Step(name, ready, act, skip));

    public void Shot(string name, Func<bool> ready, Func<bool>? skip = null) => When(name, ready, () => Save(name), skip);

    /// <summary>Photographs <paramref name="seconds"/> of game time after the step before it ran.</summary>
    public void ShotAfter(string name, double seconds, Func<bool>? skip = null)
    {
        var start = -1.0;
        When("start " + name, () => true, () => start = _world.Time.Seconds, skip);
        Shot(name, () => _world.Time.Seconds - start >= seconds, skip);
    }

    public void OnDialogFrame(Action advance)
    {
        if (mDialogSince < 0)
        {
            mDialogSince = _world.Time.Seconds;
        }

        if (_world.Time.Seconds - mDialogSince < DialogReadSeconds)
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
        while (mSteps.Count > 0 && mSteps.Peek().Skip?.Invoke() == true)
        {
            mSteps.Dequeue();
            mWaitingSince = _world.Time.Seconds;
        }

        if (mSteps.Count == 0)
        {
            return;
        }

        if (!mSteps.Peek().Ready())
        {
            mSettle = 0;
            TimedOut = _world.Time.Seconds - mWaitingSince > TimeoutSeconds;
            return;
        }

        if (++mSettle < SettleFrames)
        {
            return;
        }

        mSettle = 0;
        mWaitingSince = _world.Time.Seconds;
        mSteps.Dequeue().Act();
    }

    private void Save(string name)
    {
        var path = Path.Combine(_output, name + ".png");
        _renderer.SaveScreenshot(path);
        Console.WriteLine(path);
    }
}
