using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// With two ships afloat a tool works on the one under it: the ship with a point nearest the tool, when one is near
// enough to count as under it; otherwise the ship the sample names, when that ship is afloat, else the primary.
internal sealed partial class ToolEngine
{
    /// <summary>How near (m) a ship's point must be for the ship to count as under the tool.</summary>
    private const float UnderReach = 6f;

    private uint PickShip(float x, float y, uint named)
    {
        ShipBody? second = _core.SecondaryShip;
        if (second is null)
        {
            return 0;
        }

        float primary = NearestDistanceSquared(_core.PrimaryShip, x, y);
        float secondary = NearestDistanceSquared(second, x, y);
        float reach = UnderReach * UnderReach;
        if (primary <= reach || secondary <= reach)
        {
            return secondary < primary ? 1u : 0u;
        }

        return named == 1 ? 1u : 0u;
    }

    private void UseShip(uint shipId)
    {
        _shipId = shipId == 1 && _core.SecondaryShip is not null ? 1u : 0u;
        Events.SubjectShip = _shipId;
    }

    private static float NearestDistanceSquared(ShipBody ship, float x, float y)
    {
        float best = float.MaxValue;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (!ShipReach.IsLive(ship, g))
            {
                continue;
            }

            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y;
            best = MathF.Min(best, dx * dx + dy * dy);
        }

        return best;
    }
}
