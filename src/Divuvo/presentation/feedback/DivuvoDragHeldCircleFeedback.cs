using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The dashed circle of the drag-held tool, shown from the tool's latest native result: once per result, where
/// the simulation says the grip is and as wide as it reaches, while the tool is prepared, finishing or held.
/// </summary>
public sealed class DivuvoDragHeldCircleFeedback
{
    /// <summary>Result flags: the grip centre is offset by (Scalar1, Scalar2) from the world point, unless anchored there.</summary>
    public const uint OffsetCentreFlag = 0x8000;
    public const uint AnchoredCentreFlag = 0x0010;

    /// <summary>The last result shown (0 before the first).</summary>
    public ulong PresentedResultId { get; private set; }

    /// <summary>
    /// Shows or hides the circle for <paramref name="latest"/>; a missing result or one already shown changes
    /// nothing. The circle shows unless the helicopter claw owns the grip, and only while the tool is prepared,
    /// its end is pending or its gesture is held; otherwise it is hidden. Answers whether the guide was touched.
    /// </summary>
    public bool Refresh(in ToolCommandResult? latest, bool clawOwnsGrip, bool prepared, bool terminalPending, bool gestureActive,
        DivuvoToolGuidePresentation guides)
    {
        ArgumentNullException.ThrowIfNull(guides);
        if (latest is not ToolCommandResult result || result.ResultId == PresentedResultId)
        {
            return false;
        }
        PresentedResultId = result.ResultId;
        if (!clawOwnsGrip && (prepared || terminalPending || gestureActive))
        {
            var centre = new Vector2(result.WorldX, result.WorldY);
            if ((result.Flags & (OffsetCentreFlag | AnchoredCentreFlag)) == OffsetCentreFlag)
            {
                centre += new Vector2(result.Scalar1, result.Scalar2);
            }
            guides.ShowDragHeldCircle(centre, result.Scalar0);
        }
        else
        {
            guides.HideDragHeldCircle();
        }
        return true;
    }
}
