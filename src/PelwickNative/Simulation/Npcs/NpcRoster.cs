using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Npcs;

/// <summary>
/// The people and furniture placed on the ships, sixteen at most. Each is a small rigid body: loose it falls at the
/// world's gravity and drifts with the sea, where it floats by its density; once its feet come down on a ship's
/// structure it stands there and goes wherever that point of the hull goes, until the point is destroyed or sinks
/// deep under it. Commands are answered at once under the roster's lock (the game's thread and the worker thread
/// both reach it), so a spawn refused for a full roster or a missing ship is refused to the caller, not later.
/// </summary>
public sealed class NpcRoster
{
    public const int Capacity = 16;
    public const float HumanHeight = 1.75f;
    public const float HumanWidth = 0.5f;
    public const float FurnitureSize = 0.9f;
    /// <summary>Seconds a removed NPC takes to fade out; its slot is free after that.</summary>
    public const float DepartSeconds = 0.5f;
    /// <summary>A person with air in the lungs is a little lighter than sea water; a wooden piece much lighter.</summary>
    public const float HumanDensity = 985f;
    public const float FurnitureDensity = 600f;
    /// <summary>How far a falling body may sink into a deck within one tick and still be caught by it (m), and how high
    /// a step it climbs while standing.</summary>
    private const float CatchDepth = 0.35f;
    /// <summary>Water drag on a body in the sea, per second, at full immersion.</summary>
    private const float WaterDrag = 1.2f;
    /// <summary>The upward pull of a person swimming for the surface, m/s².</summary>
    private const float SwimLift = 1.5f;

    private readonly Npc[] _npcs = new Npc[Capacity];
    private readonly object _lock = new();
    private ulong _nextIncarnation = 1;
    private ulong _lastSubmitted;
    private ulong _lastApplied;
    private uint _current = uint.MaxValue;

    /// <summary>The NPC the last placement, move or turn named; all ones when none is placed.</summary>
    public uint Current
    {
        get
        {
            lock (_lock)
            {
                return _current;
            }
        }
    }

    /// <summary>A copy of one slot.</summary>
    public Npc this[int id]
    {
        get
        {
            lock (_lock)
            {
                return _npcs[id];
            }
        }
    }

    /// <summary>Slots in use, departing ones included.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (ref readonly Npc npc in _npcs.AsSpan())
                {
                    n += npc.Used ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <summary>Applies one NPC command. Refusals are <see cref="Result.InvalidState"/> with the reason (a full roster,
    /// no such ship, no such NPC); a malformed command is <see cref="Result.InvalidArgument"/>.</summary>
    public Result Submit(in NpcCommand command, Func<uint, ShipBody?> shipById, out string reason)
    {
        reason = "";
        lock (_lock)
        {
            _lastSubmitted = Math.Max(_lastSubmitted, command.RequestId);
        }

        var type = (NpcCommandType)command.CommandType;
        if (type is < NpcCommandType.SpawnHuman or > NpcCommandType.SpawnFurniture)
        {
            reason = "unknown command type " + command.CommandType;
            return Result.InvalidArgument;
        }

        bool placing = type is NpcCommandType.SpawnHuman or NpcCommandType.SpawnFurniture or NpcCommandType.Relocate;
        if (placing && (!float.IsFinite(command.WorldX) || !float.IsFinite(command.WorldY)
            || MathF.Abs(command.WorldX) > SimulationConstants.WorldSpanX * 0.5f))
        {
            reason = "the position is not in the world";
            return Result.InvalidArgument;
        }

        if (placing && shipById(command.TargetShipId) is null)
        {
            reason = "ship " + command.TargetShipId + " is not afloat";
            return Result.InvalidState;
        }

        lock (_lock)
        {
            Result answer = type switch
            {
                // A furniture spawn whose NPC id carries a load word is a falling load: the game flies it and crushes
                // the hull with it once it is taken here, in turn with the other NPC commands; it places no NPC.
                NpcCommandType.SpawnFurniture when command.NpcId != uint.MaxValue => Result.Ok,
                NpcCommandType.SpawnHuman => Spawn(NpcKind.Human, command, out reason),
                NpcCommandType.SpawnFurniture => Spawn(NpcKind.Furniture, command, out reason),
                _ => Act(type, command, out reason),
            };
            if (answer == Result.Ok)
            {
                _lastApplied = Math.Max(_lastApplied, command.RequestId);
            }

            return answer;
        }
    }

    private Result Spawn(NpcKind kind, in NpcCommand command, out string reason)
    {
        reason = "";
        for (int id = 0; id < Capacity; id++)
        {
            if (_npcs[id].Used)
            {
                continue;
            }

            _npcs[id] = new Npc
            {
                Used = true, Kind = kind, Motion = NpcMotion.Loose, ShipId = command.TargetShipId,
                X = command.WorldX, Y = command.WorldY, Facing = 1, SupportSlot = -1, Incarnation = _nextIncarnation++,
            };
            _current = (uint)id;
            return Result.Ok;
        }

        reason = Capacity + " NPCs are placed already";
        return Result.InvalidState;
    }

    private Result Act(NpcCommandType type, in NpcCommand command, out string reason)
    {
        reason = "";
        uint id = command.NpcId < Capacity ? command.NpcId : _current;
        if (id >= Capacity || !_npcs[id].Used || _npcs[id].Departing)
        {
            reason = "NPC " + (id >= Capacity ? "none" : id.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " is not placed";
            return Result.InvalidState;
        }

        ref Npc npc = ref _npcs[id];
        switch (type)
        {
            case NpcCommandType.Relocate:
                npc.X = command.WorldX;
                npc.Y = command.WorldY;
                npc.Vx = 0f;
                npc.Vy = 0f;
                npc.ShipId = command.TargetShipId;
                npc.Motion = NpcMotion.Loose;
                npc.SupportSlot = -1;
                break;
            case NpcCommandType.Turnaround:
                npc.Facing = (sbyte)-npc.Facing;
                break;
            case NpcCommandType.Remove:
                npc.Departing = true;
                npc.DepartLeft = DepartSeconds;
                break;
        }

        _current = id;
        return Result.Ok;
    }

    /// <summary>One tick: loose bodies fall and float, standing ones ride their deck, removals fade.</summary>
    public void Tick(ShipBody primary, ShipBody? secondary, Ocean ocean, float gravity, float dt)
    {
        lock (_lock)
        {
            for (int id = 0; id < Capacity; id++)
            {
                ref Npc npc = ref _npcs[id];
                if (!npc.Used)
                {
                    continue;
                }

                if (npc.Departing)
                {
                    npc.DepartLeft -= dt;
                    if (npc.DepartLeft <= 0f)
                    {
                        npc = default;
                        _current = _current == (uint)id ? FirstPlaced() : _current;
                        continue;
                    }
                }

                ShipBody? ship = npc.ShipId == 0 ? primary : npc.ShipId == 1 ? secondary : null;
                if (npc.Motion == NpcMotion.Standing && (ship is null || !Ride(ref npc, ship, ocean)))
                {
                    npc.Motion = NpcMotion.Loose;
                    npc.SupportSlot = -1;
                }

                if (npc.Motion == NpcMotion.Loose)
                {
                    Fall(ref npc, ship, ocean, gravity, dt);
                }
            }
        }
    }

    /// <summary>Carries a standing body with the point under it; false when that point is gone or the deck went so far
    /// under the sea that the body comes away from it.</summary>
    private static bool Ride(ref Npc npc, ShipBody ship, Ocean ocean)
    {
        int g = npc.SupportSlot;
        if (g < 0 || !IsFloor(ship, g))
        {
            return false;
        }

        float x = ship.WorldX(g) + npc.SupportDx;
        float y = ship.Py[g] + ship.CellSize * 0.5f;
        int above = ship.SlotAbove(g);
        bool flooded = (ship.Flags[above] & PointFlags.Live) != 0 && !ship.IsSolidSlot(above)
            ? ship.Water[above] > Share(npc.Kind)
            : ocean.Height(x) - y > Height(npc.Kind) * Share(npc.Kind);
        if (flooded)
        {
            // Afloat on a sunken or flooded deck: it floats off with the deck's motion.
            return false;
        }

        npc.X = x;
        npc.Y = y;
        npc.Vx = ship.Vx[g];
        npc.Vy = ship.Vy[g];
        return true;
    }

    private static void Fall(ref Npc npc, ShipBody? ship, Ocean ocean, float gravity, float dt)
    {
        float height = Height(npc.Kind);
        float immersed = Math.Clamp((ocean.Height(npc.X) - npc.Y) / height, 0f, 1f);
        if (immersed > 0f && ship is not null && HoldWater(ship, npc.X, npc.Y + 0.25f) is float hold)
        {
            // Inside the hull it is the hold's own water that carries it, not the sea outside.
            immersed = hold;
        }

        float lift = immersed * SimulationConstants.WaterDensity / Density(npc.Kind);
        // A person under water swims for the surface; it floats by its own buoyancy once its head is out.
        float swim = npc.Kind == NpcKind.Human && immersed >= 1f ? SwimLift : 0f;
        npc.Vy += (gravity * (lift - 1f) + swim) * dt;
        float keep = MathF.Exp(-WaterDrag * immersed * dt);
        npc.Vx *= keep;
        npc.Vy *= keep;
        float oldY = npc.Y;
        npc.X = Math.Clamp(npc.X + npc.Vx * dt, -SimulationConstants.WorldSpanX * 0.5f, SimulationConstants.WorldSpanX * 0.5f);
        npc.Y += npc.Vy * dt;
        if (ship is not null && npc.Vy <= 0f && TryLand(ref npc, ship, oldY))
        {
            npc.Motion = NpcMotion.Standing;
        }
    }

    /// <summary>Finds the highest floor point under the body's feet that its fall this tick crossed.</summary>
    private static bool TryLand(ref Npc npc, ShipBody ship, float oldY)
    {
        ref readonly ShipTelemetry t = ref ship.Telemetry;
        float half = ship.CellSize * 0.5f;
        if (npc.X < t.BoundsMinX - half || npc.X > t.BoundsMaxX + half || npc.Y > t.BoundsMaxY + half + CatchDepth || oldY < t.BoundsMinY)
        {
            return false;
        }

        float reach = half * 1.5f;
        int best = -1;
        float bestTop = float.NegativeInfinity;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float top = ship.Py[g] + half;
            if (top <= bestTop || top < npc.Y - CatchDepth || top > oldY + CatchDepth || MathF.Abs(ship.WorldX(g) - npc.X) > reach || !IsFloor(ship, g))
            {
                continue;
            }

            best = g;
            bestTop = top;
        }

        if (best < 0)
        {
            return false;
        }

        npc.SupportSlot = best;
        npc.SupportDx = Math.Clamp(npc.X - ship.WorldX(best), -half, half);
        npc.Y = bestTop;
        npc.Vx = ship.Vx[best];
        npc.Vy = ship.Vy[best];
        return true;
    }

    /// <summary>The water share of the interior space at (x, y) when the point nearest it is one; null outside the hull
    /// or next to structure.</summary>
    private static float? HoldWater(ShipBody ship, float x, float y)
    {
        ref readonly ShipTelemetry t = ref ship.Telemetry;
        if (x < t.BoundsMinX || x > t.BoundsMaxX || y < t.BoundsMinY || y > t.BoundsMaxY)
        {
            return null;
        }

        float reach = ship.CellSize * 0.75f, best = reach * reach;
        int nearest = -1;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y, d = dx * dx + dy * dy;
            if (d < best && (ship.Flags[g] & (PointFlags.Live | PointFlags.Destroyed)) == PointFlags.Live)
            {
                best = d;
                nearest = g;
            }
        }

        return nearest >= 0 && !ship.IsSolidSlot(nearest) ? Math.Clamp(ship.Water[nearest], 0f, 1f) : null;
    }

    /// <summary>A point that holds a body up: live, not destroyed, and solid (an interior space is air).</summary>
    private static bool IsFloor(ShipBody ship, int g) =>
        (ship.Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) == PointFlags.Live && ship.IsSolidSlot(g);

    private uint FirstPlaced()
    {
        for (int id = 0; id < Capacity; id++)
        {
            if (_npcs[id].Used && !_npcs[id].Departing)
            {
                return (uint)id;
            }
        }

        return uint.MaxValue;
    }

    /// <summary>The world moved by <paramref name="offsetX"/>: loose bodies move with it (standing ones ride their ship).</summary>
    public void Rebase(float offsetX)
    {
        lock (_lock)
        {
            for (int id = 0; id < Capacity; id++)
            {
                _npcs[id].X += _npcs[id].Used ? offsetX : 0f;
            }
        }
    }

    /// <summary>Writes the roster into a snapshot: one body quad per NPC, its identity, the current NPC and its status,
    /// the request ids, and each ship's count.</summary>
    public void Publish(SimulationSnapshot s)
    {
        lock (_lock)
        {
            int quads = 0;
            s.NpcCountPrimary = 0;
            s.NpcCountSecondary = 0;
            for (int id = 0; id < Capacity; id++)
            {
                ref readonly Npc npc = ref _npcs[id];
                if (!npc.Used)
                {
                    continue;
                }

                s.NpcQuadBuffer[quads] = QuadOf((uint)id, npc);
                s.NpcIdentityBuffer[quads] = new PublishedNpcIdentity { NpcId = (uint)id, ShipId = npc.ShipId, Incarnation = npc.Incarnation };
                quads++;
                if (npc.ShipId == 0)
                {
                    s.NpcCountPrimary++;
                }
                else
                {
                    s.NpcCountSecondary++;
                }
            }

            s.NpcQuadCount = quads;
            s.NpcCurrent = _current;
            s.NpcStatus = _current < Capacity ? StatusOf(_npcs[_current]) : NpcStatus.Empty;
            s.NpcLastSubmittedRequestId = _lastSubmitted;
            s.NpcLastAppliedRequestId = _lastApplied;
        }
    }

    private static NpcStatus StatusOf(in Npc npc) =>
        !npc.Used ? NpcStatus.Empty : npc.Departing ? NpcStatus.Departing : npc.Motion == NpcMotion.Standing ? NpcStatus.Constrained : NpcStatus.Free;

    private static NpcRenderQuad QuadOf(uint id, in Npc npc)
    {
        float h = Height(npc.Kind);
        float w = (npc.Kind == NpcKind.Human ? HumanWidth : FurnitureSize) * 0.5f;
        float left = npc.X - w, right = npc.X + w, bottom = npc.Y, top = npc.Y + h;
        bool mirrored = npc.Facing < 0;
        float fade = npc.Departing ? Math.Clamp(npc.DepartLeft / DepartSeconds, 0f, 1f) : 1f;
        return new NpcRenderQuad
        {
            NpcId = id, QuadOrdinal = 0,
            TopLeftX = left, TopLeftY = top, BottomLeftX = left, BottomLeftY = bottom,
            TopRightX = right, TopRightY = top, BottomRightX = right, BottomRightY = bottom,
            UvLeft = mirrored ? 1f : 0f, UvRight = mirrored ? 0f : 1f, UvBottom = 0f, UvTop = 1f,
            LightTopLeft = 1f, LightBottomLeft = 1f, LightTopRight = 1f, LightBottomRight = 1f,
            PlaneId = (float)npc.Kind, Alpha = fade, HighlightAlpha = 0f, RemovalProgress = 1f - fade,
            ShipId = npc.ShipId,
        };
    }

    public static float Height(NpcKind kind) => kind == NpcKind.Human ? HumanHeight : FurnitureSize;

    private static float Density(NpcKind kind) => kind == NpcKind.Human ? HumanDensity : FurnitureDensity;

    /// <summary>The share of its height a body floats under water at.</summary>
    private static float Share(NpcKind kind) => Density(kind) / SimulationConstants.WaterDensity;

    /// <summary>Empties the roster (a new world).</summary>
    public void Clear()
    {
        lock (_lock)
        {
            Array.Clear(_npcs);
            _current = uint.MaxValue;
        }
    }
}
