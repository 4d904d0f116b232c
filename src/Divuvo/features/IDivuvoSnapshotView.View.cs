using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the view and HUD read of the session beyond the other families' streams: the lamp switches, the two roads a
// lamp switch is sent on, the effects and bubbles the world presentation draws and the packed hull's road. A session
// without one of these has none of it and takes no command.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The ship registry's lamp switches.</summary>
    ReadOnlySpan<ShipLightControlDescriptor> ShipLightControlDescriptors => default;

    /// <summary>Sets one electrical control directly.</summary>
    Result SubmitElectricalControl(int index, float value) => Result.InvalidState;

    /// <summary>Queues one electrical control on the owned runtime.</summary>
    Result SubmitRuntimeElectricalControlWithReceipt(int index, float value) => Result.InvalidState;

    // The effects the world presentation draws beside the ships' own.
    SparkleRenderSpec[] SparkleRenderSpecs => [];

    JetFlameRenderSpec[] JetFlameRenderSpecs => [];

    ZapperRenderSpec[] ZapperRenderSpecs => [];

    // The air bubbles: the whole stream, or the part the library picked for the view when it holds them back.
    bool HasDeferredAirBubblePresentation => false;

    AirBubbleRenderSpec[] AirBubbleRenderSpecs => [];

    bool HasCachedFullAirBubbleStream => false;

    AirBubblePresentationInfo AirBubblePresentationInfo => default;

    /// <summary>Copies the picked bubbles of each ship; returns how many came.</summary>
    uint CopyAirBubblePresentation(uint ship0Count, uint ship1Count) => 0;

    AirBubbleRenderSpec[] SelectedAirBubbleRenderSpecs => [];

    // The packed hull: the library fills the presentation's arrays itself.
    /// <summary>The library's handle the packed fill is asked through; 0 without a library.</summary>
    nint PackedPresentationHandle => 0;

    /// <summary>Turns the packed hull off (or on) for the session.</summary>
    void SetNativePackedPresentationEnabled(bool enabled)
    {
    }

    /// <summary>Reads the snapshot again, coherently.</summary>
    void ReadCoherentSnapshot()
    {
    }
}
