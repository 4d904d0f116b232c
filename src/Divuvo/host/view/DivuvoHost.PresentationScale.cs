using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Quality;

namespace Divuvo.Host;

// The game always presents at the native surface size; what shrinks on weaker devices is the world render
// target (ship, sea and sky drawn off-screen and presented). The requested scale comes from the graphics tier,
// the governor's presentation level and the surface height, and launch options may override it.
public sealed partial class DivuvoHost
{
    public const float WorldRenderScaleMinimum = 0.35f;
    public const float WorldRenderScaleWeakTierMaximum = 0.9f;

    private int _androidNativeSurfaceWidth;
    private int _androidNativeSurfaceHeight;
    private float _androidPresentationScale = -1f;
    private string _androidPresentationScaleMode = "native";
    private bool _androidPresentationScaleForcedNative;
    private float _androidWorldScaleLaunchOverride;
    private float _androidWorldScaleUnderwaterLaunchOverride;
    private float _androidWorldPresentSharpnessLaunchOverride = -1f;
    private float _worldPresentSharpnessLaunchOverride = -1f;
    private float _androidLoggedWorldScale = -1f;
    private float _androidLoggedUnderwaterScale = -1f;
    private readonly float[] _worldRenderScalesRequested = [1f, 1f];
    private DivuvoGraphicsTier _graphicsTier = DivuvoGraphicsTier.High;

    /// <summary>The resolved graphics tier (desktop builds run the high tier until quality settings choose).</summary>
    internal DivuvoGraphicsTier GraphicsTier
    {
        get => _graphicsTier;
        set => _graphicsTier = value;
    }

    /// <summary>Requested world render scale of a level: 0 at the surface, 1 under water.</summary>
    internal float ResolveRequestedWorldRenderScale(int level)
    {
        if (_worldRenderScaleQaOverride)
        {
            return _worldRenderScaleQaValue;
        }

        // The kraken's battle may ask the surface level to draw smaller while the beast holds the camera.
        if (level != 1 && _krakenInterestSet && _krakenBattleScale > 0f)
        {
            return MathF.Min(_worldRenderScalesRequested[0], _krakenBattleScale);
        }

        return _worldRenderScalesRequested[level == 1 ? 1 : 0];
    }

    /// <summary>The world present sharpness a launch option asked for, or -1.</summary>
    internal float WorldPresentSharpnessLaunchOverride => _worldPresentSharpnessLaunchOverride;

    internal int GovernorPresentationLevel => _androidGovernorPresentationLevel;

    /// <summary>Records the surface size, reads the launch overrides and applies the scale. <paramref name="readOption"/>
    /// replaces the launch-option reader (tests).</summary>
    internal void InitializeAndroidPresentationScale(Func<string, string?>? readOption = null, int surfaceWidth = -1, int surfaceHeight = -1)
    {
        readOption ??= DivuvoLaunchOptions.ReadPerformanceExperimentExtra;
        // The framebuffer is the native surface on the desktop; a scaled system display is not a case here.
        _androidNativeSurfaceWidth = surfaceWidth >= 0 ? surfaceWidth : App.ScreenWidth;
        _androidNativeSurfaceHeight = surfaceHeight >= 0 ? surfaceHeight : App.ScreenHeight;
        _androidPresentationScaleForcedNative = string.Equals(readOption("presentation_scale"), "native", StringComparison.OrdinalIgnoreCase);
        _androidWorldScaleLaunchOverride = ParseWorldScaleExtra(readOption("world_scale"));
        _androidWorldScaleUnderwaterLaunchOverride = ParseWorldScaleExtra(readOption("world_scale_underwater"));
        _androidWorldPresentSharpnessLaunchOverride = ParseSharpnessExtra(readOption("world_present_sharpness"));
        string? share = ReadLaunchOption("divuvo_kraken_battle_share");
        string? scale = ReadLaunchOption("divuvo_kraken_battle_scale");
        _krakenBattleShare = ParseClampedOption(share, 0.1f, 0.8f);
        _krakenBattleFrame = string.Equals(ReadLaunchOption("divuvo_kraken_battle_frame")?.Trim(), "tight", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
        _krakenBattleScale = ParseClampedOption(scale, WorldRenderScaleMinimum, 1f);
        DivuvoLaunchOptions.ReportUnless(TakenAsGiven(share, _krakenBattleShare), "divuvo_kraken_battle_share", share, "a number, held to 0.1 to 0.8",
            HeldOptionShown(_krakenBattleShare));
        DivuvoLaunchOptions.ReportUnless(TakenAsGiven(scale, _krakenBattleScale), "divuvo_kraken_battle_scale", scale, "a number, held to the world's smallest scale to 1",
            HeldOptionShown(_krakenBattleScale));
        RequestWorldPresentSharpness(_androidWorldPresentSharpnessLaunchOverride);
        ApplyAndroidPresentationScale();
    }

    /// <summary>Works out both requested scales again (start-up and whenever the ship's frame rate is configured).</summary>
    internal void ApplyAndroidPresentationScale()
    {
        if (_androidNativeSurfaceWidth < 1 || _androidNativeSurfaceHeight < 1)
        {
            return;
        }

        float surface, underwater;
        if (_androidWorldScaleLaunchOverride > 0f)
        {
            surface = _androidWorldScaleLaunchOverride;
            underwater = _androidWorldScaleUnderwaterLaunchOverride > 0f ? _androidWorldScaleUnderwaterLaunchOverride : surface;
        }
        else
        {
            surface = underwater = 1f;
            if (!_androidPresentationScaleForcedNative)
            {
                surface = ResolveWorldRenderScale(_graphicsTier, _androidGovernorPresentationLevel, _androidNativeSurfaceHeight, false);
                underwater = ResolveWorldRenderScale(_graphicsTier, _androidGovernorPresentationLevel, _androidNativeSurfaceHeight, true);
                if (_graphicsDevice.SoftwareRenderer)
                {
                    surface = ScaleWorthItsStretch(surface);
                    underwater = ScaleWorthItsStretch(underwater);
                }
            }
        }

        RequestWorldRenderScale(surface, underwater);
        float s = _worldRenderScalesRequested[0], u = _worldRenderScalesRequested[1];
        if (_androidPresentationScale == 1f && _androidPresentationScaleMode == "native" && _androidLoggedWorldScale == s && _androidLoggedUnderwaterScale == u)
        {
            return;
        }

        _androidPresentationScaleMode = "native";
        _androidPresentationScale = 1f;
        _androidLoggedWorldScale = s;
        _androidLoggedUnderwaterScale = u;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_PRESENTATION_SCALE mode={0} scale={1:0.000} native={2}x{3} surface={4}x{5} tier={6} governor_level={7} world_scale={8:0.000} world_scale_underwater={9:0.000}",
            "native", 1f, _androidNativeSurfaceWidth, _androidNativeSurfaceHeight, _androidNativeSurfaceWidth, _androidNativeSurfaceHeight,
            _graphicsTier, _androidGovernorPresentationLevel, s, u));
    }

    internal void RequestWorldRenderScale(float surface, float underwater)
    {
        _worldRenderScalesRequested[0] = ClampWorldRenderScale(surface);
        _worldRenderScalesRequested[1] = ClampWorldRenderScale(underwater);
    }

    internal void RequestWorldPresentSharpness(float sharpness) =>
        _worldPresentSharpnessLaunchOverride = sharpness < 0f ? -1f : sharpness > 1f ? 1f : sharpness;

    /// <summary>The share of the native height that gives the tier's target height, for the surface or under water.</summary>
    public static float ResolveWorldRenderScale(DivuvoGraphicsTier tier, int governorLevel, int nativeHeight, bool underwater)
    {
        if (nativeHeight < 1)
        {
            return 1f;
        }

        (float surfaceTarget, float underwaterTarget, bool capped) = tier switch
        {
            DivuvoGraphicsTier.Low => (720f, 456f, true),
            DivuvoGraphicsTier.Balanced => (720f, 512f, false),
            DivuvoGraphicsTier.BatterySaver => (560f, 400f, true),
            _ => (760f, 540f, false),
        };
        float scale = (underwater ? underwaterTarget : surfaceTarget) / nativeHeight;
        if (capped)
        {
            scale = MathF.Min(scale, WorldRenderScaleWeakTierMaximum);
        }

        if (governorLevel >= 2)
        {
            scale *= 0.85f;
        }

        return ClampWorldRenderScale(scale);
    }

    /// <summary>On a renderer that draws on the processor the stretch of a reduced world over the screen costs about
    /// two fifths of the world's own fill (the galleon at sea at 1280 × 720 on llvmpipe: 20 ms of processor a frame for
    /// the sharpened stretch against about 50 for the world drawn whole), so a world drawn at more than three quarters
    /// of the screen's size sheds less fill than its stretch adds; it is then drawn whole, the sharper picture too.</summary>
    public const float SoftwareRendererStretchCeiling = 0.75f;

    /// <summary>The scale a software renderer draws for <paramref name="scale"/>: whole above the ceiling.</summary>
    public static float ScaleWorthItsStretch(float scale) => scale > SoftwareRendererStretchCeiling ? 1f : scale;

    /// <summary>An invariant number in (0, 1], else 0 (no override).</summary>
    public static float ParseWorldScaleExtra(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f && v <= 1f ? v : 0f;

    /// <summary>An invariant number in [0, 1], else -1 (no override).</summary>
    public static float ParseSharpnessExtra(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && v <= 1f ? v : -1f;

    /// <summary>An invariant number clamped to [min, max]; -1 when absent or not a finite number.</summary>
    public static float ParseClampedOption(string? text, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? Math.Clamp(v, min, max) : -1f;

    // Whether the option's number was taken as it stands (not refused, nor held to the range).
    private static bool TakenAsGiven(string? text, float held) =>
        held >= 0f && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v == held;

    // What a refused or held option leaves in force: the number held to the range, or no override.
    private static string HeldOptionShown(float held) => held >= 0f ? DivuvoLaunchOptions.Shown(held) : "off";

    private static float ClampWorldRenderScale(float scale) =>
        float.IsFinite(scale) ? Math.Clamp(scale, WorldRenderScaleMinimum, 1f) : 1f;
}
