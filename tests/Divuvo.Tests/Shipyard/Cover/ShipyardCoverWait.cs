using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.Cover;

internal static class ShipyardCoverWait
{
    /// <summary>A player's tap into the yard draws the cover first: frames until it has shown, opened the yard
    /// under it and faded (about a second the first time).</summary>
    public static void WaitForShipyardCover(this HostHarness harness)
    {
        for (int i = 0; i < 600; i++)
        {
            harness.App.RunFrame();
            var cover = harness.Host.QaShipyardCover;
            if (!cover.Up && !cover.Asked && !cover.Opening)
            {
                return;
            }
        }

        throw new Xunit.Sdk.XunitException("the shipyard cover never went");
    }
}
