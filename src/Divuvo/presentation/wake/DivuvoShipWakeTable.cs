/*
 * Turns the table's JSON text into lookups by ship id and feel id. Parse is the way in, since the
 * constructor is private: it reads the feels first, then the yard settings and the ships, because
 * both of those name a feel that must already be known. Small readers at the end of the class
 * fetch one field each and throw if it is absent or of the wrong kind, so a table exists only once
 * its whole text has been read. After that, TryResolve and TryGetFeel only look things up.
 */
using System.Text.Json;

namespace Divuvo.Presentation;

/// <summary>
/// The ship wake emitter table (resource "Vfx/ship_wake_emitters"): the feels, the shipyard's settings and one
/// entry per catalogue ship that leaves a wake. Validated completely when read; a broken rule throws naming
/// the item and the field.
/// </summary>
public sealed class DivuvoShipWakeTable
{
    public const string ResourcePath = "Vfx/ship_wake_emitters";

    private readonly Dictionary<string, DivuvoShipWakeFeel> _feels;
    private readonly Dictionary<string, DivuvoShipWakeShip> _ships;

    private DivuvoShipWakeTable(Dictionary<string, DivuvoShipWakeFeel> feels, Dictionary<string, DivuvoShipWakeShip> ships, YardSettings yard)
    {
        _feels = feels;
        _ships = ships;
        Yard = yard;
    }

    /// <summary>What a shipyard-built ship gets: its feel, the weak and strong shares and the screw radius.</summary>
    public readonly record struct YardSettings(string Feel, float Weak, float Strong, float Radius);

    public YardSettings Yard { get; }

    public int ShipCount => _ships.Count;

    public bool TryGetFeel(string id, out DivuvoShipWakeFeel feel) => _feels.TryGetValue(id, out feel!);

    /// <summary>The entry of <paramref name="shipId"/> and its feel; false when the ship leaves no wake.</summary>
    public bool TryResolve(string shipId, out DivuvoShipWakeShip ship, out DivuvoShipWakeFeel feel)
    {
        // Set first because the && below skips the feel lookup when the ship is unknown, and an
        // out parameter must still get a value.
        feel = null!;
        // A null id is replaced because a dictionary throws on a null key. Once the ship is found,
        // its feel is found too, since Parse refuses a ship whose feel is not in the table.
        return _ships.TryGetValue(shipId ?? "", out ship!) && _feels.TryGetValue(ship.Feel, out feel!);
    }

    public static DivuvoShipWakeTable Parse(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        // Elements are views into the document, which is disposed when Parse returns, so
        // everything kept must be copied out before then.
        JsonElement root = document.RootElement;
        // Ordinal comparison makes ids case-sensitive: "Slow" and "slow" would be two feels.
        var feels = new Dictionary<string, DivuvoShipWakeFeel>(StringComparer.Ordinal);
        foreach (JsonElement f in Array(root, "feels", "table"))
        {
            string id = Text(f, "id", "feel");
            var feel = new DivuvoShipWakeFeel(id, Positive(f, "emitRate", id), Positive(f, "bubbleLife", id), Positive(f, "bubbleSize", id),
                NonNegative(f, "spread", id), NonNegative(f, "rise", id), NonNegative(f, "throw", id));
            // TryAdd refuses a repeated id, where the indexer would silently let the later entry
            // replace the earlier one.
            if (!feels.TryAdd(id, feel))
            {
                throw new InvalidOperationException("Ship wake table: feel '" + id + "' appears twice");
            }
        }
        JsonElement yardElement = Member(root, "yardSettings", "table");
        var yard = new YardSettings(Text(yardElement, "feel", "yardSettings"), NonNegative(yardElement, "weak", "yardSettings"),
            NonNegative(yardElement, "strong", "yardSettings"), Positive(yardElement, "radius", "yardSettings"));
        if (!feels.ContainsKey(yard.Feel))
        {
            throw new InvalidOperationException("Ship wake table: yardSettings.feel '" + yard.Feel + "' names no feel");
        }
        var ships = new Dictionary<string, DivuvoShipWakeShip>(StringComparer.Ordinal);
        foreach (JsonElement s in Array(root, "ships", "table"))
        {
            string id = Text(s, "shipId", "ship");
            string feel = Text(s, "feel", id);
            if (!feels.ContainsKey(feel))
            {
                throw new InvalidOperationException("Ship wake table: ship '" + id + "' field feel names no feel '" + feel + "'");
            }
            var emitters = new List<DivuvoShipWakeEmitter>();
            // An empty list passes, giving a ship with no emitters.
            foreach (JsonElement e in Array(s, "emitters", id))
            {
                // The line is optional: absent or not a list, it becomes an empty array. ToArray
                // reads the numbers at once, while the document is still open.
                float[] line = e.TryGetProperty("line", out JsonElement l) && l.ValueKind == JsonValueKind.Array
                    ? l.EnumerateArray().Select(v => v.GetSingle()).ToArray()
                    : [];
                // Errors name the ship's id, as emitters have none of their own. Absent paddles
                // count as 0.
                emitters.Add(new DivuvoShipWakeEmitter(Text(e, "kind", id), Number(e, "x", id), Number(e, "y", id), Positive(e, "radius", id),
                    NonNegative(e, "share", id), e.TryGetProperty("paddles", out JsonElement p) ? p.GetInt32() : 0, line));
            }
            // The cast drops any fraction, so a width of 64.5 is kept as 64.
            var ship = new DivuvoShipWakeShip(id, feel, (int)Positive(s, "gridWidth", id), (int)Positive(s, "gridHeight", id), emitters);
            if (!ships.TryAdd(id, ship))
            {
                throw new InvalidOperationException("Ship wake table: ship '" + id + "' appears twice");
            }
        }
        return new DivuvoShipWakeTable(feels, ships, yard);
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws its own error on anything but an
    /// object. A field holding JSON null counts as present here and is turned away by the callers'
    /// kind checks.
    /// </summary>
    private static JsonElement Member(JsonElement e, string name, string item) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v)
            ? v
            : throw new InvalidOperationException("Ship wake table: " + item + " has no field " + name);

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string item)
    {
        JsonElement v = Member(e, name, item);
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new InvalidOperationException("Ship wake table: " + item + " field " + name + " is not a list");
    }

    private static string Text(JsonElement e, string name, string item)
    {
        JsonElement v = Member(e, name, item);
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new InvalidOperationException("Ship wake table: " + item + " field " + name + " is not a non-empty text");
    }

    private static float Number(JsonElement e, string name, string item)
    {
        JsonElement v = Member(e, name, item);
        // The finite check catches numbers too large for a float: 1e39 is valid JSON but reads as
        // infinity.
        return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new InvalidOperationException("Ship wake table: " + item + " field " + name + " is not a finite number");
    }

    private static float Positive(JsonElement e, string name, string item)
    {
        float v = Number(e, name, item);
        // Tested after conversion to float, so 1e-50, which rounds to 0, is refused.
        return v > 0 ? v : throw new InvalidOperationException("Ship wake table: " + item + " field " + name + " must be above 0");
    }

    private static float NonNegative(JsonElement e, string name, string item)
    {
        float v = Number(e, name, item);
        return v >= 0 ? v : throw new InvalidOperationException("Ship wake table: " + item + " field " + name + " must not be negative");
    }
}
