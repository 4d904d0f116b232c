/*
 * Describes each world hint as init-only data and turns a hint into display text. The table is
 * built once, and every caller shares its entries; the moments, events, seconds and deeds are only
 * declared here, and nothing in this code runs a timer or watches for them. Text looks up a format
 * by a key derived from the hint's id, resolves each name to a UI text or tool name, and fills
 * them in by position. DivuvoWorldHintRecord builds its preference keys from the ids, world ids
 * and deeds, so those strings also decide which saved progress is found again.
 */
using System.Globalization;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.World.Hints;

/// <summary>When a world hint's moment comes.</summary>
public enum DivuvoWorldHintMoment
{
    /// <summary>
    /// Entry can still carry an event: reef_ebb pairs it with TideIn.
    /// </summary>
    Entry = 0,
    /// <summary>
    /// Entries with this moment set both Previous and Seconds, such as 60 seconds with
    /// antarctica_frost for antarctica_iceberg.
    /// </summary>
    AfterPrevious = 1,
    VisitSeconds = 2,
    WorldEvent = 3,
    ReturnEntry = 4,
}

/// <summary>A world event a hint waits for or needs.</summary>
public enum DivuvoWorldHintEvent
{
    None = 0,
    TideIn = 1,
    ShipOnTheReef = 2,
    ShipOnFire = 3,
    FirstMeteorDown = 4,
    BeastsQuiet = 5,
}

/// <summary>What the player does that makes a hint needless.</summary>
public enum DivuvoWorldHintDeed
{
    /// <summary>
    /// Zero, so a hint that leaves out Done gets it. The record refuses to store this deed and
    /// always reports it as not done.
    /// </summary>
    None = 0,
    /// <summary>
    /// Member names are written into the stored keys as text, so renaming one orphans saved deeds,
    /// while changing its number does not.
    /// </summary>
    WorldButton = 1,
    Fireworks = 2,
    Terrain = 3,
    WaterBomb = 4,
    Tnt = 5,
}

/// <summary>The HUD button a hint's plaque points at.</summary>
public enum DivuvoWorldHintButton
{
    None = 0,
    World = 1,
    Fireworks = 2,
    Tools = 3,
}

/// <summary>A name filled into a hint's text: a UI text, or a tool's display name.</summary>
public readonly record struct DivuvoWorldHintName(string? TextKey, DivuvoUiToolIconId ToolId)
{
    /// <summary>
    /// The null TextKey is what sends Resolve to the tool's name.
    /// </summary>
    public static DivuvoWorldHintName Tool(DivuvoUiToolIconId id) => new(null, id);

    public static DivuvoWorldHintName Text(string key) => new(key, default);

    /// <summary>
    /// Any non-null key wins over ToolId. For a tool, the enum member's name goes along as the
    /// second argument.
    /// </summary>
    public string Resolve() => TextKey is { } key ? ReferenceUiText.T(key) : ReferenceControlText.ToolName(ToolId, ToolId.ToString());
}

/// <summary>One world hint: its world, when it comes, what makes it needless, the names its text takes and the button
/// its plaque points at.</summary>
public sealed class DivuvoWorldHint(string id, string worldId)
{
    /// <summary>
    /// Part of both the text key and the stored state key, so a changed id needs a renamed text and
    /// no longer finds its saved state.
    /// </summary>
    public string Id { get; } = id;
    public string WorldId { get; } = worldId;
    /// <summary>
    /// For example, reef_ebb reads its text from world_hint_reef_ebb.
    /// </summary>
    public string TextKey { get; } = "world_hint_" + id;
    public DivuvoWorldHintMoment Moment { get; init; }
    public float Seconds { get; init; }
    /// <summary>
    /// The Id of another hint, held as a plain string that the compiler cannot check; renaming that
    /// hint means changing this too.
    /// </summary>
    public string? Previous { get; init; }
    public float UntilSessionSeconds { get; init; }
    public DivuvoWorldHintEvent Event { get; init; }
    public DivuvoWorldHintDeed Done { get; init; }
    /// <summary>
    /// Separates world buttons within one world: reef_ebb and reef_flood share the WorldButton deed
    /// but are stored under keys ending in world_action_reef_ebb and world_action_reef_flood.
    /// </summary>
    public string? DoneKey { get; init; }
    /// <summary>
    /// Order matters: the first name fills {0}, the second {1}. In volcano_fire these are the water
    /// bomb and the tools.
    /// </summary>
    public DivuvoWorldHintName[] Names { get; init; } = [];
    public DivuvoWorldHintButton Pulse { get; init; }
    public DivuvoUiToolIconId? IconTool { get; init; }

    /// <summary>The hint's text with its names filled in, each passed through <paramref name="mark"/>; the text as it
    /// stands when its format does not fit.</summary>
    public string Text(Func<string, string>? mark = null)
    {
        string format = ReferenceUiText.T(TextKey);
        // Without names the text skips formatting, so braces in it stay literal and mark is never
        // called.
        if (Names.Length == 0)
        {
            return format;
        }
        var values = new object[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            string name = Names[i].Resolve();
            // Only the inserted names are marked, not the text around them.
            values[i] = mark is null ? name : mark(name);
        }
        try
        {
            // Surplus names are ignored, but a placeholder beyond them throws: {1} with a single
            // name lands in the catch.
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}

/// <summary>The worlds' hints in script order.</summary>
public static class DivuvoWorldHints
{
    /// <summary>
    /// These name fields must stay above All. Static initialisers run in textual order, so a table
    /// built first would copy default names with a null TextKey.
    /// </summary>
    public static readonly DivuvoWorldHintName Terrain = DivuvoWorldHintName.Tool(DivuvoUiToolIconId.Terrain);
    public static readonly DivuvoWorldHintName WaterBomb = DivuvoWorldHintName.Tool(DivuvoUiToolIconId.FoamBomb);
    public static readonly DivuvoWorldHintName Tnt = DivuvoWorldHintName.Tool(DivuvoUiToolIconId.FuseBomb);
    public static readonly DivuvoWorldHintName Tools = DivuvoWorldHintName.Text("tools");
    public static readonly DivuvoWorldHintName Fireworks = DivuvoWorldHintName.Text("fireworks");

    /// <summary>
    /// The record's Forget takes its keys from this table, so the stored keys of a removed entry
    /// are no longer deleted.
    /// </summary>
    public static DivuvoWorldHint[] All { get; } =
    [
        new("antarctica_frost", "antarctica") { Moment = DivuvoWorldHintMoment.Entry, UntilSessionSeconds = 10f },
        new("antarctica_iceberg", "antarctica")
        {
            Moment = DivuvoWorldHintMoment.AfterPrevious, Seconds = 60f, Previous = "antarctica_frost", Names = [Terrain], Done = DivuvoWorldHintDeed.Terrain,
            Pulse = DivuvoWorldHintButton.Tools,
        },
        new("antarctica_fireworks", "antarctica")
        {
            Moment = DivuvoWorldHintMoment.AfterPrevious, Seconds = 45f, Previous = "antarctica_iceberg", Names = [Fireworks],
            Done = DivuvoWorldHintDeed.Fireworks, Pulse = DivuvoWorldHintButton.Fireworks,
        },
        new("cape_horn_waves", "cape_horn") { Moment = DivuvoWorldHintMoment.Entry },
        new("cape_horn_ninth", "cape_horn")
        {
            Moment = DivuvoWorldHintMoment.AfterPrevious, Seconds = 20f, Previous = "cape_horn_waves", Names = [DivuvoWorldHintName.Text("world_action_cape_horn")],
            Done = DivuvoWorldHintDeed.WorldButton, DoneKey = "world_action_cape_horn", Pulse = DivuvoWorldHintButton.World,
        },
        new("reef_ebb", "reef")
        {
            Moment = DivuvoWorldHintMoment.Entry, Event = DivuvoWorldHintEvent.TideIn, Names = [DivuvoWorldHintName.Text("world_action_reef_ebb")],
            Done = DivuvoWorldHintDeed.WorldButton, DoneKey = "world_action_reef_ebb", Pulse = DivuvoWorldHintButton.World,
        },
        new("reef_flood", "reef")
        {
            Moment = DivuvoWorldHintMoment.WorldEvent, Event = DivuvoWorldHintEvent.ShipOnTheReef, Names = [DivuvoWorldHintName.Text("world_action_reef_flood")],
            Done = DivuvoWorldHintDeed.WorldButton, DoneKey = "world_action_reef_flood", Pulse = DivuvoWorldHintButton.World,
        },
        new("volcano_embers", "volcano") { Moment = DivuvoWorldHintMoment.Entry },
        new("volcano_fire", "volcano")
        {
            Moment = DivuvoWorldHintMoment.WorldEvent, Event = DivuvoWorldHintEvent.ShipOnFire, Names = [WaterBomb, Tools], Done = DivuvoWorldHintDeed.WaterBomb,
            Pulse = DivuvoWorldHintButton.Tools,
        },
        new("volcano_eruption", "volcano")
        {
            Moment = DivuvoWorldHintMoment.VisitSeconds, Seconds = 60f, Names = [DivuvoWorldHintName.Text("world_action_volcano")],
            Done = DivuvoWorldHintDeed.WorldButton, DoneKey = "world_action_volcano", Pulse = DivuvoWorldHintButton.World,
        },
        new("moon_tnt", "moon") { Moment = DivuvoWorldHintMoment.WorldEvent, Event = DivuvoWorldHintEvent.FirstMeteorDown, Names = [Tnt], Done = DivuvoWorldHintDeed.Tnt },
        new("moon_meteor", "moon")
        {
            Moment = DivuvoWorldHintMoment.AfterPrevious, Seconds = 20f, Previous = "moon_tnt", Names = [DivuvoWorldHintName.Text("world_action_moon")],
            Done = DivuvoWorldHintDeed.WorldButton, DoneKey = "world_action_moon", Pulse = DivuvoWorldHintButton.World,
        },
        new("bermuda_deep", "bermuda") { Moment = DivuvoWorldHintMoment.ReturnEntry, UntilSessionSeconds = 12f, Event = DivuvoWorldHintEvent.BeastsQuiet },
    ];

    /// <summary>The hint with that id (ordinal), or null.</summary>
    public static DivuvoWorldHint? Find(string? id)
    {
        foreach (DivuvoWorldHint hint in All)
        {
            // A null id matches nothing, since every Id is set, and so ends in null. With
            // duplicate ids the earlier entry would win.
            if (string.Equals(hint.Id, id, StringComparison.Ordinal))
            {
                return hint;
            }
        }
        return null;
    }
}
