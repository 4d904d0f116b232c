using Divuvo.Tools;
using Divuvo.Tools.Host;

namespace Divuvo.Host;

// The host-run tools as other code (input, HUD, presentation, tests) reaches them: each a one-line call into the tool
// set or into a tool of it. The tools' state is their own.
public sealed partial class DivuvoHost
{
    /// <summary>The host-run tools and their fault rule.</summary>
    internal DivuvoHostToolSet Tools => _features.Tools;

    internal bool NewToolDisabled(DivuvoToolSelection selection) => Tools.Disabled(selection);

    internal void NewToolFault(DivuvoToolSelection selection, string hook, Exception? exception) => Tools.Fault(selection, hook, exception);
}
