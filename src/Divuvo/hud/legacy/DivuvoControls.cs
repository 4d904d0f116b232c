using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

/// <summary>
/// The legacy touch HUD: every control of the in-game HUD built in code on a 1280 × 720 reference canvas, laid out
/// for one thumb. It never reads the host: the host builds it once with a build record and a bundle of callbacks,
/// pushes a snapshot on every refresh, and the controls answer through the callbacks. It is the HUD the game falls
/// back to when the template HUD cannot be built, and a mode of its own.
/// The class is split by feature: the factory and build, the refresh, the frame loop, the texts and tool rules, the
/// tool dock, quick slots, tool picker, control deck, switchboard, environment window, custom environment and ship
/// picker each have their file, with their fields.
/// </summary>
public sealed partial class DivuvoControls : Behaviour
{
    public const int CriticalHudSortingOrder = 1000;
    public const int ShipPickerPageSize = 15;
    public const int ElectricalPageSize = 12;
    public const int ToolPickerColumns = 2;
    public const int ToolPickerRows = 4;
    public const int ToolPickerPageSize = 8;
    public const int PreparedTelegraphDetentCount = 11;
    public const float ToolDrawerWidth = 424f;
    public const float ToolDrawerHeight = 400f;
    public const float ToolDrawerEdgeInset = 18f;
    public const float ToolDrawerRightBottom = 136f;
    public const float ToolDrawerLeftBottom = 166f;
    public const float ToolDrawerAnimationSeconds = 0.22f;
    public const float ToolPickerDrawerWidth = 560f;
    public const float ToolPickerDrawerHeight = 700f;
    public const float ToolPickerDrawerEdgeInset = 18f;
    public const int GraphicsResumeRefreshDelayFrames = 2;
    public const float FpsSampleIntervalSeconds = 0.25f;
    public const float FpsSmoothingWeight = 0.35f;
    public const float AccessibilityStateRefreshIntervalSeconds = 0.1f;
    public const int VisibilityRefreshPassCount = 1;
    public const string FavoriteToolsPreference = "DivuvoMvp.Ui.Favorites.v1";
    public const string RecentToolsPreference = "DivuvoMvp.Ui.Recents.v1";
    public const string LeftHandedPreference = "DivuvoMvp.Ui.LeftHanded.v1";

    /// <summary>The word that opens the frame-rate counter.</summary>
    public const string FpsLabelWord = "FPS";

    public static readonly UiColor PanelColor = new(0.018f, 0.035f, 0.06f, 0.94f);
    public static readonly UiColor PanelBorderColor = new(0.1f, 0.22f, 0.31f, 1f);
    public static readonly UiColor MutedButtonColor = new(0.075f, 0.13f, 0.18f, 0.98f);
    public static readonly UiColor DisabledButtonColor = new(0.035f, 0.055f, 0.07f, 0.92f);
    public static readonly UiColor AsternColor = new(0.78f, 0.2f, 0.18f, 1f);
    public static readonly UiColor NeutralColor = new(0.9f, 0.68f, 0.18f, 1f);
    public static readonly UiColor AheadColor = new(0.05f, 0.58f, 0.72f, 1f);
    public static readonly UiColor DestroyColor = new(0.82f, 0.2f, 0.16f, 1f);
    public static readonly UiColor CriticalRestartColor = new(0.96f, 0.12f, 0.08f, 1f);
    public static readonly UiColor CameraColor = new(0.17f, 0.62f, 0.52f, 1f);
    public static readonly UiColor ToolColor = new(0.16f, 0.46f, 0.7f, 1f);
    public static readonly UiColor RepairColor = new(0.16f, 0.6f, 0.32f, 1f);
    public static readonly UiColor NpcColor = new(0.45f, 0.34f, 0.72f, 1f);
    public static readonly UiColor StormColor = new(0.28f, 0.35f, 0.68f, 1f);
    public static readonly UiColor BombColor = new(0.82f, 0.36f, 0.12f, 1f);
    public static readonly UiColor SystemColor = new(0.18f, 0.25f, 0.31f, 1f);
    public static readonly UiColor FavoriteColor = new(0.72f, 0.43f, 0.08f, 1f);
    public static readonly UiColor FavoriteCardColor = new(0.25f, 0.15f, 0.035f, 0.98f);
    public static readonly UiColor FavoriteGlyphColor = new(1f, 0.82f, 0.28f, 1f);
    public static readonly UiColor ToolIconColor = new(0.92f, 0.96f, 1f, 0.94f);
    public static readonly UiColor SelectedToolIconColor = new(0.98f, 0.995f, 1f, 1f);
    public static readonly UiColor DisabledToolIconColor = new(0.72f, 0.78f, 0.84f, 0.58f);
    public static readonly UiColor FpsTextColor = new(0.72f, 0.84f, 0.9f, 1f);

    private static readonly UiColor TitleTextColor = new(0.78f, 0.88f, 0.94f, 1f);
    private static readonly UiColor SelectionOutlineColor = new(0.62f, 0.92f, 1f, 0.92f);

    // Inputs kept from the build.
    private DivuvoToolDefinition[] _playerTools = [];
    private uint _nativeShipId;
    private DivuvoGraphicsQualityState _graphicsQualityState;
    private Action<DivuvoToolSelection>? _onSelectTool;
    private Action? _onToggleToolAlternate;
    private Action<float>? _onSetWaveRadius;
    private Action<float>? _onSetScrubRadius;
    private Action? _onDetonateRcBombs;
    private Action? _onDetonateAntiMatterBombs;
    private Func<DivuvoGraphicsQualityState>? _onCycleGraphicsQuality;
    private Action<int, float>? _onElectricalControl;
    private Action? _onFitCamera;
    private Action? _onTogglePause;
    private Action? _onRestart;
    private Action? _onNpcTurn;
    private Action? _onNpcRemove;
    private Func<bool>? _onStorm;
    private Action<int>? _onSelectShip;
    private IPreferencesAccess? _preferences;
    private Docks.DivuvoShipPictures? _shipPictures;
    private bool _built;

    /// <summary>The stored preferences the controls keep their tool lists and handedness in.</summary>
    public interface IPreferencesAccess
    {
        string GetString(string key, string defaultValue);

        int GetInt(string key, int defaultValue);

        void SetString(string key, string value);

        void SetInt(string key, int value);

        void Flush();
    }

    /// <summary>Whether <see cref="Build"/> has completed.</summary>
    public bool IsBuilt => _built;

    /// <summary>Where the controls keep their favourites, recents and handedness; set before the build.</summary>
    public void UsePreferences(IPreferencesAccess preferences) => _preferences = preferences;

    /// <summary>The picture store the ship picker leases its previews from, shared with the docks; set before the build
    /// (without one every preview fails once and the cards show none).</summary>
    public void UseShipPictures(Docks.DivuvoShipPictures? pictures) => _shipPictures = pictures;

    protected override void Update()
    {
        if (!_built)
        {
            return;
        }

        FrameStep(App.Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!_built)
        {
            return;
        }

        LateFrameStep();
    }

    protected override void OnApplicationPause(bool pauseStatus) => InterruptionStep();

    protected override void OnApplicationFocus(bool hasFocus) => InterruptionStep();

    protected override void OnEnable() => EnableShipThumbnails();

    protected override void OnDisable() => DisableShipThumbnails(disposeForGood: false);

    protected override void OnDestroy() => DisableShipThumbnails(disposeForGood: true);
}
