/*
 * Runs the stub video provider inside a real EngineApp, with injected input and a hand-driven
 * clock, so a video of several seconds passes in far less real time. Open builds the app and waits
 * until the provider is ready; the test then calls Show with a callback that collects results and
 * drives frames through Until. Each test owns the app it gets and must dispose it.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Meta.Ads;
using Divuvo.Tests.Support;
using Rectangle = Raylib_cs.Rectangle;

namespace Divuvo.Tests.Meta;

/// <summary>The desktop's rewarded video in a real window, driven by the mouse: it covers the screen, counts down,
/// and every request ends in exactly one result: rewarded when watched, skipped by the button, failed when its host
/// goes away.</summary>
[Collection(WindowCollection.Name)]
public sealed class RewardedVideoWindowTests : IDisposable
{
    private const int W = 960;
    private const int H = 540;
    /// <summary>
    /// xUnit creates a new instance for each test, so each test has its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-rewarded-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so a test that never created one needs this
        // check. The tests' using blocks have closed the app by the time this runs.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// The caller takes over the app and has to dispose it. Frame limit and vsync are 0, so frames
    /// follow each other without waiting.
    /// </summary>
    private (EngineApp App, InjectedInputSource Input, ManualClock Clock, DivuvoStubRewardedAdProvider Stub) Open()
    {
        var input = new InjectedInputSource();
        input.SetScreenSize(W, H);
        var clock = new ManualClock { AutoStep = 1.0 / 60 };
        var app = new EngineApp(new EngineOptions
        {
            WindowWidth = W, WindowHeight = H, Resizable = false, TargetFrameRate = 0, VSyncCount = 0, InputSource = input,
            Clock = clock, ClearColor = new Raylib_cs.Color(30, 110, 200, 255), DataFolder = Path.Combine(_folder, "data"),
            LogFilePath = Path.Combine(_folder, "data", "oskavi.log"),
        });
        var stub = new GameObject("DivuvoHost").AddComponent<DivuvoStubRewardedAdProvider>();
        Until(app, () => stub.IsReady, "the stub provider ready");
        return (app, input, clock, stub);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after a minute of real
    /// time.</summary>
    private static void Until(EngineApp app, Func<bool> done, string what)
    {
        // Measured on the wall clock because game time here is artificial and says nothing about a
        // hang. The condition is tested before the first frame, so one that already holds runs
        // none.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(60), "waited a minute for " + what);
            app.RunFrame();
        }
    }

    [WindowFact]
    public void Watching_to_the_end_pays_once_and_the_screen_covers_the_game_meanwhile()
    {
        var (app, _, clock, stub) = Open();
        using (app)
        {
            var results = new List<DivuvoRewardedAdResult>();
            stub.Show("world_unlock", results.Add);
            Assert.True(stub.IsShowing);
            Assert.True(DivuvoOverlayScreen.AnyOpen);
            CpuImage covered = WindowShot.Capture(app);
            // A pixel at the left edge, halfway down. The clear colour has blue 200, so blue below
            // 30 means the backdrop reaches the edge, and blue above 150 later means it is gone.
            Color32 corner = covered.GetPixel(5, H / 2);
            Assert.True(corner.R < 20 && corner.G < 20 && corner.B < 30, $"backdrop pixel {corner}");

            // After 3.0 s nothing may be paid yet. The next 0.7 s bring the total to at least 3.7
            // s, and Until runs whatever frames are still needed.
            clock.Advance(3.0);
            app.RunFrame();
            Assert.Empty(results);
            clock.Advance(0.7);
            Until(app, () => results.Count > 0, "the video's result");
            Assert.Equal([DivuvoRewardedAdResult.Rewarded], results);
            Assert.False(stub.IsShowing);
            CpuImage after = WindowShot.Capture(app);
            Color32 sky = after.GetPixel(5, H / 2);
            Assert.True(sky.B > 150, $"game pixel after the video {sky}");
        }
    }

    [WindowFact]
    public void The_skip_button_ends_with_skipped_and_a_second_request_meanwhile_is_refused()
    {
        var (app, input, _, stub) = Open();
        using (app)
        {
            var results = new List<DivuvoRewardedAdResult>();
            var second = new List<DivuvoRewardedAdResult>();
            stub.Show("ship_unlock", results.Add);
            stub.Show("ship_unlock", second.Add);
            // The refusal arrives inside Show itself, before any frame runs, and goes to the
            // second callback only.
            Assert.Equal([DivuvoRewardedAdResult.Unavailable], second);

            Rectangle skip = DivuvoStubRewardedAdProvider.SkipButton(W, H);
            // Aims at the button's centre, using the rectangle the provider itself computes for
            // this screen size. Move and press each get their own frame, so the pointer is over
            // the button before it goes down.
            input.MoveMouseTopLeft(skip.X + skip.Width / 2, skip.Y + skip.Height / 2);
            app.RunFrame();
            input.PressMouse();
            app.RunFrame();
            input.ReleaseMouse();
            Until(app, () => results.Count > 0, "the skipped video's result");
            Assert.Equal([DivuvoRewardedAdResult.Skipped], results);
            Assert.False(DivuvoOverlayScreen.AnyOpen);
        }
    }

    [WindowFact]
    public void A_host_destroyed_mid_video_still_answers_once()
    {
        var (app, _, _, stub) = Open();
        using (app)
        {
            var results = new List<DivuvoRewardedAdResult>();
            // The result is stored before the throw, so the answer is counted. If the exception
            // escaped into RunFrame, Until would pass it on and the test would fail.
            stub.Show("tool_rent", result =>
            {
                results.Add(result);
                throw new InvalidOperationException("a rental that throws must not reach the frame");
            });
            // Destroys the whole game object that carries the provider, while the video is open.
            // The request must still be answered, with Failed.
            EngineObject.Destroy(stub.GameObject);
            Until(app, () => results.Count > 0, "the closed video's result");
            Assert.Equal([DivuvoRewardedAdResult.Failed], results);
            Assert.False(stub.IsShowing);
        }
    }
}
