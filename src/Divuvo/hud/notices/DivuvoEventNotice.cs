namespace Divuvo.Hud.Notices;

/// <summary>What the notice plate warns of.</summary>
public enum DivuvoEventNoticeKind
{
    None = 0,
    Tsunami = 1,
    Storm = 2,
}

/// <summary>The notice the host wants shown this frame.</summary>
/// <param name="Value">Metres to the tsunami's face (a multiple of 10, at least 10) or whole seconds to the storm's
/// break (at least 1).</param>
/// <param name="Side">Tsunami: +1 comes from larger x (the right), −1 from the left; storm: 0.</param>
/// <param name="Near">Tsunami within 100 m, storm within 5 s.</param>
public readonly record struct DivuvoEventNotice(DivuvoEventNoticeKind Kind, int Value, int Side, bool Near)
{
    public static DivuvoEventNotice None => default;

    /// <summary>All four members equal.</summary>
    public bool Same(in DivuvoEventNotice other) => Kind == other.Kind && Value == other.Value && Side == other.Side && Near == other.Near;
}
