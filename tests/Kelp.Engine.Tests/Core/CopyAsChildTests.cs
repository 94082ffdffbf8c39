/*
 * Checks what SceneObject.Instantiate carries over from a detached template: local layout, object
 * references, collections, plain data, tags and active flags. BuildTemplate makes a three-level
 * tree whose root Item points both into the tree and at an outside object, and the tests compare
 * the copy with that source. References into the tree must be redirected to the copied objects,
 * while outside ones stay as they are. Item also records what its fields held when its creation
 * hook ran, which shows the order of copying and hooks.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class CopyAsChildTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public int Count;
        public SceneObject? Target;
        public List<string> Names = [];
    }

    /// <summary>
    /// Its fields cover the different copy cases: single references, a list, an array, a nested
    /// serializable class, a non-serialized field and a delegate.
    /// </summary>
    private sealed class Item : Component
    {
        public SceneObject? Label;
        public Item? Partner;
        public SceneObject? Outside;
        public List<SceneObject> Parts = [];
        public int[] Prices = [];
        public Settings Settings = new();
        public string Title = string.Empty;
        [NonSerialized]
        public int Cache;
        public Action? Callback;

        /// <summary>What the copy saw when its creation hook ran.</summary>
        public string? SeenAtCreation;

        /// <summary>
        /// Reads through Label and Partner as well as its own fields, so a hook that ran before the
        /// references were set would leave gaps in the string.
        /// </summary>
        protected internal override void OnCreated()
        {
            SeenAtCreation = $"{Title}|{Label?.Name}|{Partner?.Title}|{Parts.Count}|{Settings.Count}";
        }
    }

    /// <summary>
    /// Builds ItemTpl &gt; Label &gt; Partner, with an Item on the root and another on Partner. All
    /// three objects are detached, so no hook runs here and SeenAtCreation stays null on the
    /// template. The outside object appears both alone and inside Parts, next to a reference that
    /// must be redirected.
    /// </summary>
    private static (SceneObject Template, Item Item, SceneObject Label, Item Partner) BuildTemplate(SceneObject outside)
    {
        var template = SceneObject.CreateDetached("ItemTpl");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var label = SceneObject.CreateDetached("Label");
        label.Transform.SetParent(template.Transform);
        var partnerObj = SceneObject.CreateDetached("Partner");
        partnerObj.Transform.SetParent(label.Transform);
        var partner = partnerObj.AddComponent<Item>();
        partner.Title = "partner";

        var item = template.AddComponent<Item>();
        item.Title = "item";
        item.Label = label;
        item.Partner = partner;
        item.Outside = outside;
        item.Parts = [label, outside];
        item.Prices = [10, 20];
        item.Settings = new Settings { Count = 3, Target = partnerObj, Names = ["x"] };
        item.Cache = 99;
        item.Callback = () => { };
        return (template, item, label, partner);
    }

    [Fact]
    public void CopyKeepsTheTemplatesLocalLayoutUnderTheNewParent()
    {
        var list = new SceneObject("List");
        list.Transform.LocalPosition = new Vector3(10, 0, 0);
        var (template, _, _, _) = BuildTemplate(list);

        var copy = SceneObject.Instantiate(template, list.Transform);

        Assert.Same(list, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), copy.Transform.LocalScale);
        // The parent is neither scaled nor rotated, so the world position is the plain sum (10, 0,
        // 0) + (1, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.Position);
        Assert.Equal(list.Transform.ChildCount - 1, copy.Transform.GetSiblingIndex());
        Assert.NotNull(copy.Find("Label/Partner"));
    }

    [Fact]
    public void ReferencesInsideTheTreeFollowTheCopyAndOutsideOnesStay()
    {
        var outside = new SceneObject("Outside");
        var (template, item, label, partner) = BuildTemplate(outside);

        // Instantiating through a component copies its whole object and returns the matching
        // component of the copy.
        var copy = SceneObject.Instantiate(item, outside.Transform);

        var copiedLabel = copy.SceneObject.Find("Label")!;
        var copiedPartner = copiedLabel.Find("Partner")!.GetComponent<Item>()!;
        Assert.NotSame(item, copy);
        Assert.Same(copiedLabel, copy.Label);
        Assert.Same(copiedPartner, copy.Partner);
        Assert.Same(outside, copy.Outside);
        // References nested in a plain data object are redirected as well, not just those held
        // directly by the component.
        Assert.Same(copiedPartner.SceneObject, copy.Settings.Target);

        // Template untouched.
        Assert.Same(label, item.Label);
        Assert.Same(partner, item.Partner);
        Assert.Same(template, item.SceneObject);
    }

    [Fact]
    public void ListsArraysAndPlainDataAreCopiedNotShared()
    {
        var outside = new SceneObject("Outside");
        var (_, item, _, _) = BuildTemplate(outside);

        var copy = SceneObject.Instantiate(item, outside.Transform);

        Assert.NotSame(item.Parts, copy.Parts);
        // One list mixes both rules: the first entry becomes the copied label, the second stays
        // the same outside object.
        Assert.Equal([copy.Label!, outside], copy.Parts);
        Assert.NotSame(item.Prices, copy.Prices);
        Assert.Equal([10, 20], copy.Prices);
        Assert.NotSame(item.Settings, copy.Settings);
        Assert.NotSame(item.Settings.Names, copy.Settings.Names);
        Assert.Equal(3, copy.Settings.Count);
        // Writing to the copy and then reading the template proves that the storage is separate,
        // beyond the reference checks above.
        copy.Prices[0] = 1;
        copy.Settings.Names.Add("y");
        Assert.Equal(10, item.Prices[0]);
        Assert.Equal(["x"], item.Settings.Names);

        // The template held 99 and a lambda; the copy has the defaults of a new Item instead.
        Assert.Equal(0, copy.Cache);
        Assert.Null(copy.Callback);
    }

    [Fact]
    public void HooksOfTheCopyRunAfterEveryFieldOfTheWholeTreeIsSet()
    {
        var outside = new SceneObject("Outside");
        var (_, item, _, _) = BuildTemplate(outside);

        var copy = SceneObject.Instantiate(item, outside.Transform);

        // Title, label name, partner title, two parts and a count of 3: the partner's title is
        // already there although it sits two levels deeper.
        Assert.Equal("item|Label|partner|2|3", copy.SeenAtCreation);
        // The partner had just its title set, so its null references print as empty text and both
        // counts are 0.
        Assert.Equal("partner|||0|0", copy.Partner!.SeenAtCreation);
        Assert.Null(item.SeenAtCreation); // the template never ran a hook
    }

    [Fact]
    public void CopyWithoutParentJoinsTheActiveSceneAndCopiesTagsAndActiveFlags()
    {
        var template = SceneObject.CreateDetached("T");
        template.Tag = "Prop";
        var off = SceneObject.CreateDetached("Off");
        off.SetActive(false);
        off.Transform.SetParent(template.Transform);

        var copy = SceneObject.Instantiate(template);

        Assert.Contains(copy, _host.World.Scenes.ActiveScene.RootObjects);
        Assert.Equal("Prop", copy.Tag);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Find("Off")!.ActiveSelf);
    }
}
