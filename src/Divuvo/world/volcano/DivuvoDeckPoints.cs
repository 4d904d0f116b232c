using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.World;

/// <summary>The ship's points the deck's embers fall on and the douse keeps cool: the session's render vertices.</summary>
internal sealed class DivuvoDeckPoints(IDivuvoHostStatus status)
{
    public ReadOnlySpan<NativeApi.ShipRenderVertex> Read() => status.RenderPoints();
}
