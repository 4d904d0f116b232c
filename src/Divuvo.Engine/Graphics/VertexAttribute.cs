namespace Divuvo.Engine.Graphics;

/// <summary>
/// What a vertex attribute means. Each one has a fixed shader input location
/// (<see cref="VertexAttributes.Location"/>), so a mesh layout and a shader agree by meaning:
/// position 0, texcoord0 1, normal 2, colour 3, tangent 4, texcoord1..7 at 5..11.
/// The first six match rlgl's own attribute names, so rlgl's default shader can draw our meshes.
/// </summary>
public enum VertexAttribute
{
    Position,
    Normal,
    Tangent,
    Color,
    TexCoord0,
    TexCoord1,
    TexCoord2,
    TexCoord3,
    TexCoord4,
    TexCoord5,
    TexCoord6,
    TexCoord7,
}
