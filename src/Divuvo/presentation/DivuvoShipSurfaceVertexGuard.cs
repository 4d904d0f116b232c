using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// One ship's render stream on its way to a mesh. A vertex whose look (light, water, temperature, rot, wear, picture
/// coordinates) is out of its range is drawn with the value brought into it and the first one is logged, once for
/// the stream: one odd point from the library must not cost the player the ship (it once sent the session to the
/// error screen and a restart that lost the wreck). A vertex that cannot be drawn at all still throws.
/// </summary>
public sealed class DivuvoShipSurfaceVertexGuard
{
    private readonly string _stream;
    private bool _reported;

    public DivuvoShipSurfaceVertexGuard(string stream)
    {
        ArgumentException.ThrowIfNullOrEmpty(stream);
        _stream = stream;
    }

    /// <summary>Vertices mended so far.</summary>
    public long MendedCount { get; private set; }

    /// <summary>The vertex as it may be drawn; throws for one that cannot be drawn.</summary>
    public ShipRenderVertex Admit(in ShipRenderVertex vertex, int index, int vertexCount)
    {
        if (!DivuvoShipSurfaceVertexCheck.IsShipSurfaceVertexDrawable(vertex, vertexCount))
        {
            DivuvoShipSurfaceVertexCheck.ValidateShipSurfaceVertex(vertex, index, vertexCount);
        }

        return AdmitLook(vertex, index, vertexCount);
    }

    /// <summary>The vertex with its look fit to draw, for a caller that places the vertex itself.</summary>
    public ShipRenderVertex AdmitLook(in ShipRenderVertex vertex, int index, int vertexCount)
    {
        if (DivuvoShipSurfaceVertexCheck.IsShipSurfaceLookValid(vertex))
        {
            return vertex;
        }

        MendedCount++;
        if (!_reported)
        {
            _reported = true;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIP_SURFACE_VERTEX_MENDED stream={0} index={1} ", _stream, index)
                + DivuvoShipSurfaceVertexCheck.Describe(vertex, vertexCount));
        }

        return DivuvoShipSurfaceVertexCheck.MendLook(vertex);
    }
}
