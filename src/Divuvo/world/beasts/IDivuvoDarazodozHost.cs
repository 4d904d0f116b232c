using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Divuvo.World.Fish;
using Divuvo.World.Hints;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

/// <summary>
/// What the megalodon asks of the game beyond the world port: the host's states it waits on, the ship it hunts, the
/// camera it may widen, the fish it frightens, the hints it shows, the helicopter it leaps at, and the library's tool
/// road its bites and its push field go through. The host answers each member in one line
/// (<c>DivuvoHost.Darazodoz.cs</c>).
/// </summary>
internal interface IDivuvoDarazodozHost
{
    /// <summary>The host is not in its error state.</summary>
    bool NotInError { get; }

    bool Paused { get; }

    /// <summary>The scene camera exists.</summary>
    bool HasSceneCamera { get; }

    /// <summary>The managed empty world is shown (no ships to hunt).</summary>
    bool EmptyWorld { get; }

    /// <summary>The loading screen is on screen.</summary>
    bool LoadingShown { get; }

    /// <summary>The input router exists (the field's gestures have a road).</summary>
    bool HasInputRouter { get; }

    /// <summary>The ship counts as sunk by the host's sunk rule.</summary>
    bool ShipSunk { get; }

    /// <summary>The loaded ship is wooden (its bites crunch rather than clang).</summary>
    bool ShipIsWooden { get; }

    /// <summary>The loaded ship's catalogue id, or null.</summary>
    string? ShipId { get; }

    /// <summary>The player's ship from end to end as the library bounds it this frame (the hull, not the catalogue
    /// picture); 0 when the ship is not active.</summary>
    float ShipBoundsLength { get; }

    /// <summary>The presented points of the player's ship this frame, or null.</summary>
    ShipRenderVertex[]? HullVertices { get; }

    /// <summary>One destroy disc at a world point; false when the library's queue did not take it.</summary>
    bool Dent(Vector2 at, float radius);

    /// <summary>One command of the library's tools on the road the session runs; false when refused.</summary>
    bool SubmitTool(ToolCommand command);

    /// <summary>A fresh gesture id of the host's own tool gestures (never 0).</summary>
    ulong NextGesture();

    /// <summary>A camera shake, unless one began less than a second ago.</summary>
    void CameraShake();

    /// <summary>The frame's daylight (0 to 1) and night tint.</summary>
    float Daylight(out Vector4 nightTint);

    /// <summary>The camera controller's scene interest: whether one is held and how far it widened the view.</summary>
    bool SceneInterestHeld { get; }

    float SceneInterestScale { get; }

    /// <summary>Asks the camera to keep a world rectangle (x, y, width, height) in view, widening up to a scale.</summary>
    void SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight);

    void ClearSceneInterest();

    /// <summary>The fish swim in this world now.</summary>
    bool FishLive { get; }

    /// <summary>One stimulus for the fish at the fish clock.</summary>
    void FrightenFish(OwnFishEventKind kind, Vector2 at, float radius, float strength);

    /// <summary>The world hints are quiet enough for one more (no other hint showing, the plaque off screen).</summary>
    bool HintsQuiet(float visitSeconds);

    /// <summary>The hint was shown to this player at some time (it is in the world-hint record).</summary>
    bool HintEverShown(DivuvoWorldHint hint);

    void ShowHint(DivuvoWorldHint hint, float visitSeconds, bool rules);

    /// <summary>The megalodon left its den: the den's dressing hides its resident for a while.</summary>
    void DenLeft();

    /// <summary>The helicopter as the megalodon sees it this frame.</summary>
    DivuvoDarazodozHelicopter Helicopter { get; }

    /// <summary>The helicopter is brought down by a bite.</summary>
    void CrashHelicopter(string cause);

    /// <summary>Where the megalodon's record is kept, or null to keep it in memory (a headless run).</summary>
    Preferences? Store { get; }

    /// <summary>The scene object the megalodon's drawings hang under.</summary>
    Transform? Parent { get; }

    /// <summary>The sea splash layer the megalodon throws its water into (shared with the explosives), or null.</summary>
    DivuvoDarazodozSplash? Splash { get; }

    /// <summary>The world id analytics reports.</summary>
    string AnalyticsWorld { get; }

    /// <summary>A fight started in the world stay analytics measures.</summary>
    void CountWorldStayFight();

    /// <summary>The lift fields the black hole placed for itself (kept out of the field drawing like the beasts').</summary>
    bool BlackHoleOwnsField(in LiftFieldRenderSpec spec);
}
