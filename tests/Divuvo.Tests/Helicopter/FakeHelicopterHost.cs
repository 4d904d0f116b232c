using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Framing;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Helicopter;

/// <summary>The host, the features beside it and the camera around a helicopter without a window: the tool is the helicopter, the sea is flat at 0, a rent
/// needs no video, and the simulation's clock is whatever the test sets.</summary>
internal sealed class FakeHelicopterHost : IDivuvoHelicopterHost, IDivuvoHelicopterWorld, IDivuvoHelicopterRentRoads, IDivuvoSceneInterest
{
    public bool Running => true;

    /// <summary>Camera shakes the helicopter asked for.</summary>
    public int Shakes { get; private set; }

    public void ShakeCameraForHelicopter() => Shakes++;

    public bool Suspended { get; set; }

    public bool WaveDriverPending { get; set; }

    public bool WorldDrainHeld { get; set; }

    /// <summary>Each release of the hollow: whether the wave driver's release was to wait for the world's answer.</summary>
    public List<bool> HollowReleases { get; } = [];

    public void HollowReleased(bool awaitAnswer) => HollowReleases.Add(awaitAnswer);

    public DivuvoToolSelection SelectedTool { get; set; } = DivuvoToolSelection.Helicopter;

    public void SelectTool(DivuvoToolSelection tool) => SelectedTool = tool;

    public bool CanSelectTool { get; set; } = true;

    public bool HelicopterBarred => false;

    public bool LoadingScreenVisible => false;

    public double SimulationSeconds { get; set; }

    public Preferences? Preferences => null;

    public long RentNowSeconds { get; set; } = 1_800_000_000;

    public DivuvoHelicopterRentConfig RentConfig => DivuvoHelicopterRentConfig.Code;

    public bool RentNeedsAd { get; set; }

    /// <summary>How the next rewarded video ends.</summary>
    public DivuvoRewardedAdResult VideoResult { get; set; } = DivuvoRewardedAdResult.Rewarded;

    public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(VideoResult);

    // The rent window as a record of what it was told: whether it is open, its two keys, its waiting look and its
    // notice; the provider answers whether a video is ready.

    /// <summary>The window may open (no other window stands over the game).</summary>
    public bool WindowMayOpen { get; set; } = true;

    public bool RentWindowShown { get; private set; }

    /// <summary>The HUD's first-use hint was sent away.</summary>
    public bool FirstUseHintDismissed { get; private set; }

    void IDivuvoHelicopterRentRoads.DismissFirstUseHint() => FirstUseHintDismissed = true;

    public bool RentWindowWaits { get; private set; }

    public string? RentNotice { get; private set; }

    public string? RentWindowPicture { get; private set; }

    /// <summary>The Rent and Later keys of the open window.</summary>
    public Action? PressRent { get; private set; }

    public Action? PressLater { get; private set; }

    public FakeRewardedProvider? Provider { get; set; }

    /// <summary>The game runs with its native session (not its error state).</summary>
    public bool Alive { get; set; } = true;

    public double Clock { get; set; }

    public List<string> RuntimeEvents { get; } = [];

    double IDivuvoHelicopterRentRoads.RealTime => Clock;

    bool IDivuvoHelicopterRentRoads.RentWindowMayOpen => WindowMayOpen && !RentWindowShown;

    bool IDivuvoHelicopterRentRoads.RentWindowOpen => RentWindowShown;

    bool IDivuvoHelicopterRentRoads.HelicopterRentWindowOpen => RentWindowShown;

    void IDivuvoHelicopterRentRoads.OpenHelicopterRentWindow(string pictureResource, Divuvo.Engine.UI.Graphics.UiSprite? picture, string name, long seconds,
        bool withAd, Action onRent, Action onLater, string offerAdKey, string offerFreeKey)
    {
        RentWindowShown = true;
        RentWindowPicture = pictureResource;
        PressRent = onRent;
        // Later closes the window itself before it answers, as the window does.
        PressLater = () =>
        {
            RentWindowShown = false;
            onLater();
        };
    }

    void IDivuvoHelicopterRentRoads.RentWindowWaiting(bool waiting) => RentWindowWaits = waiting;

    /// <summary>Who hears the rewarded videos' load errors now (the ads layer's listener), null for no one.</summary>
    public Action<string>? RewardedLoadFailures { get; private set; }

    void IDivuvoHelicopterRentRoads.ListenRewardedLoadFailures(Action<string>? failed) => RewardedLoadFailures = failed;

    void IDivuvoHelicopterRentRoads.RentWindowNotice(string text) => RentNotice = text;

    void IDivuvoHelicopterRentRoads.CloseRentWindow() => RentWindowShown = false;

    IDivuvoRewardedAdProvider? IDivuvoHelicopterRentRoads.EnsureRewardedAdProvider() => Provider;

    IDivuvoRewardedAdProvider? IDivuvoHelicopterRentRoads.RewardedProvider => Provider;

    bool IDivuvoHelicopterRentRoads.SessionAlive => Alive;

    void IDivuvoHelicopterRentRoads.RuntimeEvent(string name, string detail) => RuntimeEvents.Add(name + " " + detail);

    /// <summary>The ads at a restart: none in the build unless a test says otherwise.</summary>
    public DivuvoHelicopterAdFacts AdFacts { get; set; } = new(false, false, "none", 0, 0, 0, false, false, false, "none");

    /// <summary>Restart interstitials shown.</summary>
    public int Interstitials { get; private set; }

    DivuvoHelicopterAdFacts IDivuvoHelicopterRentRoads.RestartAdFacts => AdFacts;

    /// <summary>Whether a restart interstitial asked for shows.</summary>
    public bool InterstitialShows { get; set; } = true;

    bool IDivuvoHelicopterRentRoads.ShowRestartInterstitial()
    {
        Interstitials += InterstitialShows ? 1 : 0;
        return InterstitialShows;
    }

    public string RewardedSource => "test";

    public string AdPolicyId => "test";

    public ShaderRegistry? Shaders => null;

    public int FrameCount { get; set; }

    public Vector4? Interest { get; private set; }

    public void SetSceneInterest(Vector4 rect, float maxScale, float maxHalfHeight) => Interest = rect;

    public void ClearSceneInterest() => Interest = null;

    public bool HasSceneInterest => Interest is not null;

    public float SceneInterestScale { get; set; } = 1f;

    /// <summary>Each switch of the camera's ship follow: on or off, and whether the player's nudge was cleared.</summary>
    public List<(bool Enabled, bool ClearNudge)> FollowSwitches { get; } = [];

    public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge) => FollowSwitches.Add((enabled, clearCameraNudge));

    public bool CameraFollowsShip { get; set; } = true;

    public bool BeastFightHoldsCamera { get; set; }

    public bool BeastsAtTheShip { get; set; }

    /// <summary>The kinds the world keeps out.</summary>
    public HashSet<string> HiddenKinds { get; } = [];

    public bool KindHiddenHere(string kindId) => HiddenKinds.Contains(kindId);

    public string WorldId => "reef";

    /// <summary>The flights the helicopter told of, as the analytics take them (an end or a drop counts only while a
    /// flight is open): "begin:kind", "drop:over" or "drop:wide", "end:result:kind".</summary>
    public List<string> Flights { get; } = [];

    private bool _flightOpen;

    public void FlightBegun(string kindId)
    {
        FlightEnded("again", kindId);
        Flights.Add("begin:" + kindId);
        _flightOpen = true;
    }

    public void FlightDrop(bool overShip)
    {
        if (_flightOpen)
        {
            Flights.Add(overShip ? "drop:over" : "drop:wide");
        }
    }

    public void FlightEnded(string result, string kindId)
    {
        if (_flightOpen)
        {
            Flights.Add("end:" + result + ":" + kindId);
            _flightOpen = false;
        }
    }

    public bool SwallowedShipHidden { get; set; }

    public float LoadGravity { get; set; } = 1f;

    public IDivuvoSaucerPictures? SaucerPictures { get; set; }

    public IDivuvoPlanePasses? PlanePasses { get; set; }

    public bool SaucerEating { get; set; }

    public bool SaucerLaserOnShip { get; set; }

    /// <summary>The ship's frame the camera keeps (none while null).</summary>
    public Bounds? Focus { get; set; }

    public bool ShipFocusBounds(out Bounds box)
    {
        box = Focus ?? default;
        return Focus is not null;
    }

    /// <summary>The keys the test holds down.</summary>
    public HashSet<KeyboardKey> Held { get; } = [];

    public bool KeyHeld(KeyboardKey key) => Held.Contains(key);

    public bool KeyPressed(KeyboardKey key) => false;

    /// <summary>The sea's height everywhere, m.</summary>
    public float SeaLevel { get; set; }

    public bool SeaY(float x, out float y)
    {
        y = SeaLevel;
        return true;
    }

    /// <summary>There is no game camera: nothing maps to the screen.</summary>
    public bool NoCamera { get; set; }

    // An 800 by 600 view of 0.05 m a pixel centred on the world's origin.
    public bool ClawPixel(out Vector2 metres)
    {
        metres = NoCamera ? default : new Vector2(0.05f);
        return !NoCamera;
    }

    public bool ClawToScreen(Vector2 world, out Vector2 screen)
    {
        screen = NoCamera ? default : new Vector2(400f, 300f) + (world * 20f);
        return !NoCamera;
    }

    /// <summary>The parcels handed to the falling loads; while <see cref="RefuseParcels"/> they refuse them.</summary>
    public List<(Vector2 At, Vector2 Velocity)> Parcels { get; } = [];

    public bool RefuseParcels { get; set; }

    /// <summary>While set the falling loads show each parcel handed to them where it was handed over, moved by
    /// <see cref="ParcelShownOffset"/>; otherwise they show none.</summary>
    public bool ShowParcels { get; set; }

    public Vector2 ParcelShownOffset { get; set; }

    public bool ParcelShownNear(Vector2 near, float within, out Vector2 at)
    {
        foreach ((Vector2 handed, _) in Parcels)
        {
            at = handed + ParcelShownOffset;
            if (ShowParcels && Vector2.Distance(at, near) <= within)
            {
                return true;
            }
        }

        at = default;
        return false;
    }

    public bool DropParcel(Vector2 world, Vector2 velocity)
    {
        if (RefuseParcels)
        {
            return false;
        }

        Parcels.Add((world, velocity));
        return true;
    }

    /// <summary>The destroy discs the helicopter asked for, each as its centre and radius; while
    /// <see cref="RefuseDents"/> the world refuses them.</summary>
    public List<(Vector2 At, float Radius)> Dents { get; } = [];

    public bool RefuseDents { get; set; }

    public bool Dent(Vector2 at, float radius)
    {
        if (RefuseDents)
        {
            return false;
        }

        Dents.Add((at, radius));
        return true;
    }

    public bool DropPilot(Vector2 at, Vector2 velocity, Color32? tint = null) => ++Pilots > 0;

    private ulong _gestures;

    public ulong NextGesture() => ++_gestures;

    /// <summary>The world tool commands the helicopter sent; while <see cref="RefuseTools"/> the world refuses them.</summary>
    public List<Divuvo.Native.NativeApi.ToolCommand> Tools { get; } = [];

    public bool RefuseTools { get; set; }

    public bool SubmitTool(Divuvo.Native.NativeApi.ToolCommand command)
    {
        if (RefuseTools)
        {
            return false;
        }

        Tools.Add(command);
        return true;
    }

    public bool DragHeldBusy { get; set; }

    /// <summary>The host's drag-held state as a finger's release leaves it: waiting in the frame of the release, set up
    /// from the next frame on, until cleared; while <see cref="DragHeldUnanswered"/> the release is never answered, and
    /// while <see cref="DragHeldLost"/> the host forgets it at once.</summary>
    public (bool Prepared, bool Pending) DragHeldFlags => _setupReleasedFrame < 0 || DragHeldLost ? (false, false)
        : DragHeldUnanswered || FrameCount == _setupReleasedFrame ? (false, true) : (true, false);

    public bool DragHeldUnanswered { get; set; }

    public bool DragHeldLost { get; set; }

    private int _setupReleasedFrame = -1;

    public void DragHeldSetupReleased(ulong gesture) => _setupReleasedFrame = FrameCount;

    public void ClearDragHeld() => _setupReleasedFrame = -1;

    public int Pilots { get; private set; }

    public void BlastAmongCrew(Vector2 at, float radius) => CrewBlasts.Add((at, radius));

    /// <summary>The wreck blasts told to the crew, each as its centre and its radius.</summary>
    public List<(Vector2 At, float Radius)> CrewBlasts { get; } = [];

    public DivuvoHudView? Hud { get; set; }

    /// <summary>The analytics rows sent, each as its name and its values by key.</summary>
    public List<(string Name, Dictionary<string, object> Values)> Rows { get; } = [];

    public Divuvo.Engine.UI.RectTransform? CallNeighbour => null;

    public void SaucerButtons(bool beam, bool laser)
    {
    }

    public void Row(string name, string[] keys, object[] values) =>
        Rows.Add((name, keys.Zip(values).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal)));

    /// <summary>The guide's helicopter answers heard, in order.</summary>
    public List<(bool Taken, string Kind)> GuideAnswers { get; } = [];

    public void DudazudNoteHeliAnswer(bool taken, string kindId) => GuideAnswers.Add((taken, kindId));
}

/// <summary>A rewarded-video provider whose readiness the test sets.</summary>
internal sealed class FakeRewardedProvider : IDivuvoRewardedAdProvider
{
    public string ProviderName => "test";

    public bool IsReady { get; set; }

    public bool IsShowing => false;

    public void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(DivuvoRewardedAdResult.Rewarded);
}
