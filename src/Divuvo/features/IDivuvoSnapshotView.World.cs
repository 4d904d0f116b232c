using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the snapshot says of the world it belongs to, and what the world features read of it beyond the streams.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The library's build and the world's span, m.</summary>
    BuildInfo BuildInfo => default;

    /// <summary>A batch of ticks runs; until it ends the snapshot's lists stand as the last frame read them.</summary>
    bool HasAsyncWork => false;

    /// <summary>The things fixed to the ships (gadgets, bombs, meters) as last read; <see cref="RefreshAttachments"/>
    /// reads them again for the snapshot.</summary>
    int AttachmentCount => 0;

    void RefreshAttachments()
    {
    }

    AttachmentState GetAttachment(int index) => default;

    /// <summary>Reads the environment's configurations again (<see cref="ActiveEnvironmentConfig"/> then holds the
    /// active one).</summary>
    void RefreshEnvironmentConfigs()
    {
    }

    /// <summary>The swimmers' bodies (the sea's own folk); <see cref="SnapshotInfo"/>.NpcBodyQuadCount are valid.</summary>
    NpcRenderQuad[] NpcRenderQuads => [];

    /// <summary>The void bomb's inrush and flash, <see cref="WorldVfxStreamInfo"/> counts them.</summary>
    VoidBombInrushRenderSpec[] VoidBombInrushRenderSpecs => [];

    VoidFlashRenderSpec[] VoidFlashRenderSpecs => [];
}
