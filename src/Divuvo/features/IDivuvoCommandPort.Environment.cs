using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The sea's presets as a feature asks for them.
internal partial interface IDivuvoCommandPort
{
    /// <summary>Asks for one of the environment's presets at once; false when it was not taken (a session without
    /// an environment, a batch running, or the owned runtime holding the world, whose presets go through its staged
    /// world commands instead).</summary>
    bool TrySetEnvironmentPreset(EnvironmentPreset preset) => false;
}
