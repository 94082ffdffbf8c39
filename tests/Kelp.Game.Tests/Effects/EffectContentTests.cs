/*
 * Loads a small scene from JSON with a strict ContentLoader and checks that component fields, enum
 * values and object references arrive under the names written in the text. The Tree constant is
 * the whole input; the one test reads it, requires an empty problem report, and then looks up the
 * children by name to compare their fields. No frame is run, so the values are those the loader
 * set.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Game.Effects;

namespace Kelp.Game.Tests.Effects;

/// <summary>Level content sets the components' fields by their names; a typo must not pass silently.</summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class EffectContentTests : EffectsFixture
{
    /// <summary>
    /// Bird refers to Nest and Branch, which come after it, so references must resolve whatever the
    /// order. Bird is also inactive and must still be found with its component.
    /// </summary>
    private const string Tree = """
        {
          "name": "Part0",
          "children": [
            { "name": "Prop", "components": [
                { "type": "SpriteRenderer" },
                { "type": "KSpriteGray", "m_IsGray": false },
                { "type": "KSpriteScaleGray", "audioName": "tap", "offsetScale": -0.1, "isIteraChild": true } ] },
            { "name": "Bird", "active": false, "components": [
                { "type": "KMoveToTargetByCurve", "speed": 3, "mTargetScale": 0.5, "mContrlPoints": 10, "mIsRotate": false, "mOffsetRange": 0.2,
                  "mTargetTrans": {"ref": "Part0/Nest"}, "controlTrans": {"ref": "Part0/Branch"} } ] },
            { "name": "Nest", "position": [3, 1] },
            { "name": "Branch", "position": [1, 2] },
            { "name": "Bell", "components": [
                { "type": "KShakeCom_Rotate", "isLoop": true, "rotateAxis": "Axis_Y", "shakeTime": 0.5, "shakeAmount": 4 },
                { "type": "KSpiralMove", "targetGo": {"ref": "Part0/Nest"}, "speed": 2 } ] },
            { "name": "Ghost", "components": [
                { "type": "SpriteRenderer" },
                { "type": "KFadeTextureCom_Sp", "delayBegin": 1, "holdTime1": 0.5, "targetAlpha": 0, "delayMid": 1, "holdTime2": 0.5, "delayEnd": 1 },
                { "type": "KCutUv_Sp", "isSmooth": false, "mIsV": true, "fillAmount": 0.3 } ] }
          ]
        }
        """;

    [Fact]
    public void The_components_load_from_a_scene_file_by_their_field_names()
    {
        var tree = new ContentLoader { Strict = true }.Read(Tree, "Level1.json");

        // Checked first, so that a name the loader cannot place shows up as a reported problem and
        // not as a puzzling wrong value below.
        Assert.Empty(tree.Report.Problems);
        var root = Assert.Single(tree.Roots);
        var prop = root.Find("Prop")!.GetComponent<KSpriteScaleGray>()!;
        Assert.Equal(("tap", -0.1f, true), (prop.audioName, prop.offsetScale, prop.isIteraChild));
        var bird = root.Find("Bird")!.GetComponent<KMoveToTargetByCurve>()!;
        // A reference to an object path fills a Transform field with that object's transform;
        // targetGo below takes the object itself.
        Assert.Same(root.Find("Nest")!.Transform, bird.mTargetTrans);
        Assert.Same(root.Find("Branch")!.Transform, bird.controlTrans);
        Assert.Equal((3f, 0.5f, 10, false, 0.2f), (bird.speed, bird.mTargetScale, bird.mContrlPoints, bird.mIsRotate, bird.mOffsetRange));
        var bell = root.Find("Bell")!;
        Assert.Equal(RotateAxis.Axis_Y, bell.GetComponent<KShakeCom_Rotate>()!.rotateAxis);
        Assert.Same(root.Find("Nest"), bell.GetComponent<KSpiralMove>()!.targetGo);
        var cut = root.Find("Ghost")!.GetComponent<KCutUv_Sp>()!;
        Assert.Equal((false, true, 0.3f), (cut.isSmooth, cut.mIsV, cut.fillAmount));
        // Nest gives two numbers for its position, so z must come out as 0.
        Assert.Equal(new Vector3(3f, 1f, 0f), bird.mTargetTrans!.LocalPosition);
    }
}
