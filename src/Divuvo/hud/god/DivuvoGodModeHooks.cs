namespace Divuvo.Hud.God;

/// <summary>What the god-mode pill, page and badge read of the law in force and ask of whoever keeps it: bound once
/// by the host when it builds the views.</summary>
public sealed class DivuvoGodModeHooks
{
    /// <summary>The law in force, or the catalogue's none.</summary>
    public required Func<string> Law { get; init; }

    /// <summary>God mode can be used now (a session runs, not in plane mode).</summary>
    public required Func<bool> Available { get; init; }

    /// <summary>Chooses a law ("none" ends the one in force, with the given end reason); false when refused.</summary>
    public required Func<string, string, bool> Select { get; init; }

    /// <summary>The page closes its panel after a pick.</summary>
    public required Action ClosePanelAfterPick { get; init; }

    /// <summary>A tap on a god-mode key, for analytics (element, screen).</summary>
    public required Action<string, string> AnalyticsTap { get; init; }

    /// <summary>The badge may show now.</summary>
    public required Func<bool> BadgeAllowed { get; init; }

    /// <summary>The badge was tapped: open the page on the world panel.</summary>
    public required Action OpenPageFromBadge { get; init; }

    /// <summary>A law's hint waits to be shown.</summary>
    public required Func<bool> HintWaiting { get; init; }

    /// <summary>Takes the waiting hint's law, once; null when it no longer applies.</summary>
    public required Func<string?> TakeHint { get; init; }

    /// <summary>A plane game runs: neither the pill nor the page shows.</summary>
    public Func<bool> PlaneGame { get; init; } = static () => false;
}
