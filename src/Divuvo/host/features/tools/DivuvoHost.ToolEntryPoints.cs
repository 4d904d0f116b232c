using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.AttachedBombs;
using Divuvo.Tools.Host;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;

namespace Divuvo.Host;

// The host-run tools as other code (input, HUD, presentation, tests) reaches them: each a one-line call into the tool
// set or into a tool of it. The tools' state is their own.
public sealed partial class DivuvoHost
{
    /// <summary>The host-run tools and their fault rule.</summary>
    internal DivuvoHostToolSet Tools => _features.Tools;

    internal bool NewToolDisabled(DivuvoToolSelection selection) => Tools.Disabled(selection);

    internal void NewToolFault(DivuvoToolSelection selection, string hook, Exception? exception) => Tools.Fault(selection, hook, exception);

    /// <summary>Pixel TNT.</summary>
    internal DivuvoPixelTnt PixelTnt => Tools.Get<DivuvoPixelTnt>();

    /// <summary>The sea mines.</summary>
    internal DivuvoSeaMines SeaMines => Tools.Get<DivuvoSeaMines>();

    /// <summary>The bombs stuck on the ship.</summary>
    internal DivuvoAttachedBombs AttachedBombs => _features.AttachedBombs;

    internal static bool IsAttachmentTool(DivuvoToolSelection selection) => DivuvoAttachedBombs.IsAttachmentTool(selection);

    internal void RefreshAttachedBombCounts() => AttachedBombs.RefreshCounts();

    internal bool DetonateRcBombs() => AttachedBombs.DetonateRcBombs();

    internal bool DetonateAntiMatterBombs() => AttachedBombs.DetonateAntiMatterBombs();

    /// <summary>The tool strip's detonate key for the remote bombs.</summary>
    internal void DetonateRemoteFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateRcBombs();
        AttachedBombs.RefreshCounts();
    }

    /// <summary>The tool strip's detonate key for the anti-matter bombs.</summary>
    internal void DetonateAntiMatterFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateAntiMatterBombs();
        AttachedBombs.RefreshCounts();
    }

    private void FinishDevicePressBatch()
    {
        if (_ports.Library is { } native)
        {
            FinishBatchForDevicePress(native);
        }
    }

    internal static byte SkyByte(float value) => DivuvoToolColours.SkyByte(value);

    internal static float SkyHash(float seed, int index, float salt) => DivuvoToolColours.SkyHash(seed, index, salt);

    internal static Color32 SkyTint(System.Numerics.Vector4 lit, float r, float g, float b, float alpha) => DivuvoToolColours.SkyTint(lit, r, g, b, alpha);
}
