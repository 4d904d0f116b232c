/*
 * Holds the state the helicopter works on as fields of the host: fixed-size pools, caches of cloth
 * masks and claw topology, and stamps of when something last happened. There is no logic here
 * beyond one property that forwards into another structure. Many starting values are deliberately
 * out of range, so that a first comparison reads as "not yet" or "changed".
 */
using System.Numerics;
using Divuvo.Helicopter;
using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the helicopter. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct HeliCargo
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct HeliDot
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct HeliBlade
    {
    }

    internal int _heliScaleOption = 1;
    internal float _heliScale = 1f;
    internal float _heliSpeedScale = 1f;
    internal int _heliLeaveSide = 1;
    /// <summary>
    /// The array reference is fixed but its elements are not, so the capacity of six holds for the
    /// host's whole life and slots are reused by overwriting them.
    /// </summary>
    internal readonly DivuvoHelicopterWreck[] _heliWrecks = new DivuvoHelicopterWreck[6];
    internal readonly HeliCargo[] _heliCargo = new HeliCargo[8];
    internal readonly HeliDot[] _heliDots = new HeliDot[760];
    internal readonly HeliBlade[] _heliBlades = new HeliBlade[40];
    internal float _heliLead = 0.06f;
    internal readonly Vector2[] _heliSolid = new Vector2[512];
    internal readonly Vector2[] _heliDebris = new Vector2[128];
    internal readonly Vector2[] _heliCloth = new Vector2[256];
    internal readonly float[] _heliTop = new float[512];
    internal readonly Vector2[] _heliCentres = new Vector2[32];
    internal readonly float[] _heliRadii = new float[32];
    internal readonly Vector4[] _heliRecentBlasts = new Vector4[8];
    internal readonly Vector4[] _heliRecentBolts = new Vector4[8];
    internal readonly Vector4[] _beamFieldRecent = new Vector4[8];
    internal float _beamFieldStrength = 1f;
    /// <summary>
    /// Returns a reference into the outside layout, not a copy, so assigning to this property
    /// changes the layout's own value.
    /// </summary>
    internal ref Vector2 _heliBurDir => ref _outsideLayout.HeliBurDir;
    internal readonly int[] _heliClawTrack = new int[24];
    internal readonly Vector2[] _heliClawTrack0 = new Vector2[24];
    internal readonly int[] _heliClawRoots = new int[16];
    internal int _heliHollowLook = 2;
    internal DivuvoToolSelection _heliToolBefore = DivuvoToolSelection.Smash;
    internal readonly List<DivuvoHelicopterSelectEntry> _heliSelectEntries = new();
    /// <summary>
    /// With -1000 as the stamp, frame 0 already counts as 1000 frames later, so a test for "within
    /// the last few frames" fails until a real frame is written. A start of 0 would pass that test
    /// during the first frames.
    /// </summary>
    internal int _heliControlsSearchFrame = -1000;
    internal int _heliCameraSubjectFrame = -1000;
    internal int _heliCameraTakenAt = -1000;
    internal int _heliShipArrowFrame = -1000;
    internal int _heliBurOffAt = -1000;
    internal int _heliSawBiteAt = -1000;
    internal int _heliDrillBiteAt = -1000;
    internal int _heliCallButtonSearchFrame = -1000;
    internal int _heliSelectSearchFrame = -1000;
    /// <summary>
    /// NaN marks an unset clock. It compares unequal even to itself, so test it with float.IsNaN
    /// and not with ==.
    /// </summary>
    internal float _heliSmoothClock = float.NaN;
    /// <summary>
    /// Now minus negative infinity is positive infinity, so the time since an event that has not
    /// happened exceeds every finite limit.
    /// </summary>
    internal double _heliHandedOverAt = double.NegativeInfinity;
    internal double _heliUnparkedAt = double.NegativeInfinity;
    internal int _heliViewRebuildFrames = -1;
    internal int _heliClothMaskLength = -1;
    internal float _tractorShipClock = -1f;
    /// <summary>
    /// No array has length -1, so a comparison with a real length, even 0, reports a difference the
    /// first time.
    /// </summary>
    internal int _heliClawTopologyLength = -1;
    internal bool[] _heliClothMask = [];
    internal int[] _heliClawParents = [];
    internal int[] _heliClawSizes = [];
    internal bool[] _heliClawHeld = [];
    internal string _heliLastCrash = string.Empty;
    internal ulong _heliClawTopology = ulong.MaxValue;
}
