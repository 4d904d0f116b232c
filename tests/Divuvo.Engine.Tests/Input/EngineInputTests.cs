/*
 * Checks what EngineInput reports frame by frame when keys, mouse, wheel and text are fed in
 * through the headless app's injected source. Each test follows one pattern: inject events, call
 * RunFrame so that the engine takes them in, then read Input. An injected event shows nothing
 * until that next frame, so the order of these calls is what is tested. xUnit makes a new instance
 * of the class for each test case, so each one starts with a fresh app and no keys held.
 */
using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Tests.Support;
using Raylib_cs;

namespace Divuvo.Engine.Tests.Input;

public sealed class EngineInputTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    private EngineInput Input => _app.App.Input;

    [Fact]
    public void KeyEdgesLastOneFrame()
    {
        var seen = new List<string>();
        void Frame()
        {
            _app.App.RunFrame();
            // Three digits record one frame: down, held, up. A frame in the middle of a long press
            // reads 010.
            seen.Add($"{B(Input.GetKeyDown(KeyboardKey.Space))}{B(Input.GetKey(KeyboardKey.Space))}{B(Input.GetKeyUp(KeyboardKey.Space))}");
        }

        Frame();
        _app.Input.Press(KeyboardKey.Space);
        Frame();
        Frame();
        _app.Input.Release(KeyboardKey.Space);
        Frame();
        Frame();

        // down/held/up per frame
        Assert.Equal(["000", "110", "010", "001", "000"], seen);
    }

    [Fact]
    public void ATapShorterThanAFrameIsStillAPressAndARelease()
    {
        var seen = new List<string>();
        void Frame()
        {
            _app.App.RunFrame();
            seen.Add($"{B(Input.GetKeyDown(KeyboardKey.R))}{B(Input.GetKey(KeyboardKey.R))}{B(Input.GetKeyUp(KeyboardKey.R))}");
        }

        Frame();
        // Press and release both fall before the next frame, which must report both edges with the
        // key not held: 101. The frame after it is 000 again.
        _app.Input.Tap(KeyboardKey.R);
        Frame();
        Frame();
        // Held, then released and pressed again between two frames: a second press, though never seen up.
        _app.Input.Press(KeyboardKey.R);
        Frame();
        _app.Input.Tap(KeyboardKey.R);
        _app.Input.Press(KeyboardKey.R);
        Frame();
        Frame();

        // The fifth entry is the second press: the key was already held, yet down is reported
        // again, and the release between is not, giving 110 and not 111.
        Assert.Equal(["000", "101", "000", "110", "110", "010"], seen);
    }

    [Fact]
    public void EscapeIsTheBackKey()
    {
        _app.App.RunFrame();
        _app.Input.Press(KeyboardKey.Escape);
        _app.App.RunFrame();
        Assert.True(Input.BackPressed);
        _app.App.RunFrame();
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void LeftButtonIsTheSingleTouchThroughItsPhases()
    {
        // The height matters below: y is flipped against 600.
        _app.Input.SetScreenSize(800, 600);
        _app.Input.MoveMouseTopLeft(100, 100);
        _app.App.RunFrame();
        Assert.Equal(0, Input.TouchCount);

        var phases = new List<TouchPhase>();
        _app.Input.PressMouse();
        _app.App.RunFrame();
        phases.Add(Input.GetTouch(0).Phase);
        _app.Input.MoveMouseTopLeft(110, 90);
        _app.App.RunFrame();
        var moved = Input.GetTouch(0);
        phases.Add(moved.Phase);
        _app.App.RunFrame();
        phases.Add(Input.GetTouch(0).Phase);
        _app.Input.ReleaseMouse();
        _app.App.RunFrame();
        phases.Add(Input.GetTouch(0).Phase);
        // The touch stays readable as Ended for the release frame and is gone only after this one.
        _app.App.RunFrame();

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
        // Screen positions have their origin at the bottom-left, y upwards.
        Assert.Equal(new Vector2(110, 510), moved.Position);
        // Moving from 100 to 90 below the top is a move from y 500 to 510, so the delta is +10
        // upwards.
        Assert.Equal(new Vector2(10, 10), moved.DeltaPosition);
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void WheelAndTypedTextBelongToOneFrame()
    {
        _app.Input.Scroll(-2);
        // The last character is a surrogate pair in UTF-16, so text cut into single chars would
        // not survive.
        _app.Input.Type("hé𝄞");
        _app.App.RunFrame();
        Assert.Equal(-2f, Input.MouseWheel);
        Assert.Equal("hé𝄞", Input.InputString);

        _app.App.RunFrame();
        Assert.Equal(0f, Input.MouseWheel);
        // Same checks the instance: a frame without typing hands back the shared string.Empty, not
        // a newly built string.
        Assert.Same(string.Empty, Input.InputString);
    }

    /// <summary>Ctrl+A as the text fields read it: a quick chord that presses and lifts Control between two polls (a
    /// slow frame) still selects, and A alone or Control alone never does.</summary>
    [Theory]
    [InlineData("held control, A tapped", true, true, false)]
    [InlineData("control and A both tapped within one frame", false, true, true)]
    [InlineData("A tapped alone", false, true, false)]
    [InlineData("control tapped alone", false, false, true)]
    public void SelectAllSeesAChordShorterThanAFrame(string chord, bool controlHeld, bool tapA, bool tapControl)
    {
        var ui = new Divuvo.Engine.UI.Input.EngineUiInput(Input);
        _app.App.RunFrame();
        if (controlHeld)
        {
            _app.Input.Press(KeyboardKey.LeftControl);
            // This frame uses up Control's press edge, so the frame that sees A finds Control only
            // held.
            _app.App.RunFrame();
        }
        if (tapControl)
        {
            _app.Input.Tap(KeyboardKey.LeftControl);
        }
        if (tapA)
        {
            _app.Input.Tap(KeyboardKey.A);
        }
        _app.App.RunFrame();

        // The expected result is worked out from the row: true for the first two, false for A or
        // Control alone. The chord's description is the failure message.
        Assert.True(ui.WasKeyPressed(Divuvo.Engine.UI.Input.UiKey.SelectAll) == (tapA && (controlHeld || tapControl)), chord);
    }

    private static char B(bool value) => value ? '1' : '0';
}
