using Divuvo.Common;
using Divuvo.Engine.Storage;
using Divuvo.Tutorial;

namespace Divuvo.Host;

/// <summary>The app around the lesson, answered by the engine's app and the overlay screens of the consent flow and
/// the ads.</summary>
internal sealed class DivuvoTutorialScreen(DivuvoEngineServices engine) : IDivuvoTutorialScreen
{
    public Preferences? Store => engine.App.IsHeadless ? null : engine.App.Preferences;

    public bool BatchMode => engine.App.IsHeadless;

    public int ScreenWidth => engine.App.Input.ScreenWidth;

    public int ScreenHeight => engine.App.Input.ScreenHeight;

    public bool ScreenFree => !Divuvo.Meta.Ads.DivuvoOverlayScreen.AnyOpen;
}
