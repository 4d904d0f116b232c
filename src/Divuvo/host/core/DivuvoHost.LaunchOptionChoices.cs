using Divuvo.Hud.God;

namespace Divuvo.Host;

// The values a launch option expects, as its malformed-value line names them.
public sealed partial class DivuvoHost
{
    /// <summary>The god-mode laws the launch key takes: every law id, or "none".</summary>
    internal static string GodLawChoices => string.Join(",", DivuvoGodCardCatalog.Cards.Select(card => card.Id)) + "," + DivuvoGodCardCatalog.NoneId;
}
