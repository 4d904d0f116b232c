using Divuvo.UI;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

/// <summary>The megalodon's world hints in Bermuda: what its acts make due, and the three endings of a fight. They are
/// not in the world's script: the megalodon shows them itself, when they fall due.</summary>
internal static class DarazodozHints
{
    public static readonly DivuvoWorldHint Below = new("darazodoz_below", "bermuda");
    public static readonly DivuvoWorldHint Fish = new("darazodoz_fish", "bermuda");
    public static readonly DivuvoWorldHint Fin = new("darazodoz_fin", "bermuda") { Pulse = DivuvoWorldHintButton.Tools };

    public static readonly DivuvoWorldHint Repair = new("darazodoz_repair", "bermuda")
    {
        Names = [DivuvoWorldHintName.Tool(DivuvoUiToolIconId.Restorer)], Pulse = DivuvoWorldHintButton.Tools,
    };

    public static readonly DivuvoWorldHint Shallow = new("darazodoz_shallow", "bermuda");
    public static readonly DivuvoWorldHint Low = new("darazodoz_low", "bermuda");
    public static readonly DivuvoWorldHint EndingFled = new("darazodoz_end_fled", "bermuda");
    public static readonly DivuvoWorldHint EndingSurvived = new("darazodoz_end_survived", "bermuda");
    public static readonly DivuvoWorldHint EndingTrophy = new("darazodoz_end_trophy", "bermuda");

    /// <summary>The nine hints' text keys.</summary>
    public static IReadOnlyList<string> TextKeys { get; } =
        [Below.TextKey, Fish.TextKey, Fin.TextKey, Repair.TextKey, Shallow.TextKey, Low.TextKey, EndingFled.TextKey, EndingSurvived.TextKey, EndingTrophy.TextKey];
}
