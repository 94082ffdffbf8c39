/*
 * Checks lookups over the object tree: components in children and parents, child paths, root paths
 * in a scene, and tags. Child builds the small trees, and most cases turn on whether inactive
 * objects count. Component and tag searches pass over them by default, whereas Find by path
 * returns them. The expected values also fix the search order, because the first match is what
 * callers get.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class HierarchyQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Returns the new child so that calls can be nested to build deeper levels. The parent is set
    /// without keeping the world position, and the active flag is applied last.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void GetComponentInChildrenSkipsInactiveObjectsUnlessAsked()
    {
        var root = new SceneObject("root");
        var hidden = Child(root, "hidden", active: false);
        var hiddenMarker = hidden.AddComponent<Marker>();
        var shown = Child(root, "shown");
        var shownMarker = Child(shown, "deep").AddComponent<Marker>();

        Assert.Same(shownMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal([shownMarker], root.GetComponentsInChildren<Marker>());
        Assert.Equal([hiddenMarker, shownMarker], root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The starting object gets no exemption: its own marker is skipped because the object
        // itself is inactive.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void GetComponentInChildrenLooksAtTheObjectItselfFirstAndFindsDisabledComponents()
    {
        var root = new SceneObject("root");
        var own = root.AddComponent<Marker>();
        // Disabling the component leaves its object active, and the search filters on the object,
        // not on Enabled.
        own.Enabled = false;
        Child(root, "c").AddComponent<Marker>();

        Assert.Same(own, root.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void GetComponentInParentWalksUpAndSkipsInactiveAncestorsUnlessAsked()
    {
        var top = new SceneObject("top");
        var topMarker = top.AddComponent<Marker>();
        var middle = Child(top, "middle");
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = Child(middle, "leaf");

        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>());

        middle.SetActive(false); // an inactive branch is skipped, active ancestors above it still count
        Assert.Same(topMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Theory]
    [InlineData("PriceBg", "PriceBg")]
    [InlineData("PriceBg/PriceTxt", "PriceTxt")]
    [InlineData("PriceBg/Icon/Glow", "Glow")]
    [InlineData("PriceTxt", null)] // a grandchild is not a child
    [InlineData("PriceBg/Missing", null)]
    [InlineData("PriceBg/", null)]
    public void FindResolvesChildNamesAndPaths(string path, string? expected)
    {
        var item = new SceneObject("Item");
        var bg = Child(item, "PriceBg");
        Child(bg, "PriceTxt", active: false); // inactive children are found too
        Child(Child(bg, "Icon"), "Glow");

        // A failed lookup gives null, which ?. passes on to compare with the null expectations; a
        // trailing slash counts as a failed lookup too.
        Assert.Equal(expected, item.Find(path)?.Name);
    }

    [Fact]
    public void SceneFindGoesFromARootAndTriesEveryRootOfThatName()
    {
        var first = new SceneObject("Canvas");
        var second = new SceneObject("Canvas");
        var panel = Child(second, "Panel");
        Child(first, "Other");

        Assert.Same(first, _host.World.Scenes.ActiveScene.Find("Canvas"));
        // The first Canvas has no Panel, so the search must move on to the second root of the same
        // name instead of stopping at the first.
        Assert.Same(panel, _host.World.Scenes.ActiveScene.Find("Canvas/Panel"));
        Assert.Same(panel, _host.World.Scenes.Find("Canvas/Panel"));
    }

    [Fact]
    public void FindWithTagReturnsTheFirstActiveTaggedObject()
    {
        var root = new SceneObject("root");
        var hidden = Child(root, "hidden", active: false);
        hidden.Tag = "Player";
        var shown = Child(Child(root, "a"), "b");
        shown.Tag = "Player";
        var kept = new SceneObject("kept") { Tag = "Player" };
        _host.World.Scenes.MarkPersistent(kept);

        // The persistent object was created last and still wins over the tagged objects in the
        // scene.
        Assert.Same(kept, _host.World.Scenes.FindWithTag("Player")); // persistent objects first
        kept.SetActive(false);
        // Hidden comes earlier in the tree but is inactive, so the next match is the one two
        // levels below root.
        Assert.Same(shown, _host.World.Scenes.FindWithTag("Player"));
        shown.SetActive(false);
        Assert.Null(_host.World.Scenes.FindWithTag("Player"));

        var all = new List<SceneObject>();
        // Both scene objects are active again while kept stays inactive, so the list holds these
        // two in tree order and leaves kept out.
        hidden.SetActive(true);
        shown.SetActive(true);
        _host.World.Scenes.FindAllWithTag("Player", all);
        Assert.Equal([hidden, shown], all);
    }
}
