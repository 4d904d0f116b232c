using Divuvo.Docks;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Support;

/// <summary>For tests that pick a rent tool by mouse to use it: the tool is rented for a day in the game's own store,
/// as it is for a player who watched its video, so the pick selects it instead of opening the offer.</summary>
internal static class ToolRentFixture
{
    public static void Rent(DivuvoHost host, DivuvoToolSelection tool)
    {
        if (DivuvoToolRent.IsRentTool(tool))
        {
            host.ToolRentals.StartRent(DivuvoToolRent.Id(tool), DivuvoRentStore.StandardSeconds, out _);
        }
    }
}
