using System.Numerics;
using Divuvo.World.Kraken;

namespace Divuvo.World;

/// <summary>Records the kraken's drawing takes from its brain.</summary>
internal static class DivuvoKrakenPresentation
{
    /// <summary>Parts of the kraken left undrawn (a test's switch): its arms, its body, its ink, its effects (bubbles,
    /// darkness, wreck pile and splashes).</summary>
    public const int NoArms = 1, NoBody = 2, NoInk = 4, NoEffects = 8, NothingDrawn = 15;

    /// <summary>The parts left undrawn now; none unless the launch option asks.</summary>
    public static int Undrawn { get; set; }

    /// <summary>The undrawn parts of a comma list of "noarms", "nobody", "noink", "nofx" and "none" (every part); an
    /// unknown name, or any blank item, counts for nothing.</summary>
    public static int ParseUndrawn(string? text)
    {
        int flags = 0;
        foreach (string item in (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            flags |= item.ToLowerInvariant() switch
            {
                "none" => NothingDrawn,
                "noarms" => NoArms,
                "nobody" => NoBody,
                "noink" => NoInk,
                "nofx" => NoEffects,
                _ => 0,
            };
        }

        return flags;
    }

    /// <summary>"none" when nothing is drawn, else the undrawn parts' names joined by commas ("" when all are drawn).</summary>
    public static string DescribeUndrawn(int flags)
    {
        if ((flags & NothingDrawn) == NothingDrawn)
        {
            return "none";
        }

        string[] names = ["noarms", "nobody", "noink", "nofx"];
        var parts = new List<string>(4);
        for (int i = 0; i < names.Length; i++)
        {
            if ((flags & (1 << i)) != 0)
            {
                parts.Add(names[i]);
            }
        }

        return string.Join(",", parts);
    }

    /// <summary>The look of one kraken arm: its phase and when it began, where it grips and breaks the sea, the height
    /// of its arc, 1 while it grips, and the held point when it holds one.</summary>
    internal struct Arm
    {
        public DivuvoKrakenArmPhase Phase;
        public float PhaseStartTime;
        public float GripX;
        public float BreachX;
        public float ApexHeight;
        public float Grip;
        public bool HasAnchor;
        public Vector2 Anchor;
    }
}
