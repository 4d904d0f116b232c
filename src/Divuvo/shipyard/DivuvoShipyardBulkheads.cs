using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Shipyard;

/// <summary>
/// The watch on the bulkhead breakers of the player's own ship at sea. While the hull is whole its doors stay shut and
/// its compartments keep it afloat; once it has broken into two large pieces every breaker is switched off, the doors
/// open, and the pieces flood and go down instead of floating on for ever on the air of their sealed holds.
/// </summary>
internal sealed class DivuvoShipyardBulkheads
{
    /// <summary>Seconds between two looks at the hull.</summary>
    public const double LookSeconds = 0.2;

    /// <summary>Share of the hull points at load a piece needs to count as large; never fewer than
    /// <see cref="PieceLeast"/> points.</summary>
    public const double PieceShare = 0.15;

    public const int PieceLeast = 8;

    private readonly Func<string?> _loadedShipId;
    private readonly Func<ShipyardHullPieces?> _hull;
    private readonly List<int> _breakers = new();
    private int _breaker = -1;
    private int _opened;
    private ulong _session;
    private double _lookedAt = double.NegativeInfinity;

    /// <param name="loadedShipId">The catalogue id of the ship at sea.</param>
    /// <param name="hull">The hull's pieces now, or none when the points cannot be read.</param>
    public DivuvoShipyardBulkheads(Func<string?> loadedShipId, Func<ShipyardHullPieces?> hull)
    {
        _loadedShipId = loadedShipId;
        _hull = hull;
    }

    /// <summary>2 once the breakers were switched off for this ship, 1 while it has a breaker, else 0.</summary>
    public int State => _opened == 1 ? 2 : _breaker >= 0 ? 1 : 0;

    /// <summary>The control indexes of the breakers found on the ship.</summary>
    internal IReadOnlyList<int> Breakers => _breakers;

    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (frame.Snapshot is not { } snapshot
            || !string.Equals(_loadedShipId(), DivuvoShipyard.PlayerShipId, StringComparison.Ordinal))
        {
            return;
        }

        // Compared, not told: the yard's own steps run it early in the frame, before the list hears of a new session,
        // and the breakers found on the last session's ship are not this one's.
        if (snapshot.SessionId != _session)
        {
            _session = snapshot.SessionId;
            _opened = 0;
            _lookedAt = double.NegativeInfinity;
            _breaker = FindBreakers(snapshot.ElectricalControlDescriptors, _breakers);
        }

        if (_opened == 1 || _breaker < 0 || frame.Clock - _lookedAt < LookSeconds)
        {
            return;
        }

        _lookedAt = frame.Clock;
        if (_hull() is not { } hull || !InPieces(hull, out int first, out int second))
        {
            return;
        }

        Result result = Result.Ok;
        foreach (int index in _breakers)
        {
            Result r = frame.Commands?.SubmitElectricalControl(index, 0f) ?? Result.InvalidState;
            // A queued switch is as good as a done one; the first real refusal is the one reported.
            if (result is Result.Ok or Result.ElectricalCommandPending)
            {
                result = r;
            }
        }

        _opened = 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_SHIPYARD_BULKHEADS breaker_off pieces={0} first={1} second={2} hull={3} breakers={4} result={5}",
            hull.Pieces, first, second, hull.HullAtLoad, _breakers.Count, result));
    }

    /// <summary>The control indexes of the first ship's bulkhead breakers into <paramref name="found"/>; the first,
    /// or -1 when there is none.</summary>
    public static int FindBreakers(ReadOnlySpan<ElectricalControlDescriptor> descriptors, List<int> found)
    {
        found.Clear();
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (descriptors[i].ShipId == 0 && descriptors[i].Kind == ElectricalControlKind.Switch
                && NativeElectricalValidation.IsBulkheadBreaker(descriptors[i].InstanceId))
            {
                found.Add(i);
            }
        }

        return found.Count > 0 ? found[0] : -1;
    }

    /// <summary>The hull points of its two largest large pieces; true when there are two.</summary>
    public static bool InPieces(ShipyardHullPieces hull, out int first, out int second)
    {
        first = 0;
        second = 0;
        if (hull.HullAtLoad <= 0)
        {
            return false;
        }

        int least = Math.Max(PieceLeast, (int)Math.Ceiling(PieceShare * hull.HullAtLoad));
        int n = Math.Min(hull.PointCount, Math.Min(hull.Parents.Length, hull.HullPerRoot.Length));
        for (int i = 0; i < n; i++)
        {
            int size = hull.HullPerRoot[i];
            if (hull.Parents[i] != i || size < least)
            {
                continue;
            }

            if (size > first)
            {
                second = first;
                first = size;
            }
            else if (size > second)
            {
                second = size;
            }
        }

        return second > 0;
    }
}
