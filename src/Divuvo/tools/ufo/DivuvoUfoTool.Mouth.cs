using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;
using Divuvo.Tools.Explosives;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools.Host;

namespace Divuvo.Tools.Ufo;

// The saucer's mouth: bites at the hatch, the swallow of a ship that hangs whole in the beam, the sparks it gives off
// as it is drawn in, and the hiding of a swallowed ship's picture.
internal sealed partial class DivuvoUfoTool
{
    private double _escalateAt = double.NegativeInfinity;
    private double _hideAt = double.PositiveInfinity;

    /// <summary>Where the swallow of a ship stands.</summary>
    internal enum SwallowState : byte
    {
        None = 0,
        Escalating = 1,
        Eating = 2,
    }

    /// <summary>The staging key of a bite under the owned runtime; it has no name among the world intents.</summary>
    internal const uint BiteIntent = 1000;

    /// <summary>Hull within this of the hatch is bitten, m.</summary>
    internal const float BiteReach = 3.5f;

    /// <summary>Radius of one bite, and of one bite while eating, m.</summary>
    internal const float BiteRadius = 1.3f, EatRadius = 2f;

    /// <summary>Seconds between bites, and between bites while eating.</summary>
    internal const float BitePause = 0.15f, EatPause = 0.06f;

    /// <summary>The widest ship the saucer swallows whole, m: one that fits in its beam.</summary>
    internal const float SwallowWidest = 2f * BeamReach;

    /// <summary>Seconds a ship must hang clear of the sea in the beam before the swallow starts; seconds of the
    /// escalation, of the eating, and from the last bite to the ship's going out of sight.</summary>
    internal const float SwallowHoldSeconds = 1f, EscalateSeconds = 0.9f, EatSeconds = 1.6f, HideDelay = 0.4f;

    /// <summary>Sparks the ship gives off as it is drawn into the saucer.</summary>
    internal const int AbsorbSparkCount = 48;

    private SwallowState _swallow;
    private bool _swallowed;
    private uint _swallowedShip;
    private ulong _swallowedSession;
    private bool _shipHidden;
    private ulong _shipHiddenSession;
    private int _absorbSparks;
    private float _swallowHeld;
    private float _biteClock;
    private int _bitesTried;
    private readonly float[] _sparkX = new float[AbsorbSparkCount];
    private readonly float[] _sparkY = new float[AbsorbSparkCount];
    private readonly float[] _sparkAge = Enumerable.Repeat(SparkLife, AbsorbSparkCount).ToArray();
    private int _sparkNext;

    /// <summary>Test seam: answers the bites instead of the session (true: taken).</summary>
    internal Func<Vector2, float, bool>? BiteOverride;

    /// <summary>The hatch under the saucer, where its mouth bites.</summary>
    private Vector2 Hatch => _mouth;

    /// <summary>The beam's boost while the saucer eats: full while eating, rising over the escalation, else none.</summary>
    private float BeamBoost => _swallow switch
    {
        SwallowState.Eating => 1f,
        SwallowState.Escalating => Math.Clamp((float)((_clock - _escalateAt) / EscalateSeconds), 0f, 1f),
        _ => 0f,
    };

    /// <summary>
    /// One bite of the saucer: a destroy disc at a world point. Under the owned runtime it is staged under its own
    /// key and counted when the runtime answers (<see cref="OnUfoBiteReceipt"/>); a bite still waiting there keeps
    /// the next one out. Otherwise the session takes it at once and it is counted here.
    /// </summary>
    internal bool TryBite(Vector2 at, float radius)
    {
        if (!_world.Ready || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !(radius > 0f))
        {
            return false;
        }

        _bitesTried++;
        if (BiteOverride is { } answer)
        {
            return CountBite(answer(at, radius));
        }

        return _host.Bite(at, radius, CountBite);
    }

    internal bool CountBite(bool landed)
    {
        _ = landed ? _bitesLanded++ : _bitesRefused++;
        return landed;
    }

    /// <summary>While the beam is on, the hull nearest the hatch within reach is bitten, faster while eating.</summary>
    private void StepBite(float seconds)
    {
        _biteClock -= seconds;
        if (!_beaming || _biteClock > 0f || _shipHidden)
        {
            return;
        }

        bool eating = _swallow == SwallowState.Eating;
        Vector2 hatch = Hatch;
        if (!_world.HullPointNear(hatch, eating ? 2f * BiteReach : BiteReach, out _, out _, out Vector2 hull))
        {
            return;
        }

        _biteClock = eating ? EatPause : BitePause;
        if (TryBite(hull, eating ? EatRadius : BiteRadius))
        {
            AddAbsorbSpark(hull);
        }
    }

    private void AddAbsorbSpark(Vector2 from)
    {
        int k = _sparkNext;
        _sparkNext = (k + 1) % AbsorbSparkCount;
        _sparkX[k] = from.X;
        _sparkY[k] = from.Y;
        _sparkAge[k] = 0f;
        _absorbSparks++;
    }

    /// <summary>
    /// The swallow: a ship no wider than the beam, hanging clear of the sea with its middle in the beam for
    /// <see cref="SwallowHoldSeconds"/>, starts it; it escalates, then the saucer eats, and at the end of the
    /// eating the ship is swallowed and goes out of sight a moment later. Letting go before that ends it unswallowed.
    /// </summary>
    private void StepSwallow(float seconds)
    {
        if (_swallowed || _shipHidden)
        {
            return;
        }

        bool holds = HoldsWholeShip();
        switch (_swallow)
        {
            case SwallowState.None:
                _swallowHeld = holds ? _swallowHeld + seconds : 0f;
                if (_swallowHeld >= SwallowHoldSeconds)
                {
                    _swallow = SwallowState.Escalating;
                    _escalateAt = _clock;
                }

                break;
            case SwallowState.Escalating:
                if (!holds)
                {
                    EndSwallow(swallowed: false);
                }
                else if (_clock - _escalateAt >= EscalateSeconds)
                {
                    _swallow = SwallowState.Eating;
                    _swallowAt = _clock;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_UFO swallow eats at={_at.X:0.0},{_at.Y:0.0} bites={_bitesLanded}"));
                }

                break;
            case SwallowState.Eating:
                if (!_beaming)
                {
                    EndSwallow(swallowed: false);
                }
                else if (_clock - _swallowAt >= EatSeconds)
                {
                    EndSwallow(swallowed: true);
                }

                break;
        }
    }

    /// <summary>Ends the swallow; a swallowed ship is marked for hiding in this session.</summary>
    private void EndSwallow(bool swallowed)
    {
        _swallow = SwallowState.None;
        _swallowHeld = 0f;
        if (!swallowed || _world.Snapshot is not { } native)
        {
            return;
        }

        _swallowed = true;
        _swallowedShip = 0;
        _swallowedSession = native.SessionId;
        _hideAt = _clock + HideDelay;
        Burp();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_UFO swallowed ship={_swallowedShip} bites={_bitesLanded} session={_swallowedSession}"));
    }

    /// <summary>Whether the beam holds the primary ship whole: no wider than the beam, its middle within the beam's
    /// reach and all of it clear of the sea.</summary>
    private bool HoldsWholeShip()
    {
        if (!_beaming || _beamLevel < 0.95f)
        {
            return false;
        }

        if (!ShipBox(out Vector4 box))
        {
            return false;
        }

        (float minX, float minY, float maxX, float maxY) = (box.X, box.Y, box.Z, box.W);
        if (maxX - minX > SwallowWidest)
        {
            return false;
        }

        var middle = new Vector2(0.5f * (minX + maxX), 0.5f * (minY + maxY));
        if (Vector2.Distance(middle, BeamCentre) > BeamReach)
        {
            return false;
        }

        // Clear of the water under either end and under the middle.
        return _world.SeaY(minX, out float a) && _world.SeaY(maxX, out float b) && _world.SeaY(middle.X, out float c)
            && minY > MathF.Max(a, MathF.Max(b, c)) + 0.5f;
    }

    /// <summary>
    /// Each frame, also while the saucer is not in hand: once the swallowed ship's moment has come it is hidden for
    /// the rest of its session (its hull, marks and flames are no longer drawn); a new session shows its ship again.
    /// </summary>
    internal void StepShipHide()
    {
        ulong session = _world.Snapshot?.SessionId ?? 0;
        // The ship hidden or swallowed belongs to the session it was hidden in.
        bool hiddenHere = _shipHidden && _shipHiddenSession == session && session != 0;
        if (!hiddenHere && _swallowed && _swallowedSession == session && session != 0 && _clock >= _hideAt)
        {
            _shipHidden = true;
            _shipHiddenSession = session;
            _hideAt = double.PositiveInfinity;
            hiddenHere = true;
            int points = _host.PresentedShipVertexCount ?? 0;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HELI ufo swallow remains hidden sparks={_absorbSparks} points={points}"));
        }

        _host.ShowShip(!hiddenHere);
    }

    /// <summary>The sparks drawn into the hatch age; the step of the picture.</summary>
    private void StepSparks(float seconds)
    {
        for (int k = 0; k < AbsorbSparkCount; k++)
        {
            if (_sparkAge[k] < SparkLife)
            {
                _sparkAge[k] += seconds;
            }
        }
    }

    internal const float SparkLife = 0.5f;

    private void ClearSwallow()
    {
        _swallow = SwallowState.None;
        _swallowed = false;
        _swallowedSession = 0;
        _shipHidden = false;
        _shipHiddenSession = 0;
        _hideAt = double.PositiveInfinity;
        _swallowHeld = 0f;
        _biteClock = 0f;
        Array.Fill(_sparkAge, SparkLife);
    }
}
