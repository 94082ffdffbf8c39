using Kelp.Engine.Scenes;
using Kelp.Engine.Tweening;

using Kelp.Game.Level;

namespace Kelp.Composition.Autoplay;

/// <summary>
/// Finds the prop group of a part once it has fully grown in, for players that are not a person
/// (autoplay, screenshot tools, benchmarks). The groups of a scene are gathered once: a level
/// scene's steps are all there from its start.
/// </summary>
public sealed class PropGroupFinder
{
    private readonly List<KLevelProcess_Prop> mGroups = [];
    private Scene? mScene;

    /// <summary>The part's group when it shows at full size with no tween running on it; null otherwise.</summary>
    public KLevelProcess_Prop? Grown(Scene scene, int part)
    {
        if (mScene != scene)
        {
            mScene = scene;
            mGroups.Clear();
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(mGroups, includeInactive: true);
            }
        }

        foreach (var group in mGroups)
        {
            if (group.propIndex == part && group.SceneObject.ActiveInHierarchy && group.Transform.LocalScale.X >= 0.999f && !Tween.IsTweening(group.Transform))
            {
                return group;
            }
        }

        return null;
    }
}
