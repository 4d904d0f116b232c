using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The motion history of the snapshot: where the ships' points and highlights were one read before, for blur.
internal partial interface IDivuvoSnapshotView
{
    bool MotionHistoryEnabled => false;

    MotionHistoryInfo MotionHistoryInfo => default;

    Vec2[] PreviousPrimaryMotionPositions => [];

    Vec2[] PreviousSecondaryMotionPositions => [];

    HighlightRenderSpec[] PreviousMotionHighlights => [];
}
