using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// The one tools sound the balloons and the booster share: made at its first need, and when it cannot be made a
/// warning is logged and it is tried again at the next need. Disposing it more than once is harmless (both tools
/// let go of it).
/// </summary>
internal sealed class DivuvoPlaneToolsAudioSlot : IDisposable
{
    public DivuvoPlaneToolsAudio? Audio { get; private set; }

    public DivuvoPlaneToolsAudio? Ensure()
    {
        if (Audio is null)
        {
            try
            {
                Audio = new DivuvoPlaneToolsAudio();
            }
            catch (Exception e)
            {
                Log.Warning("DIVUVO_MVP_PLANE_TOOLS_AUDIO_UNAVAILABLE " + e.Message);
            }
        }

        return Audio;
    }

    public void Dispose()
    {
        Audio?.Dispose();
        Audio = null;
    }
}
