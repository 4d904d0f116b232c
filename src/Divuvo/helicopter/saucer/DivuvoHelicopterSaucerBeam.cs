using System.Numerics;
using Divuvo.Features;
using Divuvo.Helicopter.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>The saucer's beam field and its tractor: the helicopter owns both, takes the field down first thing in a
/// frame when nobody held it, and lends the tractor to the saucer's beam.</summary>
internal sealed class DivuvoHelicopterSaucerBeam
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterSaucerBeam(DivuvoHelicopter copter) => _copter = copter;

    private sealed class BeamWorld(DivuvoHelicopterSaucerBeam beam) : IDivuvoBeamFieldWorld
    {
        public bool Usable => beam._copter.Host is not null && beam._copter.Neighbours is { Running: true }
            && beam._beamSnapshot is { SessionId: not 0 };

        public ulong SessionId => beam._beamSnapshot?.SessionId ?? 0;

        public double OriginX => beam._beamSnapshot?.WorldOriginX ?? 0;

        public bool Busy => beam._copter.Neighbours is { RuntimeTransport: false } && beam._beamSnapshot is { HasAsyncWork: true };

        public uint ShipId => beam._copter.Neighbours?.SelectedShipId ?? 0;

        public ulong NextGesture() => beam._copter.Host is null ? 0 : beam._copter.Neighbours?.NextGesture() ?? 0;

        public bool Submit(in ToolCommand command) => beam._copter.Host is not null && beam._copter.Neighbours?.SubmitTool(command) == true;

        public ReadOnlySpan<LiftFieldRenderSpec> Fields => beam._beamSnapshot is { } s
            ? s.LiftFieldRenderSpecs.AsSpan(0, (int)Math.Min(s.LiftFieldRenderCount, (uint)s.LiftFieldRenderSpecs.Length))
            : [];
    }

    private IDivuvoSnapshotView? _beamSnapshot;
    private DivuvoSaucerDropWatch? _dropWatch;
    private bool _heldBefore;

    /// <summary>The watch over a ship the beam let fall.</summary>
    internal DivuvoSaucerDropWatch DropWatch => _dropWatch ??= new DivuvoSaucerDropWatch(_copter.SeaAt, _copter.Pieces.ShipSplash, () => _copter.Audio?.UfoDropSplash());

    /// <summary>Each frame after the effects: a hold that ended lets the ship fall, and the falling ship is watched
    /// until it meets the sea.</summary>
    internal void StepDropWatch()
    {
        double now = _copter.Clock.Seconds;
        if (_copter.Neighbours?.SaucerLaserOnShip == true)
        {
            _saucerBurntAt = now;
        }

        if (_copter.Neighbours?.SaucerEating == true)
        {
            _saucerAteAt = now;
        }

        bool holds = SaucerHolds;
        if (_heldBefore && !holds)
        {
            DropWatch.Drop(_saucerHeldAt);
        }

        _heldBefore = holds;
        if (_dropWatch is not { Watching: true } watch)
        {
            return;
        }

        Vector4? bounds = _copter.Neighbours?.ShipFocusBounds(out Engine.Graphics.Bounds b) == true && _beamSnapshot is { SessionId: not 0 }
            ? new Vector4(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y) : null;
        watch.Step(_copter.Clock.Seconds, bounds, _beamSnapshot is { } snapshot ? snapshot.ShipPoints(0) : []);
    }

    /// <summary>A new session: no drop is watched.</summary>
    internal void ForgetDrop()
    {
        _dropWatch?.Forget();
        _heldBefore = false;
        _saucerHeldAt = _saucerBurntAt = _saucerAteAt = double.NegativeInfinity;
    }
    private DivuvoBeamField? _beamField;
    private DivuvoBeamTractor? _tractor;

    /// <summary>The saucer's beam field.</summary>
    internal DivuvoBeamField BeamField => _beamField ??= new DivuvoBeamField(new BeamWorld(this));

    /// <summary>The saucer's beam field lies in the world now.</summary>
    internal bool BeamFieldLive => _beamField is { Live: true };

    internal DivuvoBeamTractor Tractor => _tractor ??= new DivuvoBeamTractor(BeamField);

    /// <summary>First of every frame with a session: a field nobody wanted since the last frame comes down.</summary>
    internal void UpdateBeamFieldFrame(IDivuvoSnapshotView snapshot)
    {
        _beamSnapshot = snapshot;
        if (_beamField is { } field)
        {
            field.Frame();
        }
    }

    /// <summary>Top speed the beam steers a held ship at, m/s; top speed of a saucer holding one.</summary>
    internal const float TractorSpeed = 11f, HoldingCap = 9f;

    private double _saucerHeldAt = double.NegativeInfinity, _saucerBurntAt = double.NegativeInfinity, _saucerAteAt = double.NegativeInfinity;

    /// <summary>The flown saucer's body origin and hatch in the world; false while it is not out to work.</summary>
    internal bool SaucerFlown(out Vector2 body, out Vector2 hatch)
    {
        body = _copter.Flight.Position;
        hatch = _copter.Flight.LocalToWorld(_copter.Kind.Bay * _copter.Scale);
        return _copter.SaucerFlies && _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying;
    }

    /// <summary>The saucer's beam holds the ship (its live hull within <paramref name="bounds"/>) this frame, steering
    /// its middle towards <paramref name="target"/>.</summary>
    internal bool HoldInBeam(Vector2 target, Vector4 bounds)
    {
        if (!SaucerFlown(out _, out _) || !StepBeamTractor(target, TractorSpeed, away: false, bounds))
        {
            return false;
        }

        _saucerHeldAt = _copter.Clock.Seconds;
        return true;
    }

    /// <summary>The saucer's beam bears up the hull it crosses this frame: its field lies from a to b.</summary>
    internal bool BearInBeam(Vector2 a, Vector2 b)
    {
        if (!SaucerFlown(out _, out _))
        {
            return false;
        }

        BeamField.Want();
        if (!BeamField.Place(a, b))
        {
            return false;
        }

        _saucerHeldAt = _copter.Clock.Seconds;
        return true;
    }

    /// <summary>The beam held a ship within the last quarter second.</summary>
    internal bool SaucerHolds => _copter.SaucerFlies && _copter.Clock.Seconds - _saucerHeldAt < 0.25;

    /// <summary>The saucer is at work on the ship: its beam holds it or let go of it less than 2.5 s ago, its laser
    /// burnt the ship less than 4.1 s ago, or it eats a ship or ate one less than 3 s ago; the hull it leans on then
    /// does not hurt it.</summary>
    internal bool SaucerAtWork => _copter.SaucerFlies
        && (_copter.Clock.Seconds - _saucerHeldAt < 2.5 || _copter.Clock.Seconds - _saucerBurntAt < 4.1 || _copter.Clock.Seconds - _saucerAteAt < 3.0);

    /// <summary>The stick towards where a press wants the hatch, at full speed beyond a third of the view's half size.</summary>
    internal Vector2 SaucerStick(Vector2 hatchGoal)
    {
        Vector2 d = hatchGoal - _copter.Flight.LocalToWorld(_copter.Kind.Bay * _copter.Scale);
        return new Vector2(Math.Clamp(d.X / (0.3f * MathF.Max(_copter.BaseHalfWidth, 1f)), -1f, 1f), Math.Clamp(d.Y / (0.3f * MathF.Max(_copter.Camera.CameraFrameHalf, 1f)), -1f, 1f));
    }

    /// <summary>The saucer's beam holds the ship towards <paramref name="target"/> this frame, the ship's live hull
    /// within <paramref name="bounds"/> (min x, min y, max x, max y); false without a session.</summary>
    internal bool StepBeamTractor(Vector2 target, float maxSpeed, bool away, Vector4 bounds)
    {
        if (_beamSnapshot is not { SessionId: not 0 } snapshot || !(bounds.Z >= bounds.X))
        {
            return false;
        }

        return Tractor.Step(target, maxSpeed, away, bounds, snapshot.ShipPoints(0), snapshot.SessionId, snapshot.SnapshotInfo.Stamp.CompletedTick);
    }
}
