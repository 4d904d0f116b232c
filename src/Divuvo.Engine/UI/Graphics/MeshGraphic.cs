namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// A graphic that builds its own vertex-coloured triangles (in its rectangle's local units,
/// y up). Call <see cref="Graphic.SetVerticesDirty"/> when the shape changes; override
/// <see cref="Graphic.IsRaycastLocationValid"/> for a hit shape of its own.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    protected sealed override void OnPopulateMesh(UiMesh mesh)
    {
        mesh.SetTexture(null);
        BuildMesh(mesh);
        if (Color != UiColor.White)
        {
            mesh.MultiplyColors(Color);
        }
    }

    /// <summary>Adds the shape's vertices (with their own colours) and triangles; the graphic's colour then multiplies them.</summary>
    protected abstract void BuildMesh(UiMesh mesh);
}
