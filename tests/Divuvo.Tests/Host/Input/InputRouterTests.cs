/*
 * Drives DivuvoInputRouter with scripted touch frames and compares the gesture calls it makes with
 * an expected text. Rig builds a router with two LogSink receivers, one for the world tool and one
 * for the camera, which write to one shared list, so the log keeps the order of calls across both.
 * Rig.Run turns the words of a script into touches and hands them to the router. The frame
 * counter, the fingers held and the gesture ids carry over from one Run to the next, which lets a
 * test change a condition mid-gesture.
 */
using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Host.Input;

/// <summary>The router's split of pointers between the UI, the world tool and the camera, frame by frame. A script is
/// one word per frame, each word the touches of that frame ("0b" finger 0 began, "1m" moved, "0s" stationary, "0e"
/// ended, "0c" cancelled, "-" no touch); a finger's position is (100 × id + frame, 50). The log names the receiver
/// (W world tool, C camera), the call (+ begin, ~ update, . end, x cancel), the id and, for two pointers, "m".</summary>
public sealed class InputRouterTests
{
    /// <summary>
    /// An id is used up even by a touch that no sink sees: with finger 0 held on the UI, or
    /// skipped, the first logged gesture is W+2. When the tool hands over to the camera the id
    /// stays: Wx1 is followed by C+1m. A new pinch also gets an update in the frame it begins,
    /// hence C+1m C~1m. After a pinch ends, the fingers left and those added are ignored until all
    /// are up.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Scripts => new()
    {
        // name, script, fingers that begin over the UI, options (t = world tool selected, s = skip the first world touch), expected log
        { "a finger that starts on a button never reaches the world, even sliding off it", "0b 0m 0m 0e", "0", "t", "" },
        { "one finger with a tool selected is a tool stroke", "0b 0m 0e", "", "t", "W+1 W~1 W.1" },
        { "a second finger turns the stroke into a camera pinch under the same id", "0b 0m,1b 0m,1m", "", "t", "W+1 Wx1 C+1m C~1m C~1m" },
        { "without a tool one finger pans, a second makes it a pinch under the same id", "0b 0m 0m,1b 0s,1m", "", "", "C+1 C~1 Cx1 C+1m C~1m C~1m" },
        { "a third finger changes nothing; lifting a pinch finger ends it and drains", "0b 0s,1b 0s,1s,2b 0s,1e,2s 0s,2s,3b 0e,2e,3e 4b",
            "", "t", "W+1 Wx1 C+1m C~1m C~1m C~1m C.1m W+2" },
        { "a UI finger held: the world finger still strokes; the owner falls back to the UI finger", "0b 0s,1b 0s,1e 0e 2b", "0", "t", "W+2 W.2 W+3" },
        { "a finger held still sends an update every frame", "0b 0s 0s 0s 0e", "", "t", "W+1 W~1 W~1 W~1 W.1" },
        { "a system-cancelled stroke is cancelled, never ended", "0b 0m 0c", "", "t", "W+1 W~1 Wx1" },
        { "a cancelled pinch finger cancels the pinch and skips that frame's update", "0b 0s,1b 0m,1c 0e", "", "", "C+1 Cx1 C+1m C~1m Cx1" },
        { "with the skip predicate the first world touch does nothing until it lifts", "0b 0m 0m,1b 0e,1m 1e 2b", "", "ts", "W+2" },
        { "a touch reported twice as began, and ends of unknown fingers, are ignored", "0b 0b 5e 0e", "", "t", "W+1 W.1" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void RouterSplitsPointersAsTheScriptSays(string name, string script, string uiFingers, string options, string expected)
    {
        var rig = new Rig(options.Contains('t'), options.Contains('s'));
        rig.Run(script, uiFingers);
        Assert.True(expected == rig.Log, name + ": expected [" + expected + "] got [" + rig.Log + "]");
    }

    [Fact]
    public void InputThatIsNoLongerAllowedCancelsTheStrokeOnceAndFingersStillDownNeverResume()
    {
        var rig = new Rig(worldTool: true, skip: false);
        rig.Run("0b 0m", "");
        rig.Allowed = false;
        // Two frames are refused, but the log has one Wx1: cancelling again with no gesture under
        // way logs nothing.
        rig.Run("0m 0m", "");
        rig.Allowed = true;
        // Finger 0 is still down and moves, yet begins nothing; only the new finger 1 gets a
        // gesture, W+2.
        rig.Run("0m 0e 1b", "");
        Assert.Equal("W+1 W~1 Wx1 W+2", rig.Log);
        Assert.Equal(DivuvoInputRouter.GestureOwner.PendingWorldTool, rig.Router.Owner);
    }

    [Fact]
    public void RoutedAndExternalGesturesNeverShareAnIdAndIdsStartAtOne()
    {
        var rig = new Rig(worldTool: true, skip: false);
        ulong external = rig.Router.AllocateExternalGestureId();
        rig.Run("0b 0e", "");
        ulong next = rig.Router.AllocateExternalGestureId();
        // Both kinds draw from one counter: external 1, routed 2, external 3.
        Assert.Equal((1UL, "W+2 W.2", 3UL), (external, rig.Log, next));
    }

    [Fact]
    public void AMapChangeMidGestureReanchorsTheCameraAndOnlyCountsForTheTool()
    {
        var rig = new Rig(worldTool: false, skip: false);
        float scale = 1f;
        rig.Router.SetWorldPointMap(p => p * scale);
        rig.Run("0b 0m", "");
        // The map reads the captured variable, so this assignment alone changes it under the held
        // finger.
        scale = 0.5f;
        rig.Run("0m 0e", "");
        // The camera's gesture is cancelled and begun again under id 1, so it starts from a point
        // in the new map and the jump isn't taken as a pan.
        Assert.Equal("C+1 C~1 Cx1 C+1 C~1 C.1", rig.Log);
        Assert.Equal(1UL, rig.Router.WorldPointMapChangedMidGestureCount);

        var tool = new Rig(worldTool: true, skip: false);
        scale = 1f;
        tool.Router.SetWorldPointMap(p => p * scale);
        tool.Run("0b", "");
        scale = 2f;
        tool.Run("0m 0e", "");
        Assert.Equal(("W+1 W~1 W.1", 1UL), (tool.Log, tool.Router.WorldPointMapChangedMidGestureCount));
        // Finger 0 ends in frame 3 at (3, 50), which the map doubles: the tool gets mapped points
        // and goes on with its stroke without a restart.
        Assert.Equal(new Vector2(6, 100), tool.Sink.LastPosition);
    }

    [Fact]
    public void ASinkThatCancelsFromItsBeginHandlerLeavesTheFingerIgnored()
    {
        var rig = new Rig(worldTool: true, skip: false);
        rig.Sink.CancelOnBegin = rig.Router;
        rig.Run("0b 0m 0e 1b", "");
        // The cancel comes from inside the begin call, and finger 0's move and end then log
        // nothing. Finger 1 goes the same way with id 2.
        Assert.Equal("W+1 Wx1 W+2 Wx2", rig.Log);
        Assert.Equal(DivuvoInputRouter.GestureOwner.None, rig.Router.Owner);
    }

    [Theory]
    [InlineData("allowInput")]
    [InlineData("worldToolSelected")]
    [InlineData("worldToolSink")]
    [InlineData("cameraSink")]
    public void InitializeNamesTheMissingArgument(string missing)
    {
        var sink = new LogSink("W", new List<string>());
        var router = new DivuvoInputRouter();
        // One argument is null per row, so the name in the exception can't just be that of the
        // first argument checked.
        ArgumentNullException error = Assert.Throws<ArgumentNullException>(() => router.Initialize(
            missing == "allowInput" ? null! : () => true,
            missing == "worldToolSelected" ? null! : () => true,
            missing == "worldToolSink" ? null! : sink,
            missing == "cameraSink" ? null! : sink));
        Assert.Equal(missing, error.ParamName);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheWheelAndTheRightDragReachTheWorldOnlyOffTheUi(bool overUi, bool uiFingerDown)
    {
        var rig = new Rig(worldTool: true, skip: false);
        if (uiFingerDown)
        {
            // Finger 0 begins on the UI and isn't lifted, so it blocks the wheel and the drag even
            // with the pointer itself off the UI.
            rig.Run("0b", "0");
        }

        rig.Router.RouteSecondaryInput(new Vector2(0, 1), secondaryHeld: true, pointerOverUi: overUi);
        bool offUi = !overUi && !uiFingerDown;
        Assert.Equal(offUi ? 1f : 0f, rig.Router.WorldWheel.Y);
        Assert.Equal(offUi, rig.Router.WorldSecondaryDrag);
    }

    private sealed class Rig
    {
        private readonly List<string> _log = [];
        private int _frame;
        /// <summary>
        /// Read through the lambda given to SetPointerOverUi, so the set that Run puts here takes
        /// effect at once.
        /// </summary>
        private HashSet<int> _ui = [];

        public Rig(bool worldTool, bool skip)
        {
            Sink = new LogSink("W", _log);
            Camera = new LogSink("C", _log);
            bool skipped = false;
            Router.Initialize(() => Allowed, () => worldTool, Sink, Camera);
            Router.SetPointerOverUi(id => _ui.Contains(id));
            if (skip)
            {
                // Answers true the first time it is asked and false from then on, since the
                // assignment in brackets also yields true; only one touch is skipped.
                Router.SetWorldPointerSkip(() => !skipped && (skipped = true));
            }
        }

        public DivuvoInputRouter Router { get; } = new();

        public LogSink Sink { get; }

        public LogSink Camera { get; }

        public bool Allowed { get; set; } = true;

        public string Log => string.Join(" ", _log);

        public void Run(string script, string uiFingers)
        {
            // Each character is one finger id, and empty text means no finger on the UI. Ids have
            // to be single digits, here and in the script.
            _ui = uiFingers.Select(c => c - '0').ToHashSet();
            foreach (string word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Goes on counting across Run calls and through refused frames, so a held finger's
                // position keeps changing.
                _frame++;
                Touch[] touches = word == "-" ? [] : word.Split(',').Select(t => new Touch(t[0] - '0', new Vector2((100 * (t[0] - '0')) + _frame, 50),
                    Vector2.Zero, t[1] switch
                    {
                        'b' => TouchPhase.Began,
                        'm' => TouchPhase.Moved,
                        's' => TouchPhase.Stationary,
                        'e' => TouchPhase.Ended,
                        _ => TouchPhase.Canceled,
                    })).ToArray();
                // While input isn't allowed the touches are withheld and the router gets only a
                // cancel in each frame.
                if (!Allowed)
                {
                    Router.CancelActiveGesture();
                    continue;
                }

                Router.ProcessTouchFrame(touches, touches.Length, sampleUi: true);
            }
        }
    }

    private sealed class LogSink(string tag, List<string> log) : IDivuvoPointerGestureSink
    {
        public DivuvoInputRouter? CancelOnBegin { get; set; }

        public Vector2 LastPosition { get; private set; }

        public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            log.Add(tag + "+" + gestureId + (isMultiTouch ? "m" : string.Empty));
            LastPosition = primaryPosition;
            // Comes after the log entry, so the begin is logged before the cancel it causes.
            CancelOnBegin?.CancelActiveGesture();
        }

        public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            log.Add(tag + "~" + gestureId + (isMultiTouch ? "m" : string.Empty));
            LastPosition = primaryPosition;
        }

        public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            log.Add(tag + "." + gestureId + (isMultiTouch ? "m" : string.Empty));
            LastPosition = primaryPosition;
        }

        public void OnPointerGestureCancel(ulong gestureId) => log.Add(tag + "x" + gestureId);
    }
}
