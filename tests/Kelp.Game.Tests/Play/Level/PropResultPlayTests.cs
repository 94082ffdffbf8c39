/*
 * Builds a two-part level in code and checks that the input ban set by a choice is lifted again
 * even when the result hides the chosen prop, or the group around it. A tap on the prop starts the
 * ban and the result, HideOnEnable then hides the given object, and the part's win or lose event
 * must still arrive with the ban gone. After a win, a tap on the next part's prop shows that input
 * really works. LevelWorld holds the game and is disposed after each case.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Physics;
using Kelp.Engine.Scenes;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>
/// A level built in code whose result content hides the prop the player chose, played by taps on a
/// camera whose raycaster follows the input ban as the start-up wires it.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class PropResultPlayTests : IDisposable
{
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 50}
        ]
        """;

    private readonly LevelWorld _world = new(Table);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Crosses win and lose with two ways of hiding: the prop itself, or its parent, which takes
    /// the other prop along.
    /// </summary>
    [Theory]
    [InlineData(true, "Part0/Props/Chosen")]
    [InlineData(false, "Part0/Props/Chosen")]
    [InlineData(true, "Part0/Props")]
    [InlineData(false, "Part0/Props")]
    public void Input_comes_back_when_the_result_is_over_even_if_the_result_hid_the_chosen_prop(bool win, string hidden)
    {
        _world.AddLevel("Lv1", 2, scene =>
        {
            LevelWorld.AddPart(scene, 0, 0.5f, ("Chosen", win, 1.5f), ("Other", !win, 1.5f));
            LevelWorld.AddPart(scene, 1, 0.5f, ("Next", true, 1.5f));
            Find(scene, "Part1").Transform.LocalPosition = new Vector3(LevelWorld.DefaultOffset, 0f, 0f);
            foreach (var (name, x) in new[] { ("Part0/Props/Chosen", -2f), ("Part0/Props/Other", 2f), ("Part1/Props/Next", 0f) })
            {
                var prop = Find(scene, name);
                prop.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                // The raycaster finds props by their colliders, so without one a tap would hit
                // nothing. The X values keep the two choices of the first part from overlapping.
                prop.AddComponent<BoxCollider2D>();
            }

            // The result's content hides the prop (or all the props) as it starts.
            Find(scene, "Part0/ResultChosen").AddComponent<HideOnEnable>().target = Find(scene, hidden);
            var camera = scene.RootObjects.First(o => o.Tag == KGameInit.MainCameraTag);
            var raycaster = camera.AddComponent<PhysicsRaycaster2D>();
            // Ties taps to the ban: while it lasts the raycaster is off, so a ban left standing
            // would make the tap on Part1 fail as well.
            _world.Game.KelpRacasterManager.BanChanged += ban => raycaster.Enabled = !ban;
        });
        _world.Enter("Lv1");
        Assert.True(_world.Host.RunUntil(() => Grown("Part0"), 5));

        _world.Host.Tap(_world.Find("Part0/Props/Chosen"));
        Assert.True(_world.Host.RunUntil(() => _world.Game.KelpRacasterManager.IsBanned, 1));
        Assert.True(_world.Find("Part0/ResultChosen").ActiveSelf, "result not shown");
        // Checked through the hierarchy, since in two of the cases the prop stays active itself
        // and its parent is hidden.
        Assert.False(_world.Find("Part0/Props/Chosen").ActiveInHierarchy);

        var partOver = win ? KEventName.E_PartWin : KEventName.E_PartLose;
        Assert.True(_world.Host.RunUntil(() => _world.Sent(partOver).Any(), 10));
        Assert.False(_world.Game.KelpRacasterManager.IsBanned);

        if (win)
        {
            // The next part's prop takes the player's tap.
            Assert.True(_world.Host.RunUntil(() => Grown("Part1"), 5));
            _world.Host.Tap(_world.Find("Part1/Props/Next"));
            Assert.True(_world.Host.RunUntil(() => _world.Find("Part1/ResultNext").ActiveSelf, 1));
        }
    }

    /// <summary>
    /// The group counts as grown when it is active and its X scale has reached almost 1. The small
    /// margin allows for float rounding at the end of the growth.
    /// </summary>
    private bool Grown(string part) => _world.Find(part + "/Props") is { ActiveInHierarchy: true } group && group.Transform.LocalScale.X >= 0.999f;

    private static SceneObject Find(Scene scene, string path) => scene.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Hides its target when its own object is enabled, here as the result content comes on. The
    /// target is assigned after AddComponent returns, so an enable before that finds null and hides
    /// nothing.
    /// </summary>
    private sealed class HideOnEnable : Component
    {
        public SceneObject? target;

        protected override void OnEnabled() => target?.SetActive(false);
    }
}
