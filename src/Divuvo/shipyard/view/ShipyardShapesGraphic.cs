using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;

namespace Divuvo.Shipyard.View;

/// <summary>Draws a <see cref="ShipyardShapes"/> mesh on the canvas; the mesh is rebuilt only when the shapes
/// committed a change.</summary>
public sealed class ShipyardShapesGraphic : MeshGraphic
{
    private readonly List<ShipyardUiVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public ShipyardShapes Shapes { get; } = new();

    /// <summary>Commits the shapes drawn since the last <see cref="ShipyardShapes.Clear"/>; the mesh is remade only
    /// when they differ from the last ones.</summary>
    public void Commit()
    {
        Shapes.Commit();
        if (Shapes.VerticesDirty)
        {
            Shapes.VerticesDirty = false;
            SetVerticesDirty();
        }
    }

    protected override void BuildMesh(UiMesh mesh)
    {
        Shapes.FillMesh(_vertices, _indices);
        foreach (ShipyardUiVertex v in _vertices)
        {
            mesh.AddVertex(new Vector2(v.Position.X, v.Position.Y), Vector2.Zero, new UiColor32(v.Colour.R, v.Colour.G, v.Colour.B, v.Colour.A));
        }

        for (int i = 0; i + 2 < _indices.Count; i += 3)
        {
            mesh.AddTriangle(_indices[i], _indices[i + 1], _indices[i + 2]);
        }
    }
}
