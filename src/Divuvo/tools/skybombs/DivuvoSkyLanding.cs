/*
 * Holds one landing's state by value; changing a copy leaves the stored one untouched.
 */
using System.Numerics;

namespace Divuvo.Tools.SkyBombs;

internal struct DivuvoSkyLanding
{
    public Vector2 At;
    public float Clock, Scale;
    public bool Dressed, Accent;
}
