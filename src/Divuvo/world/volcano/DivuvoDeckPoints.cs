using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.World;

/// <summary>The ship's points the deck's embers fall on and the douse keeps cool: the session's render vertices, or a
/// fixed set a test gives.</summary>
internal sealed class DivuvoDeckPoints(IDivuvoHostStatus status)
{
    /// <summary>Test seam: the ship points to use instead of the session's render vertices.</summary>
    public NativeApi.ShipRenderVertex[]? Override { get; set; }

    public ReadOnlySpan<NativeApi.ShipRenderVertex> Read() => Override is { } points ? points : status.RenderPoints();
}
