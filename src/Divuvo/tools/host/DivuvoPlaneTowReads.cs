using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>The library's tow and the sea as the world tools read them for the anchor.</summary>
internal sealed class DivuvoPlaneTowReads(IDivuvoToolWorld world) : IDivuvoPlaneTowPort
{
    public bool HasSession => world.HasSession;

    public ulong CompletedTick => world.CompletedTick;

    public TowState Tow => world.Snapshot?.TowState ?? default;

    public bool SeaY(float x, out float y) => world.SeaY(x, out y);
}
