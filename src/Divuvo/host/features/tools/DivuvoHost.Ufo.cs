/*
 * Holds working state that the UFO's steps share from frame to frame: fixed pools for burns,
 * flames and heat, and the times and markers of its episodes. StepUfoFire fills the fire zones
 * from the burns, and AppendUfoWallFlames then turns those zones into flames, so the pool sizes
 * here have to agree with the capacities that code uses.
 */
using System.Numerics;
using Divuvo.Helicopter;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the UFO helicopter. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal enum UfoAimLook
    {
        Focus = 0,
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct UfoHeat
    {
    }

    internal readonly Vector2[] _ufoBeamed = new Vector2[48];
    internal readonly float[] _ufoBeamedBig = new float[48];
    internal float _ufoPilotFace = 1f;
    internal float _ufoPilotScale = 1f;
    internal readonly DivuvoHelicopterShape.Circle[] _ufoHalfCircles = new DivuvoHelicopterShape.Circle[24];
    /// <summary>
    /// Slots start null; NoteUfoBurn creates a burn on first use and later reuses the object. Four
    /// burns with two walls each can fill all eight fire zones.
    /// </summary>
    internal readonly UfoBurn[] _ufoBurns = new UfoBurn[4];
    /// <summary>
    /// At 0 AppendUfoWallFlames adds no flames, though StepUfoFire still builds and publishes the
    /// zones.
    /// </summary>
    internal int _ufoFireLook = 1;
    /// <summary>
    /// AddUfoFireZone checks against UfoFireZoneCapacity, not this array's length, so the array
    /// must hold at least that many.
    /// </summary>
    internal readonly Vector4[] _ufoFireZones = new Vector4[8];
    internal readonly Vector4[] _ufoFireShapes = new Vector4[8];
    internal ref Vector4 _ufoFirePublished => ref _outsideLayout.UfoFirePublished;
    internal readonly List<int> _ufoFireLeft = new();
    internal readonly List<int> _ufoFireRight = new();
    internal readonly int[] _ufoWallBest = new int[96];
    /// <summary>
    /// One entry per flame: 8 zones of 12 flames make 96. Flame 11 of zone 7 writes index 7 * 12 +
    /// 11 = 95, the last one.
    /// </summary>
    internal readonly float[] _ufoWallHeat = new float[96];
    internal UfoAimLook _ufoAimLook = UfoAimLook.Focus;
    internal readonly UfoHeat[] _ufoHeats = new UfoHeat[16];
    internal float _ufoPeopleUpAt = -1f;
    internal int _ufoQuietFrame = -1;
    internal int _ufoPilotWreck = -1;
    internal int _ufoCountTextNumber = -1;
    /// <summary>
    /// Negative infinity lies before any finite clock time, so an event that has not happened reads
    /// as infinitely long ago.
    /// </summary>
    internal double _ufoLetGoAt = double.NegativeInfinity;
    internal double _ufoTipUntil = double.NegativeInfinity;
    internal double _ufoSweepUntil = double.NegativeInfinity;
    internal double _ufoSweepFrom = double.NegativeInfinity;
    internal double _ufoChargedAt = double.NegativeInfinity;
    internal double _ufoShotAt = double.NegativeInfinity;
    internal double _ufoShotEndAt = double.NegativeInfinity;
    internal double _ufoRingAt = double.NegativeInfinity;
    internal double _ufoEscalateAt = double.NegativeInfinity;
    internal double _ufoSwallowAt = double.NegativeInfinity;
    internal double _ufoSwallowEndAt = double.NegativeInfinity;
    internal double _ufoBurpAt = double.NegativeInfinity;
    internal double _ufoSwallowGulpAt = double.NegativeInfinity;
    internal double _ufoSwallowTraceAt = double.NegativeInfinity;
    internal double _ufoCountIdle = double.PositiveInfinity;
    internal double _ufoCountPopAge = double.PositiveInfinity;
    internal double _ufoHideAt = double.PositiveInfinity;
    internal float[] _ufoPieceSumX = [];
    internal float[] _ufoPieceSumY = [];
    internal bool[] _ufoPieceSolid = [];
    internal float[] _ufoAimOldX = [];
    internal float[] _ufoAimOldY = [];
    internal float[] _ufoAimNewX = [];
    internal float[] _ufoAimNewY = [];
}
