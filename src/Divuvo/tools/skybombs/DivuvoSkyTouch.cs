/*
 * Tracks one touch by value: assigning default resets it to inactive with Mode 0, undecided, and
 * edits must reach the stored struct, not a copy.
 */
using System.Numerics;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.SkyBombs;

internal struct DivuvoSkyTouch
{
    public bool Active, Moved, FirstGone;
    /// <summary>0 undecided, 1 carpet, 2 the single bomb already fell.</summary>
    public byte Mode;
    public ulong Gesture;
    public DivuvoToolSelection Selection;
    public ToolId Tool;
    public Vector2 StartScreen, StartWorld, World;
    public float Age;
    public int Marks;
}
