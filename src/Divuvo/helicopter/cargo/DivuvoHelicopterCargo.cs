using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Helicopter;

// The delivery helicopter's cargo: each press lets a parcel go from the bay (no more often than every 0.45 s, at most
// eight in the air). The helicopter flies each one itself until its fall is steep enough, it is about to meet the ship
// or the sea, or it has fallen three seconds, and then hands it to the falling loads, which carry it on from there.
// A parcel handed over stays in the air here until the falling loads show it (or 0.6 s pass), so it never blinks out;
// the gap between the two pictures teaches the lead by which the next hand-over point is put ahead along the fall.
internal sealed class DivuvoHelicopterCargo
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterCargo(DivuvoHelicopter copter) => _copter = copter;

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct HeliCargo
    {
        public uint Kind;
        public Vector2 Position, Velocity;
        public float Angle, Age, Size, SentAge;
        public bool Sent, Kicked;
    }

    private readonly HeliCargo[] _heliCargo = new HeliCargo[MaxCargo];
    public const int MaxCargo = 8;
    public const uint CargoKind = 4;
    public const float DropSeconds = 0.45f;

    // The falling loads' parcel, as the helicopter draws it until the hand-over.
    private const float ParcelHalf = 0.9f;
    private static readonly Color32 ParcelEdge = new(35, 36, 40, 255), ParcelFace = new(58, 60, 66, 255);

    private int _heliCargoCount, _heliDrops, _heliDropsPending, _heliHandOvers, _heliKicked, _heliCargoLost;
    private float _heliDropClock = DropSeconds;
    private float _heliLead = StartLead, _heliLastSeam;
    private int _heliMatched;

    public const float StartLead = 0.06f, MaxLead = 0.25f, ShowWait = 0.6f;

    /// <summary>The learned lag, in seconds, between a hand-over and the falling loads' picture of the parcel.</summary>
    internal float Lead => _heliLead;

    internal int CargoInFlight => _heliCargoCount;

    /// <summary>Parcels let go from the bay.</summary>
    internal int Drops => _heliDrops;

    internal (int HandOvers, int Kicked, int Lost) CargoCounts => (_heliHandOvers, _heliKicked, _heliCargoLost);

    /// <summary>Parcels handed over whose picture the falling loads then showed.</summary>
    internal int Matched => _heliMatched;

    /// <summary>The drop presses of this frame: in flight a press waits out the drop pause (one remembered), then one
    /// parcel goes.</summary>
    internal void StepDrops(float dt, int presses)
    {
        _heliDropClock += MathF.Max(dt, 0f);
        if (_copter.State != DivuvoHelicopterState.Flying)
        {
            _heliDropsPending = 0;
            return;
        }

        presses += _heliDropsPending;
        _heliDropsPending = Math.Min(presses, 1);
        if (_heliDropClock >= DropSeconds && presses > 0)
        {
            _heliDropsPending = 0;
            DropFromHelicopter();
        }
    }

    /// <summary>One parcel from the bay with the bay's own velocity (the helicopter's, its turn, and a small push down).</summary>
    private void DropFromHelicopter()
    {
        if (_heliCargoCount >= MaxCargo)
        {
            return;
        }

        _heliDropClock = 0f;
        Vector2 bay = _copter.Flight.LocalToWorld(_copter.Kind.Bay * _copter.Scale);
        Vector2 r = bay - _copter.Flight.Position;
        float w = _copter.Flight.AngularVelocity;
        _heliCargo[_heliCargoCount++] = new HeliCargo
        {
            Kind = CargoKind, Position = bay, Velocity = new Vector2(_copter.Flight.Velocity.X - (w * r.Y), _copter.Flight.Velocity.Y + (w * r.X) - 2f),
            Angle = _copter.Flight.Angle, Size = DivuvoHelicopterDrop.Size(CargoKind),
        };
        _heliDrops++;
        _copter.Neighbours?.FlightDrop(_copter.Ship.OverShipTop(bay.X));
        _copter.Audio?.PlayBay();
    }

    /// <summary>Flies the parcels in the air and hands each over once its fall fits, it meets something soon or it
    /// has fallen 3 s; an unhanded one is given up 30 m under the sea or after 8 s.</summary>
    internal void StepCargo(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        float settle = MathF.Exp(-dt / 0.15f);
        for (int i = _heliCargoCount - 1; i >= 0; i--)
        {
            ref HeliCargo c = ref _heliCargo[i];
            c.Age += dt;
            c.Velocity.Y -= DivuvoHelicopterDrop.FallAcceleration(c.Kind) * dt;
            c.Angle *= settle;
            c.Position += c.Velocity * dt;
            if (c.Sent)
            {
                c.SentAge += dt;
                if (_copter.Neighbours is { } loads && loads.ParcelShownNear(c.Position, (0.6f * c.Size) + 2f, out Vector2 shown))
                {
                    Vector2 l = shown - c.Position;
                    float w = MathF.Max(1f, c.Velocity.Length());
                    _heliLead = Math.Clamp(_heliLead - (0.5f * Vector2.Dot(l, c.Velocity) / w / w), 0f, MaxLead);
                    _heliLastSeam = l.Length();
                    _heliMatched++;
                    RemoveCargo(i);
                }
                else if (c.SentAge > ShowWait)
                {
                    RemoveCargo(i);
                }

                continue;
            }

            bool fits = DivuvoHelicopterDrop.Fits(c.Velocity);
            if ((fits || CargoMeetsSoon(c, _heliLead + 0.18f) || c.Age > 3f) && SendCargo(ref c, kick: !fits))
            {
                c.SentAge = 0f;
            }
            else if (c.Position.Y < _copter.SeaAt(c.Position.X) - 30f || c.Age > 8f)
            {
                _heliCargoLost++;
                RemoveCargo(i);
            }
        }
    }

    /// <summary>Whether the parcel's fall meets the ship's top (within its reach) or the sea within <paramref name="seconds"/>.</summary>
    private bool CargoMeetsSoon(in HeliCargo cargo, float seconds)
    {
        float a = DivuvoHelicopterDrop.FallAcceleration(cargo.Kind), reach = DivuvoHelicopterDrop.Reach(cargo.Kind);
        for (float t = 0f; t <= seconds + 1e-4f; t += 0.03f)
        {
            float x = cargo.Position.X + (cargo.Velocity.X * t), y = cargo.Position.Y + (cargo.Velocity.Y * t) - (a * t * t / 2f);
            if (_copter.Ship.ShipTopAt(x) >= y - reach || _copter.SeaAt(x) >= y - (cargo.Size / 2f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The hand-over to the falling loads, with a fall the load word can hold (steepened when
    /// <paramref name="kick"/>); false when it cannot be packed or the falling loads refuse it.</summary>
    private bool SendCargo(ref HeliCargo cargo, bool kick)
    {
        Vector2 v = kick ? DivuvoHelicopterDrop.Nearest(cargo.Velocity) : cargo.Velocity;
        float a = DivuvoHelicopterDrop.FallAcceleration(cargo.Kind), lead = _heliLead;
        // Handed over where the parcel will be once the falling loads show it, unless by then it would already be on the ship.
        Vector2 ahead = cargo.Position + (v * lead) - new Vector2(0f, a * lead * lead / 2f);
        float c = _copter.Ship.ShipTopAt(ahead.X) >= ahead.Y - DivuvoHelicopterDrop.Reach(cargo.Kind) ? 0f : lead;
        Vector2 start = cargo.Position + (v * c) - new Vector2(0f, a * c * c / 2f);
        Vector2 handed = new(v.X, v.Y - (a * c));
        if (!DivuvoHelicopterDrop.Fits(handed))
        {
            handed = DivuvoHelicopterDrop.Nearest(handed);
        }

        if (!DivuvoHelicopterDrop.TryEncode(cargo.Kind, start, handed, out _, out _) || _copter.Neighbours is not { } loads || !loads.DropParcel(start, handed))
        {
            return false;
        }

        if (kick)
        {
            cargo.Velocity = v;
            cargo.Kicked = true;
            _heliKicked++;
        }

        cargo.Sent = true;
        _heliHandOvers++;
        loads.ParcelHandedOver(start);
        return true;
    }

    /// <summary>Removes a parcel, keeping the order of the drops.</summary>
    private void RemoveCargo(int index)
    {
        for (int i = index; i < _heliCargoCount - 1; i++)
        {
            _heliCargo[i] = _heliCargo[i + 1];
        }

        _heliCargoCount--;
        _heliCargo[_heliCargoCount] = default;
    }

    private readonly Vector2[] _parcelPlaces = new Vector2[MaxCargo];

    /// <summary>Where each parcel in the air is now, in the order they were dropped: the sea beasts watch them all.</summary>
    internal ReadOnlyMemory<Vector2> ParcelPlaces()
    {
        for (int i = 0; i < _heliCargoCount; i++)
        {
            _parcelPlaces[i] = _heliCargo[i].Position;
        }

        return new ReadOnlyMemory<Vector2>(_parcelPlaces, 0, _heliCargoCount);
    }

    internal void ForgetCargo()
    {
        Array.Clear(_heliCargo);
        _heliCargoCount = 0;
        _heliDropsPending = 0;
        _heliDropClock = DropSeconds;
    }

    internal void RebaseCargo(float offset)
    {
        for (int i = 0; i < _heliCargoCount; i++)
        {
            _heliCargo[i].Position.X += offset;
        }
    }

    /// <summary>The parcels in the air, drawn as the falling loads draw them, on the cargo layer; a parcel leaving the
    /// bay grows from 0.55 of its size to its whole size in its first 0.12 s.</summary>
    internal void DrawCargo(DivuvoHelicopterView view)
    {
        for (int i = 0; i < _heliCargoCount; i++)
        {
            ref readonly HeliCargo c = ref _heliCargo[i];
            float grown = 0.55f + (0.45f * Math.Clamp(c.Age / 0.12f, 0f, 1f));
            var half = new Vector2(ParcelHalf, 0.7f * ParcelHalf) * grown;
            view.AddCargo(c.Position, half, c.Angle, ParcelEdge);
            view.AddCargo(c.Position, half - new Vector2(0.15f), c.Angle, ParcelFace);
        }
    }

    internal string DescribeCargo() => string.Format(CultureInfo.InvariantCulture, "cargo={0} drops={1} handed={2} kicked={3} lost={4} pending={5} clock={6:0.00} lead={7:0.000} matched={8} seam={9:0.00}",
        _heliCargoCount, _heliDrops, _heliHandOvers, _heliKicked, _heliCargoLost, _heliDropsPending, _heliDropClock, _heliLead, _heliMatched, _heliLastSeam);
}
