using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;
using Raylib_cs;

namespace Divuvo.Engine.Tests.Window;

/// <summary>A real window and a real X click whose press and release both arrive between two frames, as a quick tap
/// of a touchpad or a scripted click does: the frame must still see the press, and the next one the release.</summary>
[Collection(WindowCollection.Name)]
public sealed class MouseClickWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-click-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [WindowFact]
    public void AClickShorterThanAFrameIsAPressThenAReleaseInTheNextFrame()
    {
        using EngineApp app = OpenWindow();
        var recorder = new GameObject("buttons").AddComponent<ButtonRecorder>();
        app.RunFrame();
        Frames.RunUntil(app, () => RaylibMousePressQueue.Installed, "the button callback in place on Linux");

        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            MovePointer(app, display, 160, 120, "the pointer over the window's middle");
            recorder.Seen.Clear();

            // Press and release reach the server together, before the next poll of the window.
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
            RunUntilSeen(app, () => recorder.Seen.Contains("001"));

            app.RunFrame();
        }
        finally
        {
            XCloseDisplay(display);
        }

        // down/held/up per frame: the click shows once as a press and in the very next frame as its release.
        string seen = string.Join(" ", recorder.Seen.Where(frame => frame != "000"));
        Assert.True(seen == "110 001", "frames saw " + string.Join(" ", recorder.Seen));
    }

    [WindowTheory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void AClickOnAKeyFollowedAtOnceByAMoveOrADragStaysAClickOnItsKey(bool keyPressSeenFirst, bool dragFollows)
    {
        // A tool picked on its key and the pointer gone on at once (to the ship, or to the next key), between two
        // frames of a busy machine (the whole click in that wait, or only its release after a frame saw the press):
        // the pick must be a whole click where it was made, and a drag's press must begin where the drag did.
        using EngineApp app = OpenWindow();
        var recorder = new GameObject("buttons").AddComponent<ButtonRecorder>();
        app.RunFrame();
        Frames.RunUntil(app, () => RaylibMousePressQueue.Installed, "the button callback in place on Linux");

        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            System.Numerics.Vector2 window = Raylib.GetWindowPosition();
            MovePointer(app, display, 80, 120, "the pointer over the key");
            recorder.Places.Clear();

            XTestFakeButtonEvent(display, 1, true, 0);
            if (keyPressSeenFirst)
            {
                XSync(display, false);
                RunUntilPlaces(app, recorder, 1);
            }
            XTestFakeButtonEvent(display, 1, false, 0);
            XTestFakeMotionEvent(display, -1, (int)window.X + 240, (int)window.Y + 120, 0);
            if (dragFollows)
            {
                XTestFakeButtonEvent(display, 1, true, 0);
                XSync(display, false);
                RunUntilPlaces(app, recorder, 3);
                XTestFakeButtonEvent(display, 1, false, 0);
            }
            XSync(display, false);
            RunUntilPlaces(app, recorder, dragFollows ? 4 : 2);
            // The pointer has reached the place it went on to: any release still to come has come.
            Frames.RunUntil(app, () => Raylib.GetMousePosition() is { X: 240, Y: 120 }, "the pointer gone on");
        }
        finally
        {
            XCloseDisplay(display);
        }

        Assert.Equal(dragFollows ? "down@80 up@80 down@240 up@240" : "down@80 up@80", string.Join(" ", recorder.Places));
    }

    private EngineApp OpenWindow() => new(new EngineOptions
    {
        WindowWidth = 320,
        WindowHeight = 240,
        Resizable = false,
        TargetFrameRate = 0,
        DataFolder = Path.Combine(_folder, "data"),
        LogFilePath = Path.Combine(_folder, "data", "oskavi.log"),
    });

    /// <summary>Moves the X pointer to a window pixel and runs frames until the window sees it there.</summary>
    private static void MovePointer(EngineApp app, nint display, int x, int y, string what)
    {
        System.Numerics.Vector2 window = Raylib.GetWindowPosition();
        XTestFakeMotionEvent(display, -1, (int)window.X + x, (int)window.Y + y, 0);
        XSync(display, false);
        Frames.RunUntil(app, () => Raylib.GetMousePosition() is { } at && at.X == x && at.Y == y, what);
    }

    // The server hands the events on in its own time; a loaded machine may take a while.
    private static void RunUntilSeen(EngineApp app, Func<bool> seen) =>
        SpinWait.SpinUntil(() =>
        {
            app.RunFrame();
            return seen();
        }, TimeSpan.FromSeconds(60));

    private static void RunUntilPlaces(EngineApp app, ButtonRecorder recorder, int count) => RunUntilSeen(app, () => recorder.Places.Count >= count);

    [WindowFact]
    public void WheelNotchesThatComeBetweenTwoFramesAreEachKept()
    {
        using EngineApp app = OpenWindow();
        var recorder = new GameObject("wheel").AddComponent<WheelRecorder>();
        app.RunFrame();
        Frames.RunUntil(app, () => RaylibMousePressQueue.WheelInstalled, "the wheel callback in place on Linux");

        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            MovePointer(app, display, 160, 120, "the pointer over the window's middle");
            recorder.Total = 0;

            // Three notches up (button 4 in X's terms) reach the server together, before the next poll.
            for (int i = 0; i < 3; i++)
            {
                XTestFakeButtonEvent(display, 4, true, 0);
                XTestFakeButtonEvent(display, 4, false, 0);
            }

            XSync(display, false);
            RunUntilSeen(app, () => recorder.Total >= 3);
        }
        finally
        {
            XCloseDisplay(display);
        }

        Assert.True(recorder.Total == 3, "the frames saw " + recorder.Total + " notches of three");
    }

    private sealed class WheelRecorder : Behaviour
    {
        public float Total { get; set; }

        protected override void Update() => Total += App.Input.MouseWheel;
    }

    private sealed class ButtonRecorder : Behaviour
    {
        /// <summary>Each press and release the frames saw, with the x of the place it was made.</summary>
        public List<string> Places { get; } = [];

        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            EngineInput input = App.Input;
            Seen.Add($"{B(input.GetMouseButtonDown(MouseButton.Left))}{B(input.GetMouseButton(MouseButton.Left))}{B(input.GetMouseButtonUp(MouseButton.Left))}");
            if (input.GetMouseButtonDown(MouseButton.Left))
            {
                Places.Add("down@" + input.MousePressPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (input.GetMouseButtonUp(MouseButton.Left))
            {
                Places.Add("up@" + input.MouseReleasePosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        private static char B(bool value) => value ? '1' : '0';
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, bool isPress, ulong delay);
}
