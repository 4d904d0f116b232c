using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Presentation.Effects;
using Divuvo.World.Beasts;

namespace Divuvo.Tools.Host;

/// <summary>
/// The splash layers of the explosive tools: the fireballs of sky-bomb and other fire blasts, the water columns of sky
/// bombs that fall into the sea, and pixel TNT's fireballs. Each is a sea-beast splash layer made on first use, drawn
/// with the explosion pictures the world view loads; where the device cannot draw it, the tools go on without it.
/// </summary>
internal sealed class DivuvoToolSplashes
{
    internal const int FireballSortingOrder = 49;
    internal const float FireballRadiusPerHalfSize = 0.8f, FireballLife = 0.95f;
    internal const float ColumnLife = 2f;
    internal const string SkyBombFireballName = "Sky Bomb Fireball (Runtime)";
    internal const string TntFireballName = "Pixel TNT Fireball (Runtime)";

    private readonly IDivuvoToolWorld _world;
    private readonly IDivuvoWorldToolBridgeHost _host;
    private DivuvoDarazodozSplash? _skyBombFireball;
    private DivuvoDarazodozSplash? _skyBombSplash;
    private Func<float, float>? _toolSplashSea;

    public DivuvoToolSplashes(IDivuvoToolWorld world, IDivuvoWorldToolBridgeHost host)
    {
        _world = world;
        _host = host;
    }

    /// <summary>The fire blasts' fireball layer, once made.</summary>
    internal DivuvoDarazodozSplash? Fireball => _skyBombFireball;

    /// <summary>The water columns' layer on the sea level, once made.</summary>
    internal DivuvoDarazodozSplash? Sea => _skyBombSplash;

    /// <summary>A splash layer under the host, or none where the device cannot draw one. With a window it draws with
    /// the world view's explosion pictures, loading them when the world view has not yet.</summary>
    internal DivuvoDarazodozSplash? Make(bool withSea, int sortingOrder, string name)
    {
        Engine.Graphics.ShaderRegistry? shaders = _world.Shaders;
        DivuvoEffectTextureSet? textures = null;
        if (shaders is not null && EngineApp.Current is { IsHeadless: false })
        {
            textures = _host.SplashTextures();
        }

        Func<float, float>? sea = null;
        if (withSea)
        {
            sea = _toolSplashSea ??= _host.AtmosphereSurface;
        }

        return DivuvoDarazodozSplash.TryCreate(_host.SplashParent, shaders, textures, sea, sortingOrder, name);
    }

    /// <summary>Pixel TNT's fireball layer, without a sea level, between its back and crate layers.</summary>
    internal DivuvoDarazodozSplash? MakeTntFireball() => Make(false, FireballSortingOrder, TntFireballName);

    /// <summary>The fire blasts' fireball layer, made now when it is not yet.</summary>
    internal DivuvoDarazodozSplash? EnsureFireball() => _skyBombFireball ??= Make(false, FireballSortingOrder, SkyBombFireballName);

    /// <summary>The sea splash layer the sky bombs and fountains throw their water columns into, on the sea level.</summary>
    internal DivuvoDarazodozSplash? EnsureSea() =>
        _skyBombSplash ??= Make(true, DivuvoDarazodozSplash.DefaultSortingOrder, DivuvoDarazodozSplash.DefaultName);

    /// <summary>Steps the sky bombs' water columns and fireballs.</summary>
    internal void Step(float seconds)
    {
        if (_skyBombSplash is null && _skyBombFireball is null)
        {
            return;
        }

        float daylight = _world.Daylight(out Vector4 night);
        _skyBombSplash?.Step(seconds, daylight, night);
        _skyBombFireball?.Step(seconds, daylight, night);
    }

    internal void Rebase(float offsetX)
    {
        _skyBombSplash?.Rebase(offsetX);
        _skyBombFireball?.Rebase(offsetX);
    }

    internal void Clear()
    {
        _skyBombSplash?.Clear();
        _skyBombFireball?.Clear();
    }

    internal void Dispose()
    {
        _skyBombSplash?.Dispose();
        _skyBombSplash = null;
        _skyBombFireball?.Dispose();
        _skyBombFireball = null;
    }
}
