/*
 * Keeps the changeable state of plane flight and plane mode on the host, as plain fields with no
 * logic beside them. The start values carry meaning: −1, NaN and the extreme integers lie outside
 * ordinary indices, ages and rounds, so a reader can tell them from a real 0. The lists are
 * created once with the host and their references are readonly, so they are emptied by clearing,
 * not by replacing.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of plane flight and plane mode. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal bool _planeEnginesOn = true;
    internal float _planePilotSpeed = 65f;
    internal float _planeSpool = 0.44f;
    internal float _planeAirCreakIn = 6f;
    internal float _planeAirTickIn = 4f;
    internal string _planeEntryLastTap = "none";
    internal float _flightMainShare = 1f;
    /// <summary>
    /// Starts below zero so that an elapsed time is already large on a clock that begins at 0: 0 −
    /// (−10) gives 10.
    /// </summary>
    internal float _planeRebasedAt = -10f;
    internal float _planeSputterIn = 1f;
    internal readonly List<int> _planeEngineRefs = new(12);
    /// <summary>
    /// Pairs a setting's Id with a value. A list keeps insertion order and accepts the same Id
    /// twice, so an adder has to keep duplicates out itself.
    /// </summary>
    internal readonly List<PlaneSetting> _planeSettings = new();
    internal readonly List<Vector2> _planeChargeSpots = new();
    /// <summary>
    /// This list and the two after it have separate counts; one index fits all three only while
    /// entries are added and removed in step.
    /// </summary>
    internal readonly List<int> _feelVertex = new(12);
    internal readonly List<Vector2> _feelOffset = new(12);
    internal readonly List<Vector2> _feelAt = new(12);
    internal readonly List<DivuvoPlaneSelectEntry> _planeSelectEntries = new();
    internal string _planeShipBackLastTap = "none";
    internal readonly List<Material> _planeWarmMaterials = new(4);
    internal int _planeSlamAsked = -1;
    internal int _planeElevatorControl = -1;
    internal int _planeTelegraphControl = -1;
    internal int _planeAirLayer = -1;
    internal float _planeCaptionAge = -1f;
    internal int _planeCameraWreckOrtho = -1;
    internal int _planeCameraTopFrame = -1;
    internal float _planeEntryWantedAt = -1f;
    internal int _planeExitDrawnFrame = -1;
    internal int _planeExitLoadFrame = -1;
    internal float _planeMotorFireAge = -1f;
    internal int _planeSinceImpact = -1;
    internal float _planeGustSince = -1f;
    internal int _planeFeelReadoutHigh = -1;
    internal int _planeFeelReadoutAsked = -1;
    internal int _planeEngineVertex = -1;
    internal int _feelStartSmoke = -1;
    internal int _planeNearestIndex = -1;
    internal int _planeVeilDrawnFrame = -1;
    internal int _planeVeilLoadFrame = -1;
    internal int _planeVeilAlphaAtLoad = -1;
    internal float _planeEntryAge = -1f;
    internal int _planeWarmFrame = -1;
    internal float _planeWarmMs = -1f;
    internal int _seaGovernorLevelAtPlane = -1;
    /// <summary>
    /// An unsigned round has no −1, so the largest value takes that role and round 0 still differs
    /// from it.
    /// </summary>
    internal ulong _planeAirRound = ulong.MaxValue;
    /// <summary>
    /// NaN compares false even with itself, so test it with IsNaN; a plain == would not find it.
    /// </summary>
    internal float _planeAirLastY = float.NaN;
    internal double _planeEntryOpenedAt = double.NaN;
    internal double _planeLastAdAt = double.NaN;
    internal float _planeStartX = float.NaN;
    internal string _planeAirLastCaption = string.Empty;
    internal string _planeLastAdVerdict = string.Empty;
    internal string _planeWarmWhat = string.Empty;
    internal int _planeAirReadoutKey = int.MinValue;
}
