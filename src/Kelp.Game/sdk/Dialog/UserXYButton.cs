using Kelp.Engine.Core;
using Kelp.Game.Effects;

namespace Kelp.Game.Sdk.Dialog;

/// <summary>A button of the agreement pages: opens page <see cref="ID"/> of <see cref="m_UserXY"/>, or closes it.</summary>
public sealed class UserXYButton : Component
{
    public UserXY? m_UserXY;
    public int ID;
    public bool m_Close;

    protected override void OnStart() => GetComponent<KClickScale_Texture>()?.onClick.AddListener(onClick);

    private void onClick()
    {
        if (m_Close)
        {
            m_UserXY?.Close(ID);
        }
        else
        {
            m_UserXY?.Click(ID);
        }
    }
}
