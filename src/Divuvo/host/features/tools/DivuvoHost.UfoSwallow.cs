using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The saucer's mouth. Whatever of a ship the beam pulls up against the hatch under the saucer is bitten away, a disc
// at a time. A ship small enough to be lifted out of the sea whole is swallowed: held clear of the water in the beam
// for a moment, the saucer escalates, eats it in a rush of bites, and the ship is gone from sight for the rest of the
// session (it still exists in the simulation; only its picture is taken away).
public sealed partial class DivuvoHost
{
    /// <summary>Where the swallow of a ship stands.</summary>
    internal enum UfoSwallowState : byte
    {
        None = 0,
        Escalating = 1,
        Eating = 2,
    }

    /// <summary>The staging key of a bite under the owned runtime; it has no name among the world intents.</summary>
    internal const uint UfoBiteIntent = 1000;

    /// <summary>Hull within this of the hatch is bitten, m.</summary>
    internal const float UfoBiteReach = 3.5f;

    /// <summary>Radius of one bite, and of one bite while eating, m.</summary>
    internal const float UfoBiteRadius = 1.3f, UfoEatRadius = 2f;

    /// <summary>Seconds between bites, and between bites while eating.</summary>
    internal const float UfoBitePause = 0.15f, UfoEatPause = 0.06f;

    /// <summary>The widest ship the saucer swallows whole, m: one that fits in its beam.</summary>
    internal const float UfoSwallowWidest = 2f * UfoBeamReach;

    /// <summary>Seconds a ship must hang clear of the sea in the beam before the swallow starts; seconds of the
    /// escalation, of the eating, and from the last bite to the ship's going out of sight.</summary>
    internal const float UfoSwallowHoldSeconds = 1f, UfoEscalateSeconds = 0.9f, UfoEatSeconds = 1.6f, UfoHideDelay = 0.4f;

    /// <summary>Sparks the ship gives off as it is drawn into the saucer.</summary>
    internal const int UfoAbsorbSparkCount = 48;

    internal UfoSwallowState _ufoSwallow;
    internal bool _ufoSwallowed;
    internal uint _ufoSwallowedShip;
    internal ulong _ufoSwallowedSession;
    internal bool _ufoShipHidden;
    internal ulong _ufoShipHiddenSession;
    internal int _ufoAbsorbSparks;
    internal float _ufoSwallowHeld;
    internal float _ufoBiteClock;
    internal int _ufoBitesTried;
    internal int _ufoSwallows;
    internal readonly float[] _ufoSparkX = new float[UfoAbsorbSparkCount];
    internal readonly float[] _ufoSparkY = new float[UfoAbsorbSparkCount];
    internal readonly float[] _ufoSparkAge = Enumerable.Repeat(UfoSparkLife, UfoAbsorbSparkCount).ToArray();
    internal int _ufoSparkNext;

    /// <summary>Test seam: answers the bites instead of the session (true: taken).</summary>
    internal Func<Vector2, float, bool>? UfoBiteOverride;

    /// <summary>The middle of the hatch between the two emitters under the saucer.</summary>
    internal Vector2 UfoHatch => _ufoAt + UfoBodyScale * new Vector2(-0.26f, -4.26f);

    /// <summary>The beam's boost while the saucer eats: full while eating, rising over the escalation, else none.</summary>
    internal float UfoBeamBoost => _ufoSwallow switch
    {
        UfoSwallowState.Eating => 1f,
        UfoSwallowState.Escalating => Math.Clamp((float)((_ufoClock - _ufoEscalateAt) / UfoEscalateSeconds), 0f, 1f),
        _ => 0f,
    };

    /// <summary>
    /// One bite of the saucer: a destroy disc at a world point. Under the owned runtime it is staged under its own
    /// key and counted when the runtime answers (<see cref="OnUfoBiteReceipt"/>); a bite still waiting there keeps
    /// the next one out. Otherwise the session takes it at once and it is counted here.
    /// </summary>
    internal bool TryUfoBite(Vector2 at, float radius)
    {
        if (!ToolWorldReady || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !(radius > 0f))
        {
            return false;
        }

        _ufoBitesTried++;
        if (UfoBiteOverride is { } answer)
        {
            return CountUfoBite(answer(at, radius));
        }

        if (_ports.Library is not { } library)
        {
            return false;
        }

        if (library.RuntimeTransportEnabled)
        {
            if (_runtimeWorldQueue?.ContainsKey(UfoBiteIntent) == true)
            {
                return false;
            }

            return TryStageRuntimeWorld((RuntimeWorldIntent)UfoBiteIntent, RuntimeCommandKind.DestroyAt,
                new RuntimeDestroyCommand { WorldX = at.X, WorldY = at.Y, WorldRadius = radius }, 0, OnUfoBiteReceipt);
        }

        return CountUfoBite(library.TryQueueDestroyAt(at.X, at.Y, radius));
    }

    private bool CountUfoBite(bool landed)
    {
        _ = landed ? _ufoBitesLanded++ : _ufoBitesRefused++;
        return landed;
    }

    /// <summary>While the beam is on, the hull nearest the hatch within reach is bitten, faster while eating.</summary>
    internal void StepUfoBite(float seconds)
    {
        _ufoBiteClock -= seconds;
        if (!_ufoBeaming || _ufoBiteClock > 0f || _ufoShipHidden)
        {
            return;
        }

        bool eating = _ufoSwallow == UfoSwallowState.Eating;
        Vector2 hatch = UfoHatch;
        if (!ToolHullPointNear(hatch, eating ? 2f * UfoBiteReach : UfoBiteReach, out _, out _, out Vector2 hull))
        {
            return;
        }

        _ufoBiteClock = eating ? UfoEatPause : UfoBitePause;
        if (TryUfoBite(hull, eating ? UfoEatRadius : UfoBiteRadius))
        {
            AddUfoAbsorbSpark(hull);
        }
    }

    private void AddUfoAbsorbSpark(Vector2 from)
    {
        int k = _ufoSparkNext;
        _ufoSparkNext = (k + 1) % UfoAbsorbSparkCount;
        _ufoSparkX[k] = from.X;
        _ufoSparkY[k] = from.Y;
        _ufoSparkAge[k] = 0f;
        _ufoAbsorbSparks++;
    }

    /// <summary>
    /// The swallow: a ship no wider than the beam, hanging clear of the sea with its middle in the beam for
    /// <see cref="UfoSwallowHoldSeconds"/>, starts it; it escalates, then the saucer eats, and at the end of the
    /// eating the ship is swallowed and goes out of sight a moment later. Letting go before that ends it unswallowed.
    /// </summary>
    internal void StepUfoSwallow(float seconds)
    {
        if (_ufoSwallowed || _ufoShipHidden)
        {
            return;
        }

        bool holds = UfoHoldsWholeShip();
        switch (_ufoSwallow)
        {
            case UfoSwallowState.None:
                _ufoSwallowHeld = holds ? _ufoSwallowHeld + seconds : 0f;
                if (_ufoSwallowHeld >= UfoSwallowHoldSeconds)
                {
                    _ufoSwallow = UfoSwallowState.Escalating;
                    _ufoEscalateAt = _ufoClock;
                }

                break;
            case UfoSwallowState.Escalating:
                if (!holds)
                {
                    EndUfoSwallow(swallowed: false);
                }
                else if (_ufoClock - _ufoEscalateAt >= UfoEscalateSeconds)
                {
                    _ufoSwallow = UfoSwallowState.Eating;
                    _ufoSwallowAt = _ufoClock;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_UFO swallow eats at={_ufoAt.X:0.0},{_ufoAt.Y:0.0} bites={_ufoBitesLanded}"));
                }

                break;
            case UfoSwallowState.Eating:
                if (!_ufoBeaming)
                {
                    EndUfoSwallow(swallowed: false);
                }
                else if (_ufoClock - _ufoSwallowAt >= UfoEatSeconds)
                {
                    EndUfoSwallow(swallowed: true);
                }

                break;
        }
    }

    /// <summary>Ends the swallow; a swallowed ship is marked for hiding in this session.</summary>
    internal void EndUfoSwallow(bool swallowed)
    {
        if (_ufoSwallow != UfoSwallowState.None)
        {
            _ufoSwallowEndAt = _ufoClock;
        }

        _ufoSwallow = UfoSwallowState.None;
        _ufoSwallowHeld = 0f;
        if (!swallowed || _ports.Library is not { } native)
        {
            return;
        }

        _ufoSwallowed = true;
        _ufoSwallowedShip = 0;
        _ufoSwallowedSession = native.SessionId;
        _ufoHideAt = _ufoClock + UfoHideDelay;
        _ufoSwallows++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_UFO swallowed ship={_ufoSwallowedShip} bites={_ufoBitesLanded} session={_ufoSwallowedSession}"));
    }

    /// <summary>Whether the beam holds the primary ship whole: no wider than the beam, its middle within the beam's
    /// reach and all of it clear of the sea.</summary>
    private bool UfoHoldsWholeShip()
    {
        if (!_ufoBeaming || _ufoBeamLevel < 0.95f)
        {
            return false;
        }

        int count = ToolHullPoints(0, out Vector2[] points, out bool[] member);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (member[i])
            {
                Vector2 p = points[i];
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        if (!(maxX >= minX) || maxX - minX > UfoSwallowWidest)
        {
            return false;
        }

        var middle = new Vector2(0.5f * (minX + maxX), 0.5f * (minY + maxY));
        if (Vector2.Distance(middle, UfoBeamCentre) > UfoBeamReach)
        {
            return false;
        }

        // Clear of the water under either end and under the middle.
        return TryGetToolSeaY(minX, out float a) && TryGetToolSeaY(maxX, out float b) && TryGetToolSeaY(middle.X, out float c)
            && minY > MathF.Max(a, MathF.Max(b, c)) + 0.5f;
    }

    /// <summary>
    /// Each frame, also while the saucer is not in hand: once the swallowed ship's moment has come it is hidden for
    /// the rest of its session (its hull, marks and flames are no longer drawn); a new session shows its ship again.
    /// </summary>
    internal void StepUfoShipHide()
    {
        ulong session = _ports.Library?.SessionId ?? 0;
        bool hiddenHere = _ufoShipHidden && _ufoShipHiddenSession == session && session != 0;
        if (!hiddenHere && _ufoSwallowed && _ufoSwallowedSession == session && session != 0 && _ufoClock >= _ufoHideAt)
        {
            _ufoShipHidden = true;
            _ufoShipHiddenSession = session;
            _ufoHideAt = double.PositiveInfinity;
            hiddenHere = true;
            int points = _worldPresentation?.Ship.ShipVertices.Length ?? 0;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HELI ufo swallow remains hidden sparks={_ufoAbsorbSparks} points={points}"));
        }

        if (_worldPresentation is { } world && world.PrimaryShipHidden != hiddenHere)
        {
            world.PrimaryShipHidden = hiddenHere;
        }
    }

    /// <summary>
    /// The helicopter's frame, first of the feature frames: the saucer's ship hide and its burning walls, which run
    /// every frame, also while the saucer is not in hand. A fault is logged once and switches the saucer off until
    /// the next session, as a fault of its own step does.
    /// </summary>
    internal void UpdateHelicopterFrame()
    {
        if (_ufoFaulted)
        {
            return;
        }

        try
        {
            StepUfoShipHide();
            StepUfoFire();
        }
        catch (Exception exception)
        {
            Tools.CountFault();
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Helicopter hook=Frame disabled=1 until=next_session " + exception);
            ClearUfo();
            _ufoFaulted = true;
        }
    }

    /// <summary>The sparks drawn into the hatch age; the step of the picture.</summary>
    private void StepUfoSparks(float seconds)
    {
        for (int k = 0; k < UfoAbsorbSparkCount; k++)
        {
            if (_ufoSparkAge[k] < UfoSparkLife)
            {
                _ufoSparkAge[k] += seconds;
            }
        }
    }

    internal const float UfoSparkLife = 0.5f;

    private void ClearUfoSwallow()
    {
        _ufoSwallow = UfoSwallowState.None;
        _ufoSwallowed = false;
        _ufoSwallowedSession = 0;
        _ufoShipHidden = false;
        _ufoShipHiddenSession = 0;
        _ufoHideAt = double.PositiveInfinity;
        _ufoSwallowHeld = 0f;
        _ufoBiteClock = 0f;
        Array.Fill(_ufoSparkAge, UfoSparkLife);
    }
}
