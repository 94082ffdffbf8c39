using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Scenes;
using Kelp.Engine.StateMachines;
using Kelp.Game.Data;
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
