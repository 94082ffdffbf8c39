using Kelp.Engine.Core;

namespace Kelp.Game.Sdk.Dialog;

/// <summary>The two agreement pages: user agreement (1) and privacy policy (2), opened and closed by their buttons.</summary>
public sealed class UserXY : Component
{
    public SceneObject? yhxy;
    public SceneObject? ysqx;

    public void Click(int _id) => Page(_id)?.SetActive(true);

    public void Close(int _id) => Page(_id)?.SetActive(false);

    protected override void OnStart()
    {
        yhxy?.SetActive(false);
        ysqx?.SetActive(false);
    }

    private SceneObject? Page(int _id) => _id switch
    {
        1 => yhxy,
        2 => ysqx,
        _ => null,
    };
}
