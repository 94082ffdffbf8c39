/*
 * Tests the panel framework itself: registration, loading, draw order, hiding and screen
 * adaptation. The constructor wraps the asset factory in a PanelFactory, so tests decide what a
 * panel load returns and when. Probe swaps a registered controller for one that records its calls,
 * and the tests then show, hide or close panels through the run and compare what was recorded. The
 * last tests work on canvas and safe-area components directly and need no panel.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI;

[Collection(GameSingletonCollection.Name)]
public sealed class PanelFrameworkTests : IDisposable
{
    private readonly UiRun _run = new();
    private readonly PanelFactory _factory;

    public PanelFrameworkTests()
    {
        // _run is a field and so is set up before this body. The factory in place at this point is
        // wrapped, and loads other than panels are passed on to it.
        _factory = new PanelFactory(KelpGameFactory.GetAssetFactory());
        KelpGameFactory.SetAssetFactory(_factory);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Adds nothing to the base; it gives the probe controller a view type to be found on the built
    /// object.
    /// </summary>
    public sealed class ProbePanel : KUIPanelBase
    {
    }

    /// <summary>Records what the framework asks of a controller.</summary>
    public sealed class ProbeCtrl : KUIViewCtrlTemplate<ProbePanel>
    {
        public int Creates;
        /// <summary>
        /// One payload for each OnShow call. The tests find the caller's first argument at index 1.
        /// </summary>
        public List<object[]> Shows = [];

        public override void OnCreate() => Creates++;

        public override void OnShow(object[] _payload)
        {
            base.OnShow(_payload);
            Shows.Add(_payload);
        }
    }

    /// <summary>Puts a probe in place of a registered panel's controller, keeping the table's sort order.</summary>
    private ProbeCtrl Probe(string name)
    {
        // The order is read from the registered controller before the next line replaces it, so
        // the name must already be registered. Call this before the panel is first shown, so that
        // the probe sees its creation.
        var probe = new ProbeCtrl { order = _run.UI.GetCtrl(name)!.order };
        _run.UI.mUICtrlMap[name] = probe;
        // Runs at each load, not now. The root carries a ProbePanel because an asset without its
        // view component makes no panel.
        _factory.Add(name, () =>
        {
            var root = new SceneObject(name);
            root.AddComponent<RectTransform>();
            root.AddComponent<ProbePanel>();
            return root;
        });
        return probe;
    }

    [Fact]
    public void Every_panel_name_is_registered_with_its_sort_order_and_group()
    {
        var orders = new Dictionary<string, int>
        {
            [KConst.U_GameUI] = 0,
            [KConst.U_StartUI] = 0,
            [KConst.U_DialogUI] = 1,
            [KConst.U_GameLoseUI] = 10,
            [KConst.U_GameWinUI] = 10,
            [KConst.U_LoadingUI] = 0,
            [KConst.U_SetupUI] = 10,
            [KConst.U_SelectLvUI] = 1,
            [KConst.U_EndingUI] = 20,
        };
        // The key collections are compared as a whole, so an added or missing panel fails as well
        // as a wrong order value.
        Assert.Equal(orders.Keys, _run.UI.mUICtrlMap.Keys);
        foreach (var (name, order) in orders)
        {
            Assert.Equal(order, _run.UI.mUICtrlMap[name].order);
        }

        // The two groups hold five and four names, together the nine registered ones, so each
        // panel belongs to exactly one group.
        Assert.Equal([KConst.U_GameUI, KConst.U_DialogUI, KConst.U_GameLoseUI, KConst.U_GameWinUI, KConst.U_EndingUI], _run.UI.mInGameUIName);
        Assert.Equal([KConst.U_StartUI, KConst.U_LoadingUI, KConst.U_SetupUI, KConst.U_SelectLvUI], _run.UI.mNotGameUIName);
        Assert.IsType<PanelCtrl_Start>(_run.UI.GetCtrl(KConst.U_StartUI));
        Assert.IsType<PanelCtrl_SelectLv>(_run.UI.GetCtrl(KConst.U_SelectLvUI));
        Assert.IsType<PanelCtrl_Setup>(_run.UI.GetCtrl(KConst.U_SetupUI));
        Assert.IsType<PanelCtrl_Loading>(_run.UI.GetCtrl(KConst.U_LoadingUI));
    }

    [Fact]
    public void First_show_creates_under_the_canvas_and_later_shows_only_show()
    {
        var probe = Probe(KConst.U_StartUI);

        _run.Show(KConst.U_StartUI, "first");
        Assert.Equal(1, probe.Creates);
        Assert.Equal("first", Assert.Single(probe.Shows)[1]);
        var panel = probe.mPanel!;
        Assert.Same(_run.Canvas.Transform, panel.Transform.Parent);
        Assert.True(panel.IsShow());

        _run.Hide(KConst.U_StartUI);
        Assert.False(panel.IsShow());

        // The second show reaches the controller with its new payload but reuses the instance: no
        // second creation, asset request or entry in the canvas list.
        _run.Show(KConst.U_StartUI, "second");
        Assert.Equal(1, probe.Creates);
        Assert.Equal(2, probe.Shows.Count);
        Assert.Equal("second", probe.Shows[1][1]);
        Assert.Same(panel, probe.mPanel);
        Assert.True(panel.IsShow());
        Assert.Equal([KConst.U_StartUI], _factory.Requests);
        Assert.Single(_run.Canvas.mKUIPanelEntityList);
    }

    /// <summary>
    /// The dialog, with order 1, is created second in both runs, so the last panel has to be placed
    /// below it in one case and above it in the other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Order_10_draws_above_order_0_whatever_the_creation_order(bool winFirst)
    {
        Probe(KConst.U_GameUI);
        Probe(KConst.U_GameWinUI);
        Probe(KConst.U_DialogUI);
        string[] names = winFirst
            ? [KConst.U_GameWinUI, KConst.U_DialogUI, KConst.U_GameUI]
            : [KConst.U_GameUI, KConst.U_DialogUI, KConst.U_GameWinUI];
        foreach (var name in names)
        {
            _run.Show(name);
        }

        // Siblings later in the canvas draw on top, so the index stands for the draw order.
        int Sibling(string name) => ((ProbeCtrl)_run.UI.GetCtrl(name)!).mPanel!.Transform.GetSiblingIndex();
        Assert.True(Sibling(KConst.U_GameUI) < Sibling(KConst.U_DialogUI));
        Assert.True(Sibling(KConst.U_DialogUI) < Sibling(KConst.U_GameWinUI));
    }

    [Fact]
    public void Requests_while_the_asset_is_loading_make_one_panel_shown_with_the_latest_payload()
    {
        var probe = Probe(KConst.U_SetupUI);
        _factory.Deferred = true;

        // The first request is still waiting when the second arrives. The second only replaces the
        // payload, so the delivery creates one panel and shows it once, with 2.
        _run.Show(KConst.U_SetupUI, 1);
        _run.Show(KConst.U_SetupUI, 2);
        Assert.Null(probe.mPanel);
        _factory.Deliver();

        Assert.Equal(1, probe.Creates);
        Assert.Equal(2, Assert.Single(probe.Shows)[1]);
        Assert.Single(_factory.Requests);
        Assert.Single(_run.Canvas.mKUIPanelEntityList);
    }

    [Fact]
    public void A_hide_while_the_asset_is_loading_leaves_the_panel_made_but_hidden()
    {
        var probe = Probe(KConst.U_SetupUI);
        _factory.Deferred = true;

        _run.Show(KConst.U_SetupUI);
        // The setup panel belongs to the group this event closes. The hide cancels the pending
        // show but not the load, so OnCreate runs and OnShow does not.
        _run.Game.SendEvent(KEventName.E_CloseNotGameUI);
        _factory.Deliver();

        Assert.Equal(1, probe.Creates);
        Assert.Empty(probe.Shows);
        Assert.False(probe.mPanel!.IsShow());
    }

    [Fact]
    public void Unregistered_names_show_nothing_and_only_a_hide_is_reported()
    {
        using var capture = KLogEvent.Capture();

        _run.Show("UIPanel_Nope");
        Assert.Empty(_factory.Requests);
        Assert.Empty(capture.Lines);

        _run.Hide("UIPanel_Nope");
        Assert.Equal("需要隐藏的UI没有在已注册列表中:UIPanel_Nope", Assert.Single(capture.Lines).Text);
    }

    [Fact]
    public void Closing_groups_hides_their_shown_panels_and_ignores_those_never_shown()
    {
        using var capture = KLogEvent.Capture();
        var hud = Probe(KConst.U_GameUI);
        var start = Probe(KConst.U_StartUI);

        // No panel has been shown yet, so closing the group finds nothing to hide and must not log
        // anything either.
        _run.Game.SendEvent(KEventName.E_CloseInGameUI);
        Assert.Empty(capture.Lines);

        _run.Show(KConst.U_GameUI);
        _run.Show(KConst.U_StartUI);
        _run.Game.SendEvent(KEventName.E_CloseInGameUI);
        Assert.False(hud.mPanel!.IsShow());
        Assert.True(start.mPanel!.IsShow());

        _run.Game.SendEvent(KEventName.E_CloseNotGameUI);
        Assert.False(start.mPanel.IsShow());
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_panel_asset_without_its_view_component_makes_no_panel()
    {
        using var log = new LogCapture();
        // The object has no Panel_Loading, and the real controller stays in place, so the logged
        // error names both the asset and the missing view type.
        _factory.Add(KConst.U_LoadingUI, () => new SceneObject(KConst.U_LoadingUI));

        _run.Show(KConst.U_LoadingUI);

        Assert.Null(_run.Ctrl<PanelCtrl_Loading>(KConst.U_LoadingUI).mPanel);
        Assert.True(log.Has(LogLevel.Error, "UIPanels/UIPanel_Loading", "Panel_Loading"));
    }

    [Fact]
    public void Canvas_match_components_give_a_canvas_the_run_s_adaptation_before_its_first_frame()
    {
        // The components copy the run's adaptation, so it has to be set before the frame that
        // applies it.
        KGameInit.Instance.SetSceneAdaptation();
        var obj = new SceneObject("SceneCanvas");
        var scaler = obj.AddComponent<CanvasScaler>();
        // Deliberately unlike the expected 1280 × 720, so that a value left untouched would show.
        scaler.ReferenceResolution = new System.Numerics.Vector2(800, 600);
        obj.AddComponent<KUIMatch>();
        var other = new SceneObject("SdkCanvas");
        var otherScaler = other.AddComponent<CanvasScaler>();
        other.AddComponent<QXCanvasMatch>();

        _run.Host.RunFrame();

        foreach (var s in new[] { scaler, otherScaler })
        {
            Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, s.ScaleMode);
            Assert.Equal(ScreenMatchMode.MatchWidthOrHeight, s.MatchMode);
            Assert.Equal(new System.Numerics.Vector2(1280, 720), s.ReferenceResolution);
            Assert.Equal(KGameInit.Instance.MatchWidthOrHeight, s.MatchWidthOrHeight);
        }
    }

    /// <summary>
    /// Offsets are measured from the screen's edges. In the second case the right edge is 88 + 1104
    /// = 1192, and 1192 - 1280 = -88; the top is 690 - 720 = -30. A full-screen area gives all
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 0f, 0f, 0f, 0f)]
    [InlineData(88f, 0f, 1104f, 690f, 88f, 0f, -88f, -30f)]
    public void Safe_area_insets_the_rectangle_by_the_unsafe_margins(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        KGameInit.Instance.SetSceneAdaptation();
        var root = new SceneObject("SafeRoot");
        root.AddComponent<RectTransform>().StretchToParent();
        var fit = root.AddComponent<KLayoutSafeArea>();

        fit.Fit(new RectF(x, y, w, h), 1280f, 720f);

        var rect = (RectTransform)root.Transform;
        Assert.Equal(new System.Numerics.Vector2(minX, minY), rect.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(maxX, maxY), rect.OffsetMax);
        Assert.Equal(new RectF(x, y, w, h), fit.safeArea);
    }

    [Fact]
    public void Safe_area_is_fitted_on_the_first_gui_pass_and_not_stored_when_unknown()
    {
        var root = new SceneObject("SafeRoot");
        root.AddComponent<RectTransform>();
        var fit = root.AddComponent<KLayoutSafeArea>();

        // The first frame includes the GUI pass that fits the area, here the whole screen.
        _run.Host.RunFrame();
        Assert.Equal(1280, fit.lastwidth);
        Assert.Equal(new RectF(0, 0, 1280, 720), fit.safeArea);

        // A NaN coordinate marks the area as unknown, and the last good value is kept.
        fit.Fit(new RectF(float.NaN, 0, 10, 10), 1280f, 720f);
        Assert.Equal(new RectF(0, 0, 1280, 720), fit.safeArea);
    }
}
