using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Host;

// The clouds follow the graphics quality: the tiers with detailed clouds draw them billowing from the exact detail
// noise, the others with the painted atlas alone.
public sealed partial class DivuvoHost
{
    /// <summary>Gives the clouds of the world presentation the detail the graphics profile asks for. A machine that cannot
    /// make the billowing clouds (no float textures, the shader refused) keeps the basic ones and says so once.</summary>
    internal void ApplyCloudDetail()
    {
        if (_worldPresentation is not { } presentation)
        {
            return;
        }
        bool detailed = _graphicsProfile.DetailedClouds && DeviceSupportsFloatTextures();
        try
        {
            presentation.Scene.Clouds.UseDetailed(detailed);
        }
        catch (InvalidOperationException failure)
        {
            presentation.Scene.Clouds.UseDetailed(false);
            Log.Warning("DIVUVO_MVP_CLOUDS_BASIC reason=" + failure.Message.Replace(' ', '_'));
        }
    }
}
