using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The billowing clouds' detail noise while a graphics tier with detailed clouds holds it: loaded when the tier is
/// prepared (at start-up one piece of the prewarm), lent to the clouds presentation, released by a tier without
/// detailed clouds. A headless game draws nothing and makes no texture.
/// </summary>
internal sealed class DivuvoCloudDetailNoise
{
    /// <summary>The noise, or none while no tier holds it.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Loads the shipped noise. <paramref name="fault"/> is a test's stand-in for a machine that cannot
    /// provide it: called with the resource's label before it is loaded.</summary>
    public void Load(ResourceStore resources, bool headless, Action<string>? fault)
    {
        fault?.Invoke("Detailed clouds noise");
        if (headless)
        {
            return;
        }

        DivuvoCloudCatalog.Resources ??= resources;
        Texture = DivuvoCloudCatalog.LoadExactDetailedNoiseTexture();
    }

    public void Release()
    {
        Texture?.Dispose();
        Texture = null;
    }
}
