/*
 * Gets the level's row on start, registers itself as the scene, then shows the game UI and the
 * banner. Level progression calls StartShowPart for each part, which sends the part's enter state
 * at once and starts the opening animation after the delay.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.Routines;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>The controller of a level scene: hands the scene to level progression and waits out each part's delay.</summary>
public sealed class LevelScene : Component
{
    public const string SetStateMessage = "SetState";
    public const string EnterPartState = "S_EnterPart";

    private RoutineHandle mCoroutine;

    protected override void OnStart()
    {
        var game = KelpGame.Instance;
        LevelVo attr = game.SetLevelSceneAttr();
        game.SetLevelScene(this);
        game.SendEvent(KEventName.E_UIShow, KConst.U_GameUI, attr);
        KLevelAds.Current.ShowBanner(KAdUnit.Banner);
    }

    /// <summary>
    /// The delay is in seconds: KGameManager multiplies the table value by 0.01, so 150 waits 1.5.
    /// A new call drops a delay still running, so an earlier part's opening is not started late.
    /// </summary>
    public void StartShowPart(float _delayTime, int _index)
    {
        StopRoutine(mCoroutine);
        mCoroutine = StartRoutine(IE_ShowPart(_delayTime));
        EnterPart(_index);
    }

    protected override void OnDestroyed() => StopRoutine(mCoroutine);

    private void EnterPart(int _index) =>
        SceneObject.SendMessage(SetStateMessage, EnterPartState + _index.ToString(CultureInfo.InvariantCulture), requireReceiver: false);

    private static IEnumerator<RoutineWait?> IE_ShowPart(float _delay)
    {
        yield return new WaitSeconds(_delay);
        KelpGame.Instance.StartLevelProcess_Part();
    }
}
