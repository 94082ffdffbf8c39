using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.UI;

namespace Kelp.Game.Sdk.Dialog;

/// <summary>The two agreement pages: user agreement (1) and privacy policy (2), opened and closed by their buttons.</summary>
public sealed class UserXY : Component
{
    public SceneObject? yhxy;
    public SceneObject? ysqx;

    /// <summary>What an open page covers (the settings window): its controls stand back from taps and keys while a page shows.</summary>
    public SceneObject? m_Covered;

    /// <summary>The page on show (1 or 2), or 0.</summary>
    public int OpenPage => yhxy is { ActiveSelf: true } ? 1 : ysqx is { ActiveSelf: true } ? 2 : 0;

    /// <summary>The close control of the page on show, which the panel's Escape presses; null with no page open.</summary>
    public IKeyFocusTarget? OpenPageClose
    {
        get
        {
            if (Page(OpenPage) is not { } page)
            {
                return null;
            }

            foreach (var button in page.GetComponentsInChildren<UserXYButton>())
            {
                if (button.m_Close && button.GetComponent<IKeyFocusTarget>() is { } close)
                {
                    return close;
                }
            }

            return null;
        }
    }

    public void Click(int _id)
    {
        if (Page(_id) is { } page)
        {
            page.SetActive(true);
            Cover();
        }
    }

    public void Close(int _id)
    {
        if (Page(_id) is { } page)
        {
            page.SetActive(false);
            Cover();
        }
    }

    protected override void OnStart()
    {
        yhxy?.SetActive(false);
        ysqx?.SetActive(false);
        Cover();
    }

    private void Cover()
    {
        if (m_Covered is null)
        {
            return;
        }

        var group = m_Covered.GetComponent<CanvasGroup>() ?? m_Covered.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = OpenPage == 0;
    }

    private SceneObject? Page(int _id) => _id switch
    {
        1 => yhxy,
        2 => ysqx,
        _ => null,
    };
}
