using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Held tools that act on the world every tick without reporting results: heat, water, forces; and the lift field,
// which is laid by a gesture and stays after it.
internal sealed partial class ToolEngine
{
    private const float HeatPerTick = 40f;
    private const float ZapHeat = 15f;
    /// <summary>Share of a point's difference from the spray's temperature taken a tick under the middle of the
    /// douser: a burning point (900°) is within a degree of it in under a second.</summary>
    private const float DouseShare = 0.15f;

    private void RunField(ToolId tool, ref HeldTool h)
    {
        if (h.Ending)
        {
            return;
        }

        ShipBody ship = Ship;
        float r = MathF.Max(0.25f, h.Radius);
        switch (tool)
        {
            case ToolId.HeatRay:
                // Enough heat sets combustible material alight.
                ship.Heat(h.X, h.Y, r, HeatPerTick * h.Strength);
                break;
            case ToolId.Douser:
                ship.Douse(h.X, h.Y, r, DouseShare);
                ship.AddWater(h.X, h.Y, r, 0.1f);
                ShipReach.Push(ship, h.X, h.Y, r, 0, -0.5f);
                break;
            case ToolId.Grab:
                ShipReach.Radial(ship, h.X, h.Y, r, -0.5f * h.Strength, 0);
                break;
            case ToolId.Swirl:
                ShipReach.Radial(ship, h.X, h.Y, r, 0, 0.6f * h.Strength);
                break;
            case ToolId.Tornado:
                _core.HoldTornado(h.X, h.Strength);
                ShipReach.Radial(ship, h.X, h.Y, 40f, -0.3f * h.Strength, 1.2f * h.Strength);
                ShipReach.Push(ship, h.X, h.Y, 40f, 0, 0.4f * h.Strength);
                break;
            case ToolId.AirPump:
                // Air pumped in drives the water out of the compartment and lifts it.
                ShipReach.Drain(ship, h.X, h.Y, 3f, 0.05f * h.Strength);
                ShipReach.Push(ship, h.X, h.Y, 3f, 0, 0.2f * h.Strength);
                break;
            case ToolId.Blower:
                ShipReach.Radial(ship, h.X, h.Y, r, 0.8f * h.Strength, 0);
                break;
            case ToolId.Zapper:
                // An arc heats the structure it jumps across and jolts it.
                ship.Heat(h.X, h.Y, r, ZapHeat);
                ShipReach.Radial(ship, h.X, h.Y, r, 0.3f * ((_tick & 1) == 0 ? 1 : -1), 0.3f);
                Arc(ship, h.X, h.Y, r);
                break;
        }
    }

    private readonly int[] _arcTargets = new int[ArcsPerTick];
    private DeterministicRandom _arcPick = new(0x2A9_C0DE_5EEDUL);
    private const int ArcsPerTick = 3;
    private const float ArcShortest = 0.3f;

    // Arcs jump from the zapper to up to three points of the hull within its reach, picked afresh every tick.
    private void Arc(ShipBody ship, float x, float y, float r)
    {
        float r2 = r * r;
        int seen = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            // A point under the tool itself would make an arc too short to see.
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y;
            if (!ShipReach.InReach(ship, g, x, y, r2) || dx * dx + dy * dy < ArcShortest * ArcShortest)
            {
                continue;
            }

            // Each point in reach is equally likely to be among the three.
            int k = seen < ArcsPerTick ? seen : _arcPick.NextInt(seen + 1);
            if (k < ArcsPerTick)
            {
                _arcTargets[k] = g;
            }

            seen++;
        }

        uint effectsShip = ReferenceEquals(ship, _core.PrimaryShip) ? 0u : 1u;
        for (int i = 0; i < Math.Min(seen, ArcsPerTick); i++)
        {
            int g = _arcTargets[i];
            _core.Effects.AddArc(effectsShip, x, y, ship.WorldX(g), ship.Py[g]);
        }
    }

    // One-shot tools without results of their own.
    private void RunOneShot(in ToolSample s)
    {
        ShipBody ship = Ship;
        switch (s.Tool)
        {
            case ToolId.Blast:
            {
                // A blast is a charge going off: its fireball is as big as what it blows away.
                float radius = MathF.Max(0.5f, s.Radius * 0.3f * s.Strength);
                ship.Blast(s.X, s.Y, radius, out _);
                _core.Effects.AddExplosion(ReferenceEquals(ship, _core.PrimaryShip) ? 0u : 1u, s.X, s.Y, radius, 1);
                break;
            }
            case ToolId.DustWave:
                ShipReach.Push(ship, s.X, s.Y, 60f, 2f * s.Strength, 0.5f * s.Strength);
                break;
        }
    }

    // A lift field is laid along the gesture, from where it began to where it was let go, and stays after it.
    // A tap (a gesture that hardly moved) takes away the field under it instead.
    private const float LeastFieldLength = 1f;

    private void RunLiftField(ref HeldTool h)
    {
        if (!h.Ending || h.Cancelled)
        {
            return;
        }

        float dx = h.X - h.StartX, dy = h.Y - h.StartY;
        if (dx * dx + dy * dy < LeastFieldLength * LeastFieldLength)
        {
            _core.RemoveLiftFieldAt(h.StartX, h.StartY);
            return;
        }

        _core.PlaceLiftField(new LiftField(h.StartX, h.StartY, h.X, h.Y, h.Strength));
    }
}
