using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>What an apply of the presentation settings changes in the running game, and reads back to know whether
/// there is anything to change: the host in the game, a fake in the tests.</summary>
public interface IDivuvoSafePresentationTarget
{
    bool ReferenceCameraFraming { get; set; }

    EngineWakeMode EngineWakeMode { get; }

    void SetEngineWakeMode(EngineWakeMode mode);

    /// <summary>Size factor of fish and beasts, 1 to 1.35.</summary>
    float FaunaScale { get; set; }

    DivuvoOceanRenderMode SeaDrawMode { get; }

    DivuvoOceanRenderDetail SeaDrawDetail { get; }

    int SeaSkinIndex { get; }

    /// <summary>Draws the sea in <paramref name="mode"/>; a mode the game cannot draw throws.</summary>
    void SetOceanRendering(DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int skin);

    DivuvoSafePresentationSettingsValue ReadEffective();

    bool IsWakeEffective(DivuvoSafeWakeMode target);

    bool IsEnvironmentEffective(DivuvoSafeEnvironmentDraft target);

    /// <summary>Asks the world for the sea preset; false when it refuses.</summary>
    bool SelectEnvironment(DivuvoSafeEnvironmentDraft target);
}
