using System.Numerics;

namespace Divuvo.Tools.Ufo;

/// <summary>One breakable piece of the saucer's hull, in the body frame.</summary>
internal sealed class DivuvoUfoPiece
{
    public string Name = string.Empty;
    public DivuvoUfoPieceSource Source;
    /// <summary>The two halves become wrecks; the rest is thrown loose.</summary>
    public bool Wreck;
    /// <summary>Outline, counter-clockwise.</summary>
    public Vector2[] Polygon = [];
    /// <summary>One flag per edge (edge i runs from point i to point i + 1): the edge is a break line.</summary>
    public bool[] Cut = [];
    /// <summary>Three outline indices a triangle.</summary>
    public int[] Triangles = [];
    public Vector2 Centroid;
}
