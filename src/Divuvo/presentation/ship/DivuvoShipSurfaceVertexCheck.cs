using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The checks every ship render vertex passes before it reaches a mesh: a bad value from the library must never reach
/// the graphics device as a spike or a hole. A look value out of its range is mended (<see cref="DivuvoShipSurfaceVertexGuard"/>);
/// only a vertex that cannot be drawn at all stops the picture, with the vertex named.
/// </summary>
public static class DivuvoShipSurfaceVertexCheck
{
    /// <summary>Largest picture coordinate accepted on either axis (the picture may repeat, but only so far).</summary>
    public const float MaxUvMagnitude = 16f;

    public static bool IsFiniteShipSurfaceValue(float value) => float.IsFinite(value);

    public static bool IsNormalizedShipSurfaceValue(float value) => float.IsFinite(value) && value >= 0f && value <= 1f;

    /// <summary>
    /// Whether a vertex of a ship of <paramref name="vertexCount"/> points is fit to draw: finite position, picture
    /// coordinates within ±16, light, rot, rust and algae within 0 … 1, water finite and not negative, temperature
    /// finite and not below absolute zero (the stream carries kelvin, so a cold world's −40 °C is 233 K), and a whole
    /// PlaneId below the point count. Colours are not checked: the shader clamps them.
    /// </summary>
    public static bool IsShipSurfaceVertexValid(in ShipRenderVertex vertex, int vertexCount) =>
        IsShipSurfaceVertexDrawable(vertex, vertexCount) && IsShipSurfaceLookValid(vertex);

    /// <summary>Whether the picture coordinates and look values of a vertex are within their ranges.</summary>
    public static bool IsShipSurfaceLookValid(in ShipRenderVertex vertex) =>
        IsFiniteShipSurfaceValue(vertex.U) && IsFiniteShipSurfaceValue(vertex.V)
        && MathF.Abs(vertex.U) <= MaxUvMagnitude && MathF.Abs(vertex.V) <= MaxUvMagnitude
        && IsNormalizedShipSurfaceValue(vertex.Light) && IsNormalizedShipSurfaceValue(vertex.Rot)
        && IsNormalizedShipSurfaceValue(vertex.Rust) && IsNormalizedShipSurfaceValue(vertex.AlgaeGrowth)
        && IsFiniteShipSurfaceValue(vertex.Water) && vertex.Water >= 0f
        && IsFiniteShipSurfaceValue(vertex.Temperature) && vertex.Temperature >= 0f;

    /// <summary>
    /// Whether a vertex can be drawn at all: a position that is not a number would pull its triangles across the
    /// screen and a PlaneId that is no point's would put it at a depth of nothing. Its look values can always be
    /// brought into their ranges (<see cref="MendLook"/>).
    /// </summary>
    public static bool IsShipSurfaceVertexDrawable(in ShipRenderVertex vertex, int vertexCount) =>
        IsFiniteShipSurfaceValue(vertex.X) && IsFiniteShipSurfaceValue(vertex.Y)
        && IsFiniteShipSurfaceValue(vertex.PlaneId) && vertex.PlaneId >= 0f && vertex.PlaneId == MathF.Floor(vertex.PlaneId)
        && vertex.PlaneId < vertexCount;

    /// <summary>The vertex with its picture coordinates and look values brought into their ranges: a value that is
    /// not a number becomes the nearest plain one (0, or the picture's corner), one past a limit the limit.</summary>
    public static ShipRenderVertex MendLook(in ShipRenderVertex vertex) => vertex with
    {
        U = Clamp(vertex.U, -MaxUvMagnitude, MaxUvMagnitude),
        V = Clamp(vertex.V, -MaxUvMagnitude, MaxUvMagnitude),
        Light = Clamp(vertex.Light, 0f, 1f),
        Water = Clamp(vertex.Water, 0f, float.MaxValue),
        Temperature = Clamp(vertex.Temperature, 0f, float.MaxValue),
        Rot = Clamp(vertex.Rot, 0f, 1f),
        Rust = Clamp(vertex.Rust, 0f, 1f),
        AlgaeGrowth = Clamp(vertex.AlgaeGrowth, 0f, 1f),
    };

    /// <summary>Throws with every checked value of the vertex when it is not fit to draw.</summary>
    public static void ValidateShipSurfaceVertex(in ShipRenderVertex vertex, int index, int vertexCount)
    {
        if (IsShipSurfaceVertexValid(vertex, vertexCount))
        {
            return;
        }
        throw new InvalidOperationException(
            string.Format(CultureInfo.InvariantCulture, "Native ABI13 ship-surface vertex is invalid at {0}: ", index) + Describe(vertex, vertexCount));
    }

    /// <summary>Every checked value of the vertex, in invariant numbers like every other line the game writes, so a
    /// report reads the same on any machine.</summary>
    public static string Describe(in ShipRenderVertex vertex, int vertexCount)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Format(c, "position=({0},{1}) uv=({2},{3}) ", vertex.X, vertex.Y, vertex.U, vertex.V)
            + string.Format(c, "group1=({0},{1},{2},{3}) ", vertex.Light, vertex.Water, vertex.Temperature, vertex.Rot)
            + string.Format(c, "group2=({0},{1}) ", vertex.Rust, vertex.AlgaeGrowth)
            + string.Format(c, "plane={0} count={1}", vertex.PlaneId, vertexCount);
    }

    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? MathF.Max(min, MathF.Min(max, 0f)) : Math.Clamp(value, min, max);
}
