using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Meta.Consent;

/// <summary>What the consent flow needs of the host: the app (preferences, input, screen), the clock, whether a ship
/// load or the offline block holds the game, whether the game is in front, the ad rule for this phone, where the shade
/// hangs and the analytics it writes. The host answers each member in one line.</summary>
internal interface IDivuvoConsentFlowHost
{
    /// <summary>The phone services run at all (a scene switch).</summary>
    bool ServicesEnabled { get; }

    /// <summary>Ask in the game's own dialog (a scene switch).</summary>
    bool DialogEnabled { get; }

    /// <summary>A scripted consent provider in place of the installed one (tests).</summary>
    IDivuvoConsentProvider? ProviderOverride { get; }

    /// <summary>The safe area the shade leaves clear in place of the whole window (a test gives a phone's notch).</summary>
    Func<DivuvoConsentShade.Rect>? SafeAreaOverride { get; }

    /// <summary>Whether this device wants the shade behind a consent form, in place of the device's own answer (tests).</summary>
    Func<bool>? ShadeWantedOverride { get; }

    /// <summary>The offline block holds the ship load.</summary>
    bool OfflineLoadParked { get; }

    /// <summary>The game has the focus and is not pausing.</summary>
    bool InFront { get; }

    bool AdsAllowedForThisPhone { get; }

    /// <summary>An ad just closed and the next ship load waits for it.</summary>
    bool AdsAfterAdPendingLoad { get; }

    /// <summary>What the shade hangs under.</summary>
    Transform ShadeParent { get; }
}
