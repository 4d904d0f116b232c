using Divuvo.Engine.Input;
using Raylib_cs;

namespace Divuvo.Engine.Core;

/// <summary>How an <see cref="EngineApp"/> starts. Every member has a working default.</summary>
public sealed class EngineOptions
{
    /// <summary>Run without a window: no Raylib window calls, no drawing, no frame pacing (tests).</summary>
    public bool Headless { get; init; }

    public string Title { get; init; } = "Oskavi";

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>The smallest window the player can drag the window to, in pixels; 0 leaves it free.</summary>
    public int MinimumWindowWidth { get; init; }

    public int MinimumWindowHeight { get; init; }

    /// <summary>Frames per second the loop paces itself to; -1 is the platform default (60 here); 0 does not pace.</summary>
    public int TargetFrameRate { get; init; } = -1;

    /// <summary>0: present at once; 1: wait for the display's vertical blank.</summary>
    public int VSyncCount { get; init; } = 1;

    /// <summary>Colour each rendered frame starts from.</summary>
    public Color ClearColor { get; init; } = new(24, 64, 112, 255);

    /// <summary>Time source; default the machine's monotonic clock. Tests pass a <see cref="ManualClock"/>.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Input source; default the window in window mode, an <see cref="InjectedInputSource"/> headless.</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>The player's data folder (preferences, shipyard, log); default <see cref="Storage.UserDataFolder.GetDefault"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the game keeps what it can make again (encoded pictures); default
    /// <see cref="Storage.UserCacheFolder.GetDefault"/>.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>The resources folder; default <c>Resources/</c> beside the executable.</summary>
    public string? ResourcesFolder { get; init; }

    /// <summary>Log file; default <c>oskavi.log</c> in the data folder with a window, none headless.</summary>
    public string? LogFilePath { get; init; }

    /// <summary>A window app opens the sound device when there is one; false keeps the mix in its tap only.</summary>
    public bool AudioDevice { get; init; } = true;

    /// <summary>Work the game hands to pool threads (pictures and blocks made ahead, warm-ups, loads) is done on the
    /// thread that asks for it, in the frame that asks, instead of arriving some frames later; on the machine's clock
    /// this is off, and a game under test on a clock of its own turns it on, so what a frame sees of that work does
    /// not depend on how busy the machine is. See <see cref="BackgroundWork"/>.</summary>
    public bool JoinBackgroundWork { get; init; }
}
