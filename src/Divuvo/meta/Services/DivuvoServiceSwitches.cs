using Divuvo.Meta.Ads;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.Consent;
using Divuvo.Screens.Offline;

namespace Divuvo.Meta.Services;

/// <summary>
/// The scene's switches for the phone services, built once with the feature set and read by the analytics, the
/// consent flow, the ads flow and the offline block. The scene (and a test) sets them through the host's switches
/// before start-up; the services read them on use.
/// </summary>
internal sealed class DivuvoServiceSwitches
{
    /// <summary>The phone services run at all (analytics, ads, consent, connectivity). Off only to measure what they
    /// cost the start-up and the frame.</summary>
    public bool Services { get; set; } = true;

    /// <summary>The local analytics files (the player's analytics switch can turn them off too).</summary>
    public bool AnalyticsFiles { get; set; } = true;

    /// <summary>Ask for consent in the game's own dialog.</summary>
    public bool ConsentDialog { get; set; } = true;

    /// <summary>A scripted consent provider in place of the installed one (tests).</summary>
    public IDivuvoConsentProvider? ConsentProvider { get; set; }

    /// <summary>The safe area the consent shade leaves clear in place of the whole window (a phone's notch).</summary>
    public Func<DivuvoConsentShade.Rect>? ConsentSafeArea { get; set; }

    /// <summary>Whether this device wants the shade behind a consent form, in place of the device's own answer.</summary>
    public Func<bool>? ConsentShadeWanted { get; set; }

    /// <summary>Whether ads are supported here; the process's facade unless a test says otherwise.</summary>
    public Func<bool> AdsSupported { get; set; } = static () => DivuvoAds.Supported;

    /// <summary>Whether the offline block runs without an ad network: the desktop's stand-in for a phone without
    /// network, on when the game was launched counted as offline (divuvo_offline=1). It turns no ad on.</summary>
    public Func<bool> OfflineStandIn { get; set; } =
        static () => DivuvoConnectivity.Shared.Platform is Divuvo.Platform.Network.DivuvoDesktopNetwork { ForcedOffline: true };

    /// <summary>Makes the offline screen in place of the game's own (tests put a stand-in here).</summary>
    public Func<IDivuvoOfflineScreen>? OfflineScreenFactory { get; set; }
}
