using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;
using Kelp.Engine.Scenes;
using Kelp.Engine.StateMachines;
using Kelp.Game.Data;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.Tests.Level;

/// <summary>
/// A headless run with fresh managers, a level table given as JSON and level scenes built in code,
/// recording every bus event with its payload.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    private readonly CodeSceneSource _scenes = new();
    private readonly List<(KEventName Name, KEventCallBack Handler)> _recorders = [];

    public LevelWorld(string levelTable)
    {
        Host = TestRun.StartWorld();
        Host.World.Scenes.AddSource(_scenes);
        Game = KelpGame.Instance;
        Game.InitFunc();

        // The root's tick (fades) and routine runner (lose panel), as start-up adds them.
        KGameInit.AddComToKelpGameGo<KGameInitGo>(false);
        KGameInit.AddComToKelpGameGo<TarnHelper>(false);
        LoadTable(LevelVoCfgMgr.Instance, levelTable);
        for (var name = (KEventName)0; name < KEventName.End; name++)
        {
            var captured = name;
            KEventCallBack handler = payload => Events.Add((captured, payload));
            Game.AddEvent(name, handler);
            _recorders.Add((name, handler));
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>Tables load once per run; a test run starts them over with its own rows.</summary>
    public static void LoadTable<TManager, TKey, TItem>(CCfg1KeyMgrTemplate<TManager, TKey, TItem> table, string json)
        where TManager : class, new()
        where TKey : notnull
        where TItem : class, ITabItemWith1Key<TKey>, new()
    {
        table.ItemTable.Clear();
        Assert.True(table.Init(json));
    }

    public KelpGame Game { get; }

    public List<(KEventName Name, object[] Payload)> Events { get; } = [];

    public KGameManager Manager => Game.KGameManager;

    public static float DefaultOffset => new KGameConfig().CameraOffset;

    public Camera Camera => Host.World.Scenes.FindWithTag(KGameInit.MainCameraTag)!.GetComponent<Camera>()!;

    /// <summary>A level scene: a tagged camera and the controller with a machine that has S_EnterPart0…, plus what <paramref name="build"/> adds.</summary>
    public void AddLevel(string name, int parts, Action<Scene>? build = null) => _scenes.Add(name, scene =>
    {
        var camera = SceneObject.CreateIn(scene, "Main Camera");
        camera.Tag = KGameInit.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<PhysicsRaycaster2D>();
        var controller = SceneObject.CreateIn(scene, "Controller");
        var fsm = controller.AddComponent<StateMachine>();
        fsm.Graph.AddState("Idle");
        for (var i = 0; i < parts; i++)
        {
            fsm.Graph.AddState("S_EnterPart" + i);
        }

        build?.Invoke(scene);
        controller.AddComponent<LevelScene>();
    });

    /// <summary>A fresh save on a disk in memory.</summary>
    public void StartSave()
    {
        Game.KGameDataManager.SaveFileSystem = new Data.MemorySaveFileSystem();
        Game.KGameDataManager.SaveDirectory = "/save";
        Game.KGameDataManager.InitFunc();
    }

    /// <summary>An animation controller whose first clip lasts <paramref name="seconds"/>.</summary>
    public static AnimatorController Clip(float seconds) =>
        new("clip", new AnimatorState("play", new AnimationClip("play") { Duration = seconds }));

    /// <summary>
    /// Part <paramref name="index"/>: its parent object, the opening step (an animation of <paramref name="openingSeconds"/>,
    /// none when negative) and the prop group with one prop per entry, each with its result node and a
    /// collider of its own on the screen, side by side, so a tap picks it.
    /// </summary>
    public static void AddPart(Scene scene, int index, float openingSeconds, params (string Name, bool Win, float ResultSeconds)[] props)
    {
        var parent = SceneObject.CreateIn(scene, "Part" + index);
        var intro = SceneObject.CreateIn(scene, "Intro");
        intro.Transform.SetParent(parent.Transform);
        intro.AddComponent<StateMachine>().Graph.AddState("Idle");
        intro.GetComponent<StateMachine>()!.Graph.AddState("S_Reset");
        if (openingSeconds >= 0)
        {
            intro.AddComponent<Animator>().Controller = Clip(openingSeconds);
        }

        intro.AddComponent<KLevelProcess_Part>().partIndex = index;
        var group = SceneObject.CreateIn(scene, "Props");
        group.Transform.SetParent(parent.Transform);
        for (var i = 0; i < props.Length; i++)
        {
            var (name, win, seconds) = props[i];
            var node = SceneObject.CreateIn(scene, "Result" + name);
            node.Transform.SetParent(parent.Transform);
            node.SetActive(false);
            var fsm = node.AddComponent<StateMachine>();
            fsm.Graph.AddState("Idle");
            fsm.Graph.AddState("S_ChangeOther");
            if (seconds >= 0)
            {
                node.AddComponent<Animator>().Controller = Clip(seconds);
            }

            var result = node.AddComponent<ResultNode>();
            result.isWin = win;

            var prop = SceneObject.CreateIn(scene, name);
            prop.Transform.SetParent(group.Transform);
            prop.Transform.LocalPosition = new System.Numerics.Vector3((i - ((props.Length - 1) * 0.5f)) * 1.5f, 0f, 0f);
            var mark = SceneObject.CreateIn(scene, PropItem.MarkChildName);
            mark.Transform.SetParent(prop.Transform);
            mark.AddComponent<SpriteRenderer>();
            prop.AddComponent<SpriteRenderer>();
            prop.AddComponent<BoxCollider2D>();
            prop.AddComponent<KSpriteGray>();
            prop.AddComponent<KSpriteScaleGray>();
            prop.AddComponent<PropItem>().mKResultNode = result;
        }

        group.AddComponent<KLevelProcess_Prop>().propIndex = index;

        // The part where the camera looks while it plays, as a level's parts stand side by side.
        parent.Transform.LocalPosition = new System.Numerics.Vector3(index * DefaultOffset, 0f, 0f);
    }

    public SceneObject Find(string path) => Host.World.Scenes.ActiveScene.Find(path)!;

    public PropItem Prop(int part, string name) => Find($"Part{part}/Props/{name}").GetComponent<PropItem>()!;

    /// <summary>Taps the prop through the pointer path and runs the frame its listeners are called in.</summary>
    public void Choose(int part, string name) => TapTarget.Tap(Host, Find($"Part{part}/Props/{name}"));

    public void Enter(string name)
    {
        Host.World.Scenes.LoadScene(name);
        Host.RunFrames(2);
    }

    public StateMachine ControllerMachine => Host.World.Scenes.ActiveScene.Find("Controller")!.GetComponent<StateMachine>()!;

    public IEnumerable<object[]> Sent(KEventName name) => Events.Where(e => e.Name == name).Select(e => e.Payload);

    public int IndexOf(KEventName name, int fromIndex = 0) => Events.FindIndex(fromIndex, e => e.Name == name);

    public void Dispose()
    {
        foreach (var (name, handler) in _recorders)
        {
            Game.RemoveEvent(name, handler);
        }

        Host.Dispose();
    }
}
