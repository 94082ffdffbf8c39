namespace Kelp.Engine.UI;

/// <summary>
/// A component beside a graphic that changes the graphic's triangles each time they are rebuilt (mirroring,
/// gradients). Call <see cref="Graphic.SetVerticesDirty"/> when its own settings change. Texts draw glyphs
/// directly and are not modified.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
