/*
 * Loads the build information and the tool catalogue from the real library and reads them back
 * through the session's lookups. Tools can be found by source index or by command id, and the
 * tests check that both ways agree and that an id without a tool is answered with false.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>The catalogues of the published library, loaded and validated by the game's own code.</summary>
public class NativeLibraryCatalogueTests
{
    [Fact]
    public void BuildInformationPassesTheBuildContract()
    {
        BuildInfo info = NativeSession.LoadBuildInfo();

        Assert.Equal(51u, qzx_get_api_version());
        Assert.Equal(NativeSession.ExpectedCoreContractId, info.ReadCoreContractId());
        Assert.Equal(NativeSession.ExpectedNativeBuildId, info.ReadNativeBuildId());
        Assert.Contains(info.WorldSpanX, new[] { 10000f, 20000f });
    }

    [Fact]
    public void ToolCatalogueLoadsWithItsDigestAndRoutesEveryGenericTool()
    {
        using var library = new NativeLibrarySession();
        NativeSession session = library.Session;

        for (uint i = 0; i < NativeSession.ToolCapabilityCount; i++)
        {
            Assert.True(session.TryGetToolCapability(i, out ToolCapability capability));
            if (capability.Availability == (uint)ToolAvailability.GenericCommand)
            {
                // Whole records are compared, so the lookup by command id must return the same
                // data as the one by source index, not just a matching id.
                Assert.Equal(capability, session.GetToolCapabilityByCommandId((ToolId)capability.CommandToolId));
            }
        }

        Assert.False(session.TryGetToolCapabilityByCommandId(ToolId.None, out ToolCapability none));
        Assert.Equal(default, none);
        Assert.False(session.TryGetToolCapabilityByCommandId((ToolId)34, out _));
    }

    [Fact]
    public void HeatRayAndDouserCarryAUsableDefaultRadius()
    {
        using var library = new NativeLibrarySession();

        foreach (SourceToolId tool in new[] { SourceToolId.HeatRay, SourceToolId.Douser })
        {
            Assert.True(library.Session.TryGetToolCapability((uint)tool, out ToolCapability c));
            Assert.NotEqual(0u, c.ParameterFlags & (uint)ToolParameterFlags.Radius);
            // The lower bound is 0.25, capped by RadiusMax and raised to RadiusMin: limits 0.1 and
            // 5 give 0.25, limits 0.1 and 0.2 give 0.2.
            Assert.InRange(c.RadiusDefault, MathF.Max(c.RadiusMin, MathF.Min(c.RadiusMax, 0.25f)), c.RadiusMax);
            // Needed besides the range, which would accept a default of 0 if both limits were 0.
            Assert.True(c.RadiusDefault > 0);
        }
    }
}
