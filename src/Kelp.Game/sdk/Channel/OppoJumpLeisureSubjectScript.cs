/*
 * Finds the Button on its own scene object at start and sends its clicks to the other-SDK plugin;
 * without a button or plugin nothing happens.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.Sdk;

/// <summary>A button into the Oppo game centre's leisure page.</summary>
public sealed class OppoJumpLeisureSubjectScript : Component
{
    public Button? m_Btn;

    protected override void OnStart()
    {
        m_Btn = SceneObject.GetComponent<Button>();
        m_Btn?.OnClick.AddListener(onClick);
    }

    private static void onClick() => QXPluginSDKMgr.QXOtherSDKPlugin?.CustomMethod("OppoGameCenter", "JumpLeisureSubject");
}
