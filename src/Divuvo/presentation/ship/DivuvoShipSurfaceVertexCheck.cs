using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The checks every ship render vertex passes before it reaches a mesh: a bad value from the library must stop
/// the picture with the vertex named, never reach the graphics device as a spike or a hole.
/// </summary>
public static class DivuvoShipSurfaceVertexCheck
{
    /// <summary>Largest picture coordinate accepted on either axis (the picture may repeat, but only so far).</summary>
    public const float MaxUvMagnitude = 16f;

    public static bool IsFiniteShipSurfaceValue(float value) => float.IsFinite(value);

    public static bool IsNormalizedShipSurfaceValue(float value) => float.IsFinite(value) && value >= 0f && value <= 1f;

    /// <summary>
    /// Whether a vertex of a ship of <paramref name="vertexCount"/> points is fit to draw: finite position, picture
    /// coordinates within ±16, light, rot, rust and algae within 0 … 1, water and temperature finite and not
    /// negative, and a whole PlaneId below the point count. Colours are not checked: the shader clamps them.
    /// </summary>
    public static bool IsShipSurfaceVertexValid(in ShipRenderVertex vertex, int vertexCount) =>
        IsFiniteShipSurfaceValue(vertex.X) && IsFiniteShipSurfaceValue(vertex.Y)
        && IsFiniteShipSurfaceValue(vertex.U) && IsFiniteShipSurfaceValue(vertex.V)
        && MathF.Abs(vertex.U) <= MaxUvMagnitude && MathF.Abs(vertex.V) <= MaxUvMagnitude
        && IsNormalizedShipSurfaceValue(vertex.Light) && IsNormalizedShipSurfaceValue(vertex.Rot)
        && IsNormalizedShipSurfaceValue(vertex.Rust) && IsNormalizedShipSurfaceValue(vertex.AlgaeGrowth)
        && IsFiniteShipSurfaceValue(vertex.Water) && vertex.Water >= 0f
        && IsFiniteShipSurfaceValue(vertex.Temperature) && vertex.Temperature >= 0f
        && IsFiniteShipSurfaceValue(vertex.PlaneId) && vertex.PlaneId >= 0f && vertex.PlaneId == MathF.Floor(vertex.PlaneId)
        && vertex.PlaneId < vertexCount;

    /// <summary>Throws with every checked value of the vertex when it is not fit to draw.</summary>
    public static void ValidateShipSurfaceVertex(in ShipRenderVertex vertex, int index, int vertexCount)
    {
        if (IsShipSurfaceVertexValid(vertex, vertexCount))
        {
            return;
        }
        // Invariant numbers, like every other line the game writes, so a report reads the same on any machine.
        CultureInfo c = CultureInfo.InvariantCulture;
        throw new InvalidOperationException(
            string.Format(c, "Native ABI13 ship-surface vertex is invalid at {0}: ", index)
            + string.Format(c, "position=({0},{1}) uv=({2},{3}) ", vertex.X, vertex.Y, vertex.U, vertex.V)
            + string.Format(c, "group1=({0},{1},{2},{3}) ", vertex.Light, vertex.Water, vertex.Temperature, vertex.Rot)
            + string.Format(c, "group2=({0},{1}) ", vertex.Rust, vertex.AlgaeGrowth)
            + string.Format(c, "plane={0} count={1}", vertex.PlaneId, vertexCount));
    }
}
