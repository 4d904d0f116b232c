/*
 * Runs the loop in a real 320 by 240 window, takes a screenshot and reads its pixels back, to show
 * that frames are cleared, drawn in draw order and saved. Two drawers paint the same rectangle in
 * different colours and log their order number, so both the picture and the list reveal the
 * sequence. The picture is loaded while the app is open and checked after it has closed.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;
using Raylib_cs;

namespace Divuvo.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowLoopTests : IDisposable
{
    private static readonly Color Clear = new(24, 64, 112, 255);
    private static readonly Color Square = new(250, 200, 20, 255);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once something has been written into it, and deleting a missing
        // one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [WindowFact]
    public void WindowRunsTheLoopDrawsInOrderAndTakesAScreenshot()
    {
        var shot = Path.Combine(_folder, "shot.png");
        var drawn = new List<int>();
        Image picture;
        using (var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 320,
            WindowHeight = 240,
            Resizable = false,
            TargetFrameRate = 0,
            ClearColor = Clear,
            DataFolder = Path.Combine(_folder, "data"),
            LogFilePath = Path.Combine(_folder, "data", "oskavi.log"),
        }))
        {
            Assert.False(app.IsHeadless);
            var painter = new GameObject("painter").AddComponent<Painter>();
            // Registered out of order: the later draw order must paint over the earlier one.
            app.RegisterDrawer(new RecordingDrawer(20, drawn, () => Raylib.DrawRectangle(100, 80, 40, 40, Square)));
            app.RegisterDrawer(new RecordingDrawer(10, drawn, () => Raylib.DrawRectangle(100, 80, 40, 40, Color.Black)));

            // Four frames, the shot taken before the last: the frames are the stimulus the counts below check.
            app.RunFrames(3);
            // The request comes before the frame whose picture it takes; the file is looked for
            // only after that frame has run.
            app.TakeScreenshot(shot);
            app.RunFrame();

            Assert.Equal(4, painter.Updates);
            Assert.Equal(4, app.Time.FrameCount);
            Assert.Equal(320, app.ScreenWidth);
            Assert.False(app.ShouldQuit);
            Assert.True(File.Exists(shot));
            // LoadImage keeps the pixels in ordinary memory rather than on the graphics card, so
            // they outlive the window and must be freed by hand in the finally block.
            picture = Raylib.LoadImage(shot);
        }

        try
        {
            Assert.Equal((320, 240), (picture.Width, picture.Height));
            // The point (10, 200) lies outside the rectangle, which covers x 100 to 139 and y 80
            // to 119, so it shows the clear colour. The point (120, 100) lies inside and would be
            // black if the drawers ran in the order they were registered.
            AssertColour(Clear, Raylib.GetImageColor(picture, 10, 200));
            AssertColour(Square, Raylib.GetImageColor(picture, 120, 100));
            // Four frames with two drawers each give eight entries, the lower order first in each
            // pair.
            Assert.Equal([10, 20, 10, 20, 10, 20, 10, 20], drawn);
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }

    private static void AssertColour(Color expected, Color actual)
    {
        // Each colour channel may differ by up to 2, to allow for rounding; alpha is not compared.
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2,
            $"expected {expected}, got {actual}");
    }

    private sealed class Painter : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class RecordingDrawer(int order, List<int> drawn, Action draw) : IFrameDrawer
    {
        public int DrawOrder => order;

        public void Draw()
        {
            drawn.Add(order);
            draw();
        }
    }
}
