namespace Kelp.Game.UI;

/// <summary>A panel with its sort order on the canvas.</summary>
public sealed class KUIPanelEntity
{
    public int order;
    public KUIPanelBase uiPanel;

    public KUIPanelEntity(int _order, KUIPanelBase _panel)
    {
        order = _order;
        uiPanel = _panel;
    }
}
