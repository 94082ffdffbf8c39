using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>A row of part markers; each part's result fills the next one.</summary>
public sealed class LevelProcessCom : Component
{
    public Image[] imags = [];
    public int mCurIndex;
    public Action<Image>? winCallBack;
    public Action<Image>? loseCallBack;

    public void InitFunc(Action<Image> _winCallBack, Action<Image> _loseCallBack)
    {
        winCallBack = _winCallBack;
        loseCallBack = _loseCallBack;
    }

    /// <summary>Shows the first <paramref name="_count"/> markers as won and hides the rest.</summary>
    public void UpdateShowProcess(int _count)
    {
        for (var i = 0; i < imags.Length; i++)
        {
            var active = i < _count;
            imags[i].SceneObject.SetActive(active);
            if (active)
            {
                winCallBack?.Invoke(imags[i]);
            }
        }

        mCurIndex = _count;
    }

    public void PartEndFunc(bool _isWin)
    {
        if (mCurIndex < 0 || mCurIndex >= imags.Length)
        {
            return;
        }

        var marker = imags[mCurIndex];
        marker.SceneObject.SetActive(true);
        (_isWin ? winCallBack : loseCallBack)?.Invoke(marker);
        mCurIndex++;
    }
}
