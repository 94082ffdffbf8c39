namespace Kelp.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="template"/> and its subtree. With a parent the copy becomes its last child
    /// keeping the template's local layout; without one it joins the active scene's roots. Hooks of the
    /// copy run after every field of the whole copy is set.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else if (World.Current is { } world)
        {
            copy.MoveToScene(world.Scenes.ActiveScene);
        }

        return copy;
    }

    /// <summary>Copies the component's object tree and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null)
        where T : Component
    {
        var index = 0;
        var components = component.SceneObject.Components;
        while (components[index] != component)
        {
            index++;
        }

        var copy = Instantiate(component.SceneObject, parent);
        return (T)copy.Components[index];
    }
}
