using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Presentation.Effects;
using Divuvo.World.Beasts;

namespace Divuvo.Host;

// The splash layers of the explosive tools: the fireballs of sky-bomb and other fire blasts, the water columns of sky
// bombs that fall into the sea, and pixel TNT's fireballs. Each is a sea-beast splash layer made on first use, drawn
// with the explosion pictures the world view loads; where the device cannot draw it, the tools go on without it.
public sealed partial class DivuvoHost
{
    internal const int ToolFireballSortingOrder = 49;
    internal const float SkyFireballRadiusPerHalfSize = 0.8f, SkyFireballLife = 0.95f;
    internal const float SkyColumnLife = 2f;
    internal const string SkyBombFireballName = "Sky Bomb Fireball (Runtime)";
    internal const string TntFireballName = "Pixel TNT Fireball (Runtime)";

    internal DivuvoDarazodozSplash? _skyBombFireball;
    internal DivuvoDarazodozSplash? _skyBombSplash;
    private Func<float, float>? _toolSplashSea;

    /// <summary>A splash layer under the host, or none where the device cannot draw one. With a window it draws with
    /// the world view's explosion pictures, loading them when the world view has not yet.</summary>
    internal DivuvoDarazodozSplash? MakeToolSplash(bool withSea, int sortingOrder, string name)
    {
        Engine.Graphics.ShaderRegistry? shaders = ToolShaders();
        DivuvoEffectTextureSet? textures = null;
        if (shaders is not null && EngineApp.Current is { IsHeadless: false } app)
        {
            textures = _effectTextures ??= DivuvoEffectTextureSet.LoadSourceTextures(app.Resources);
        }

        Func<float, float>? sea = null;
        if (withSea)
        {
            sea = _toolSplashSea ??= SampleAtmosphereSurface;
        }

        return DivuvoDarazodozSplash.TryCreate(Transform, shaders, textures, sea, sortingOrder, name);
    }

    /// <summary>Pixel TNT's fireball layer, without a sea level, between its back and crate layers.</summary>
    internal DivuvoDarazodozSplash? MakeTntFireball() => MakeToolSplash(false, ToolFireballSortingOrder, TntFireballName);

    /// <summary>The sea splash layer the sky bombs and fountains throw their water columns into, on the sea level.</summary>
    internal DivuvoDarazodozSplash? MakeSkySeaSplash() => MakeToolSplash(true, DivuvoDarazodozSplash.DefaultSortingOrder, DivuvoDarazodozSplash.DefaultName);

    /// <summary>The frame's daylight (0 to 1) and night tint the splash layers are lit with.</summary>
    internal float ToolDaylight(out Vector4 nightTint)
    {
        if (_ports.Library is not { } library)
        {
            nightTint = Vector4.One;
            return 1f;
        }

        (float daylight, Vector4 night) = Presentation.DivuvoWorldPresentation.SceneLightOf(PresentedSkyRenderState(DivuvoNightLayer.Objects));
        nightTint = night;
        return Math.Clamp(daylight, 0f, 1f);
    }

    /// <summary>Steps the sky bombs' water columns and fireballs.</summary>
    internal void StepSkySplashes(float seconds)
    {
        if (_skyBombSplash is null && _skyBombFireball is null)
        {
            return;
        }

        float daylight = ToolDaylight(out Vector4 night);
        _skyBombSplash?.Step(seconds, daylight, night);
        _skyBombFireball?.Step(seconds, daylight, night);
    }

    internal void ClearToolSplashes()
    {
        _skyBombSplash?.Clear();
        _skyBombFireball?.Clear();
    }

    internal void DisposeToolSplashes()
    {
        _skyBombSplash?.Dispose();
        _skyBombSplash = null;
        _skyBombFireball?.Dispose();
        _skyBombFireball = null;
    }
}
