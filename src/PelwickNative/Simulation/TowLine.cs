using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation;

/// <summary>
/// One heavy body hung on a chain from a point of a ship: the plane's anchor. The body falls, feels air and water
/// drag and the sea's buoyancy; the chain runs out freely while the body is dry, runs out against its brake once the
/// body is in the sea, and stops running (locks) at its lock length: the length the chain may reach, from the hatch's
/// height over the sea at the last attach or pay-out (share × height, between least and most), never past the chain's
/// greatest length. The lock is the brake clamped on: in the sea a pull past the brake slips it, and the chain runs on
/// out against it, pulling with the brake's force, to its greatest length, where it stands on its last link. A locked
/// or braked chain is a stiff damped spring; its pull goes on the body and, spread over the
/// whole ship, back on the ship. It parts when its stretch bears more than its break force: the damping's share of the
/// pull, large in the jerk of a chain that locks while it runs, strains no link. One tow at a time; each attach raises the revision.
/// </summary>
/// <remarks>Units: metres, seconds, kilograms, newtons. Ticked once per simulation tick in a few substeps, after the
/// ships' own tick; no allocation.</remarks>
public sealed class TowLine
{
    /// <summary>Substeps of a tick: the chain's spring (k/m up to 100 s⁻²) stays well inside the explicit step's limit.</summary>
    public const int Substeps = 8;

    /// <summary>Air drag coefficient of the body and its planing lift per unit of immersed planing area.</summary>
    private const float AirDrag = 1.1f, PlaningLift = 0.5f;

    private TowCommand _made;
    private ShipBody? _ship;
    private int _slot = -1;
    private uint _revision;
    private bool _present, _wet, _locked, _braking, _taut, _broken;
    private float _x, _y, _vx, _vy;
    private float _length, _lockLength, _chainMax, _tension, _peak, _immersion, _hatchMass;
    private ulong _madeTick, _wetTick, _lockTick, _endTick;

    /// <summary>A tow stands on its chain.</summary>
    public bool Present => _present;

    /// <summary>Takes a tow command. Attach makes a new tow (any earlier one ends), pay-out unlocks the chain and
    /// raises its greatest length, release lets the body go. False with a reason for a command that cannot be taken.</summary>
    public bool Submit(in TowCommand c, ShipBody? ship, ulong tick, Ocean ocean, out string reason)
    {
        reason = string.Empty;
        switch ((TowAction)c.Action)
        {
            case TowAction.Attach:
                if (ship is null)
                {
                    reason = "there is no ship " + c.ShipId;
                    return false;
                }

                if (c.PointIndex >= (uint)ship.PointCount)
                {
                    reason = "point " + c.PointIndex + " is not on the ship";
                    return false;
                }

                if (!(c.Mass > 0f) || !(c.ChainMax > 0f) || !(c.Stiffness > 0f) || !(c.BreakForce > 0f) || !AllFinite(c))
                {
                    reason = "the body or chain is not a real one";
                    return false;
                }

                int slot = ship.SlotOf[c.PointIndex];
                if ((ship.Flags[slot] & PointFlags.Live) == 0)
                {
                    reason = "point " + c.PointIndex + " is gone";
                    return false;
                }

                _made = c;
                _ship = ship;
                _slot = slot;
                _revision++;
                _present = true;
                _wet = _locked = _braking = _taut = _broken = false;
                _x = ship.WorldX(slot) + c.Offset.X;
                _y = ship.Py[slot] + c.Offset.Y;
                _vx = ship.Vx[slot] + c.Push.X;
                _vy = ship.Vy[slot] + c.Push.Y;
                _length = 1f;
                _chainMax = c.ChainMax;
                _lockLength = LockLengthAt(ocean);
                _tension = _peak = _immersion = 0f;
                _hatchMass = ship.InvMass[slot] > 0f ? 1f / ship.InvMass[slot] : 0f;
                _madeTick = tick;
                _wetTick = _lockTick = _endTick = 0;
                return true;
            case TowAction.PayOut:
                if (!_present)
                {
                    reason = "no tow stands";
                    return false;
                }

                if (!(c.ChainMax > 0f) || !float.IsFinite(c.ChainMax))
                {
                    reason = "the chain length is not a real one";
                    return false;
                }

                _chainMax = MathF.Max(_chainMax, c.ChainMax);
                _locked = false;
                _lockLength = MathF.Max(LockLengthAt(ocean), _length);
                return true;
            case TowAction.Release:
                if (!_present)
                {
                    reason = "no tow stands";
                    return false;
                }

                End(tick, broken: false);
                return true;
            default:
                reason = "unknown tow action " + c.Action;
                return false;
        }
    }

    private static bool AllFinite(in TowCommand c) =>
        float.IsFinite(c.Offset.X) && float.IsFinite(c.Offset.Y) && float.IsFinite(c.Push.X) && float.IsFinite(c.Push.Y)
        && float.IsFinite(c.Mass) && float.IsFinite(c.Volume) && float.IsFinite(c.Size) && float.IsFinite(c.DragArea)
        && float.IsFinite(c.PlaningArea) && float.IsFinite(c.AirDragArea) && float.IsFinite(c.ChainMax)
        && float.IsFinite(c.LockShare) && float.IsFinite(c.LockLeast) && float.IsFinite(c.LockMost)
        && float.IsFinite(c.Stiffness) && float.IsFinite(c.Damping) && float.IsFinite(c.BreakForce) && float.IsFinite(c.BrakeForce);

    /// <summary>The chain's lock length now: share × the hatch's height over the sea, between least and most, never
    /// past the greatest length; a tow that names no share locks at its greatest length.</summary>
    private float LockLengthAt(Ocean ocean)
    {
        if (_ship is null || _slot < 0)
        {
            return _chainMax;
        }

        float height = MathF.Max(_ship.Py[_slot] - ocean.Height(_ship.WorldX(_slot)), 0f);
        float wanted = _made.LockShare > 0f ? Math.Clamp(_made.LockShare * height, _made.LockLeast, MathF.Max(_made.LockMost, _made.LockLeast)) : _chainMax;
        return MathF.Min(wanted, _chainMax);
    }

    private void End(ulong tick, bool broken)
    {
        _present = false;
        _broken = broken;
        _braking = _taut = false;
        _tension = 0f;
        _endTick = tick;
        _ship = null;
        _slot = -1;
    }

    /// <summary>The whole world moved by <paramref name="offsetX"/>: the body goes with it.</summary>
    public void Rebase(float offsetX) => _x += offsetX;

    /// <summary>One tick of the tow after the ships' tick. <paramref name="primary"/> is the ship now afloat in slot 0: a
    /// tow on a ship that is no longer there ends.</summary>
    public void Tick(ShipBody primary, ShipBody? secondary, Ocean ocean, float gravity, ulong tick)
    {
        if (!_present)
        {
            return;
        }

        ShipBody? ship = _ship;
        if (ship is null || (ship != primary && ship != secondary) || (ship.Flags[_slot] & PointFlags.Live) == 0)
        {
            End(tick, broken: false);
            return;
        }

        float shipMass = 0f;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if ((ship.Flags[g] & PointFlags.Live) != 0 && ship.InvMass[g] > 0f)
            {
                shipMass += 1f / ship.InvMass[g];
            }
        }

        float dt = SimulationConstants.TickSeconds / Substeps;
        float topX = ship.WorldX(_slot), topY = ship.Py[_slot], topVx = ship.Vx[_slot], topVy = ship.Vy[_slot];
        float mass = _made.Mass, size = MathF.Max(_made.Size, 0.1f);
        float pullX = 0f, pullY = 0f, tickPeak = 0f, tickStrain = 0f;
        bool taut = false, braking = false;
        for (int s = 0; s < Substeps; s++)
        {
            float sea = ocean.Height(_x);
            _immersion = Math.Clamp((sea - (_y - 0.5f * size)) / size, 0f, 1f);
            float fx = 0f, fy = -mass * gravity;
            fy += _immersion * _made.Volume * SimulationConstants.WaterDensity * gravity;
            float speed = MathF.Sqrt((_vx * _vx) + (_vy * _vy));
            float water = 0.5f * SimulationConstants.WaterDensity * _made.DragArea * _immersion;
            float air = 0.5f * ShipBody.AirDensity * AirDrag * _made.AirDragArea * (1f - _immersion);
            fx -= (water + air) * speed * _vx;
            fy -= (water + air) * speed * _vy;
            // A body dragged through the sea rides up on it, as a plough's share does.
            fy += PlaningLift * SimulationConstants.WaterDensity * _made.PlaningArea * _immersion * _vx * _vx;

            float dx = topX - _x, dy = topY - _y;
            float d = MathF.Sqrt((dx * dx) + (dy * dy));
            float tension = 0f;
            if (d > 1e-4f)
            {
                float ux = dx / d, uy = dy / d;
                float closing = ((topVx - _vx) * ux) + ((topVy - _vy) * uy);
                bool slipping = false;
                if (d > _length && _immersion > 0f && (!_locked || _length < _chainMax - 1e-3f))
                {
                    // In the sea the brake holds the drum (the lock is the brake clamped on): a pull past the brake
                    // slips it, and the chain runs out against it, pulling with the brake's force, up to the lock
                    // length while it runs and on to its greatest length once locked, where it stands on its last link.
                    float pull = (_made.Stiffness * (d - _length)) + (_made.Damping * closing);
                    if (pull > _made.BrakeForce)
                    {
                        _length = MathF.Min(d, _locked ? _chainMax : _lockLength);
                        slipping = braking = true;
                    }
                }
                else if (!_locked && d > _length)
                {
                    // A dry body runs the chain out freely.
                    _length = MathF.Min(d, _lockLength);
                }

                if (!_locked && _length >= _lockLength - 1e-3f)
                {
                    _length = _lockLength;
                    _locked = true;
                    _lockTick = tick + 1;
                }

                if (slipping)
                {
                    tension = _made.BrakeForce;
                    tickStrain = MathF.Max(tickStrain, tension);
                    taut = true;
                }
                else if (d > _length)
                {
                    // The links bear the stretch; the damping stands for the chain's give and sag (a chain that has
                    // just gone taut is still straightening its catenary), so it pulls on both ends but strains no link.
                    float strain = _made.Stiffness * (d - _length);
                    tickStrain = MathF.Max(tickStrain, strain);
                    tension = MathF.Max(strain + (_made.Damping * closing), 0f);
                    if (_immersion > 0f && (!_locked || _length < _chainMax - 1e-3f))
                    {
                        // Held by the brake short of its last link, the chain pulls no harder than the brake holds it.
                        tension = MathF.Min(tension, _made.BrakeForce);
                    }

                    taut |= tension > 0f;
                }

                fx += tension * ux;
                fy += tension * uy;
                pullX -= tension * ux * dt;
                pullY -= tension * uy * dt;
            }

            tickPeak = MathF.Max(tickPeak, tension);
            _tension = tension;
            _vx += fx / mass * dt;
            _vy += fy / mass * dt;
            _x += _vx * dt;
            _y += _vy * dt;
            if (tension > 0f && _wetTick != 0)
            {
                // An anchor that has bitten the sea ploughs it: on its taut chain (locked or braked) it skims the surface at most, with its
                // flukes in the water; the chain's steep pull never flings it up into the air to swing over the plane.
                float skim = ocean.Height(_x) + (0.5f * size);
                if (_y > skim)
                {
                    _y = skim;
                    _vy = MathF.Min(_vy, 0f);
                }
            }

            topX += topVx * dt;
            topY += topVy * dt;
        }

        if (_immersion > 0f && !_wet)
        {
            _wetTick = tick + 1;
        }

        _wet = _immersion > 0f;
        _taut = taut;
        _braking = braking;
        _peak = MathF.Max(_peak, tickPeak);
        if (shipMass > 0f)
        {
            ship.Pull(pullX / shipMass, pullY / shipMass);
        }

        if (tickStrain > _made.BreakForce)
        {
            End(tick + 1, broken: true);
        }
    }

    /// <summary>The tow as the game reads it, stamped by the caller.</summary>
    public TowState State(StateStamp stamp)
    {
        TowFlags flags = 0;
        if (_present)
        {
            flags |= TowFlags.Present;
            flags |= _wet ? TowFlags.Wet : 0;
            flags |= _locked ? TowFlags.Locked : 0;
            flags |= _braking ? TowFlags.Braking : 0;
            flags |= _taut ? TowFlags.Taut : 0;
        }

        flags |= _broken ? TowFlags.Broken : 0;
        float topX = _ship is { } ship ? ship.WorldX(_slot) : _x, topY = _ship is { } s ? s.Py[_slot] : _y;
        return new TowState
        {
            StructSize = 144, SchemaVersion = 1, Stamp = stamp, Flags = (uint)flags, Revision = _revision,
            ShipId = _made.ShipId, PointIndex = _revision == 0 ? 0xFFFFFFFF : _made.PointIndex, PointCount = _present ? 1u : 0u,
            Position = new Vec2 { X = _x, Y = _y }, Velocity = new Vec2 { X = _vx, Y = _vy }, Top = new Vec2 { X = topX, Y = topY },
            Length = _length, Tension = _tension, Peak = _peak, Immersion = _immersion, Stiffness = _made.Stiffness,
            HatchMass = _hatchMass, MadeTick = _madeTick, WetTick = _wetTick, LockTick = _lockTick, EndTick = _endTick,
        };
    }
}
