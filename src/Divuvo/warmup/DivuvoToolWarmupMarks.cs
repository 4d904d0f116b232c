namespace Divuvo.Warmup;

/// <summary>
/// The tool warm-up's marks the other warm-ups take turns by: its mode switch, whether it began and planned its kits,
/// and the frames it last stepped and built a kit in. The tool warm-up writes them; the HUD panel's, the windows' and
/// the plane's warm-ups read them.
/// </summary>
internal sealed class DivuvoToolWarmupMarks
{
    /// <summary>-1 undecided, 0 off, 1 on. It stays undecided until a switch, because the tool kits' resume check reads
    /// an undecided mode as a tool warm-up that is not running.</summary>
    public int Mode { get; set; } = -1;

    /// <summary>Whether the warm-ups run; an undecided mode reads as the default.</summary>
    public bool On => Mode < 0 ? DivuvoWindowWarmup.ToolWarmupDefault : Mode == 1;

    /// <summary>The tool warm-up began (its kits are queued).</summary>
    public bool Begun { get; set; }

    /// <summary>The tool warm-up planned its kits this run.</summary>
    public bool Planned { get; set; }

    /// <summary>The frame the tool warm-up last stepped in.</summary>
    public int StepFrame { get; set; } = -1000;

    /// <summary>The frame a tool kit was last built in.</summary>
    public int KitBuiltFrame { get; set; } = -1;
}
