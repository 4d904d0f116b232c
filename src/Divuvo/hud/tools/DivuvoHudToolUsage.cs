using System.Globalization;
using Divuvo.Common;
using Divuvo.Features;
using Divuvo.Localisation;
using Divuvo.Presentation.Effects;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.Tools;

/// <summary>
/// What each tools-page cell says under its name: a bomb how many of its kind are placed (of its limit when it has
/// one), another tool its limit or ∞. The page's entries are made again only when the placed bombs or the language
/// changed since they were made, so an unchanged page costs one hash per refresh.
/// </summary>
public sealed class DivuvoHudToolUsage
{
    private ulong _stamp;
    private string? _language;

    /// <summary>True when the placed bombs, the helicopter's saucer look, the plane's tool order or the language
    /// differ from those the entries were last made for; the new ones are remembered.</summary>
    public bool Changed(DivuvoOutcomePresentation? outcomes, bool ufo, bool planeOrder)
    {
        ulong stamp = Stamp(outcomes, ufo, planeOrder);
        string language = ReferenceUiText.LanguageCode;
        if (stamp == _stamp && string.Equals(language, _language, StringComparison.Ordinal))
        {
            return false;
        }

        _stamp = stamp;
        _language = language;
        return true;
    }

    /// <summary>The cell's usage text for a tool.</summary>
    public static string Label(DivuvoToolDefinition tool, DivuvoOutcomePresentation? outcomes)
    {
        if (!tool.IsAvailable)
        {
            return ReferenceUiText.Upper(ReferenceUiText.T("unavailable")) ?? string.Empty;
        }

        uint limit = tool.HasCapability ? tool.CapacityLimit : 0;
        if (PlacedBombs(tool.Selection, outcomes) is not { } placed)
        {
            return !tool.HasCapability || tool.CapacityKind == ToolCapacityKind.None || limit == 0
                ? "∞"
                : ReferenceUiText.Upper(ReferenceUiText.Format("tool_usage_limit", limit.ToString(CultureInfo.InvariantCulture))) ?? string.Empty;
        }

        string count = placed.ToString(CultureInfo.InvariantCulture);
        return limit > 0
            ? count + "/" + limit.ToString(CultureInfo.InvariantCulture)
            : ReferenceUiText.Upper(ReferenceUiText.Format("tool_usage_installed", count)) ?? string.Empty;
    }

    private static uint? PlacedBombs(DivuvoToolSelection selection, DivuvoOutcomePresentation? o) => selection switch
    {
        DivuvoToolSelection.FuseBomb => o?.ActiveFuseBombCount ?? 0,
        DivuvoToolSelection.ContactBomb => o?.ActiveContactBombCount ?? 0,
        DivuvoToolSelection.TriggerBomb => o?.ActiveTriggerBombCount ?? 0,
        DivuvoToolSelection.VoidBomb => o?.ActiveVoidBombCount ?? 0,
        DivuvoToolSelection.FoamBomb => o?.ActiveFoamBombCount ?? 0,
        _ => null,
    };

    // The multiply-xor hash of the placed bombs of each kind, the saucer look (1) and the plane's order (2).
    internal static ulong Stamp(DivuvoOutcomePresentation? o, bool ufo, bool planeOrder)
    {
        ulong hash = 0x14650FB0739D0383UL;
        foreach (uint v in (ReadOnlySpan<uint>)[o?.ActiveFuseBombCount ?? 0, o?.ActiveContactBombCount ?? 0, o?.ActiveTriggerBombCount ?? 0,
                     o?.ActiveFoamBombCount ?? 0, o?.ActiveVoidBombCount ?? 0, ufo ? 1u : 0u, planeOrder ? 2u : 0u])
        {
            hash = DivuvoFnv1a.Fold(hash, v);
        }

        return hash;
    }
}
