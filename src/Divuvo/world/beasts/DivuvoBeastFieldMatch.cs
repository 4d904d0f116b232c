using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

/// <summary>
/// How a feature that places lift fields of its own (the sea beasts, the helicopter's beam) knows one of them in the
/// library's list: both ends of the listed field lie within the match distance of the ends it placed, in order or
/// reversed. A field with only one end near ours is someone else's (the player often starts a field where ours began),
/// so it is neither swept nor hidden nor left out of the player's pull.
/// </summary>
internal static class DivuvoBeastFieldMatch
{
    public static bool BothEndsMatch(in LiftFieldRenderSpec f, Vector2 start, Vector2 end, float match)
    {
        var a = new Vector2(f.StartX, f.StartY);
        var b = new Vector2(f.EndX, f.EndY);
        float m2 = match * match;
        bool straight = Vector2.DistanceSquared(a, start) < m2 && Vector2.DistanceSquared(b, end) < m2;
        bool crossed = Vector2.DistanceSquared(a, end) < m2 && Vector2.DistanceSquared(b, start) < m2;
        return straight || crossed;
    }
}
