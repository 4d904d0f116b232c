namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public static readonly NightLightStyle SourceNightLight = new(0, 1, 0, 1, 0, 1);

    public static readonly NightLightStyle DefaultNightLight = new(0.3f, 2, 0.1f, 1.8f, 0.02f, 1.5f);

    /// <summary>Upright splashes at 0.55 of their size, tilting at most 8 degrees.</summary>
    public static readonly DivuvoSplashPresentationStyle UprightSplashStyle = new(true, 0.55f, 0.139626f, 0.08f);

    private readonly NightLightStyle _nightLight = DefaultNightLight;
    private readonly DivuvoSplashPresentationStyle _splashStyle = UprightSplashStyle;

    internal NightLightStyle NightLight => _nightLight;

    internal DivuvoSplashPresentationStyle SplashStyle => _splashStyle;

    /// <summary>The resource path of one of the game's own audio clips.</summary>
    public static string Clip(string bank, string name) => "Audio/Own/" + bank + "/" + name;
}
