using System.Numerics;
using Divuvo.World.Beasts;

namespace Divuvo.Helicopter;

// What the sea beasts see of the helicopter and how they bring it down.
internal sealed partial class DivuvoHelicopter
{
    /// <summary>The helicopter as the sea beasts see it this frame: where it flies, its saw, drill, hollow, claw and
    /// tow and its wrecking ball; while it is not in the world, only the parcels it dropped that are still falling.</summary>
    internal DivuvoDarazodozHelicopter SeenByBeasts => InWorld
        ? new DivuvoDarazodozHelicopter
        {
            Flying = _heliState == DivuvoHelicopterState.Flying,
            Parked = _heliState == DivuvoHelicopterState.Parked,
            InHand = Wanted,
            Position = _heli.Position,
            Scale = _heliScale,
            SkidDepth = _heliKind.SkidDepth,
            Facing = _heli.Face >= 0 ? 1f : -1f,
            BallLive = _tools.BallLive,
            Ball = _tools.BallAt,
            SawRunning = _tools.SawOn,
            SawBottom = _tools.SawBottom,
            Ability = _heliKind.Ability,
            DrillOn = _tools.DrillOn,
            DrillShown = _tools.DrillColumn.Shown,
            DrillX = _tools.DrillColumn.X,
            HollowHeld = _tools.HollowHeld,
            ClawClosing = _claw.ClawState == HeliClawState.Closing,
            ClawHolding = _claw.ClawState == HeliClawState.Holding,
            ClawAt = _claw.ClawState == HeliClawState.Closing ? _claw.ClawCircle : _claw.ClawGrip,
            TowTaut = _claw.TowTaut,
            TowTorn = _claw.TowCounts.Torn,
            SeaLevel = _sea.Level,
            BodyTop = _heliKind.Body.Max.Y,
            Hatch = _heli.LocalToWorld(_heliKind.Bay * _heliScale),
            BayDepth = MathF.Abs(_heliKind.Bay.Y),
            BeamHolds = _beam.SaucerHolds && _neighbours?.SwallowedShipHidden != true,
            BeamFieldLive = _beam.BeamFieldLive,
            Parcels = _cargo.ParcelPlaces(),
            SceneInterest = _camera.Interest,
            SceneInterestScale = DivuvoHelicopterCameraHold.SceneMaxScale,
            SceneInterestHalfHeight = DivuvoHelicopterCameraHold.SceneMaxScale * BaseHalfHeight,
        }
        : new DivuvoDarazodozHelicopter { Parcels = _cargo.ParcelPlaces() };

    /// <summary>A sea beast brings the helicopter down where it flies (a bite, a tail strike).</summary>
    internal void CrashBy(string cause) => _hazards.Crash(cause);

    /// <summary>A sea beast brings the helicopter down, struck at a point of its own (the kraken's tail).</summary>
    internal void CrashBy(string cause, Vector2 at) => _ = _hazards.CrashHelicopter(cause, false, at);
}
