using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.FallingLoads;

/// <summary>One load on its way into the world under the owned runtime: staged, or waiting for the runtime to take
/// the loads before it.</summary>
internal struct WaitingLoadTap
{
    /// <summary>Where the tap came down in the world (a parcel: where it was let go).</summary>
    public Vector2 World;

    /// <summary>The world as the frame of the tap placed it.</summary>
    public RuntimeCapturedTarget Target;

    /// <summary>The load word the world is sent (its low byte the load kind).</summary>
    public uint Word;

    /// <summary>The falling loads' own kind of the load (crate, anvil, safe).</summary>
    public int Kind;

    /// <summary>A parcel let go with its carrier's velocity, not a load dropped from high above a tap.</summary>
    public bool Parcel;

    public Vector2 Velocity;

    /// <summary>The falling loads' clock when it was let go, s: a parcel has fallen on meanwhile.</summary>
    public double LetGoAt;
}
