using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.World.Fish;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

/// <summary>
/// What the megalodon asks of the features beside it, each answered by its owner: the host's status it waits on, the
/// engine's store for its record, the world tools' road its bites and its push field go through with their shake,
/// light and splash layer, the fish it frightens, the sea beasts' den, the helicopter it leaps at, the analytics and
/// the black hole's own fields.
/// </summary>
internal interface IDivuvoDarazodozNeighbours
{
    /// <summary>The hint was shown to this player at some time (it is in the world-hint record).</summary>
    bool HintShownBefore(Hints.DivuvoWorldHint hint);

    /// <summary>The host is not in its error state.</summary>
    bool NotInError { get; }

    bool Paused { get; }

    /// <summary>The loading screen is on screen.</summary>
    bool LoadingShown { get; }

    /// <summary>The loaded ship's catalogue id, or null.</summary>
    string? ShipId { get; }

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

    /// <summary>The light the fish are drawn in this frame (with the fish lamp while one is held) and the fish's
    /// daylight; null without fish.</summary>
    (OwnFishRenderContext Light, float Daylight)? FishLight => null;

    /// <summary>The fish swim in this world now.</summary>
    bool FishLive { get; }

    /// <summary>One stimulus for the fish at the fish clock.</summary>
    void FrightenFish(OwnFishEventKind kind, Vector2 at, float radius, float strength);

    /// <summary>The megalodon left its den: the den's dressing hides its resident for a while.</summary>
    void DenLeft();

    /// <summary>The helicopter as the megalodon sees it this frame.</summary>
    DivuvoDarazodozHelicopter Helicopter { get; }

    /// <summary>The helicopter is brought down by a bite.</summary>
    void CrashHelicopter(string cause);

    /// <summary>Where the megalodon's record is kept, or null to keep it in memory (a headless run).</summary>
    Preferences? Store { get; }

    /// <summary>The sea splash layer the megalodon throws its water into (shared with the explosives), or null.</summary>
    DivuvoDarazodozSplash? Splash { get; }

    /// <summary>A fight started in the world stay analytics measures.</summary>
    void CountWorldStayFight();

    /// <summary>Starts analytics now when nothing has started it yet, so the megalodon's event is not the one lost.</summary>
    void AnalyticsReady()
    {
    }

    /// <summary>The lift fields the black hole placed for itself (kept out of the field drawing like the beasts').</summary>
    bool BlackHoleOwnsField(in LiftFieldRenderSpec spec);

}
