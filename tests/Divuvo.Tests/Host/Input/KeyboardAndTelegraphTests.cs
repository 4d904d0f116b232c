/*
 * Drives the world tool input with scripted keys and a scripted electrical port, and checks which
 * telegraph orders, tool choices and gestures come out. Helm wires a port with the given controls
 * into a ToolInputRig, and Press turns keys into the edges of one frame for ProcessKeyboard.
 * Orders reach the port as an index and a value. The tests read them back from Sent, and read the
 * input's counters, errors and events to see what was ignored, queued or dropped. An order that
 * the port answers as pending or with a revision mismatch stays queued until
 * FlushPendingElectricalControls submits it again.
 */
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The desktop shortcuts and the telegraph orders they give the ship's electrical controls.</summary>
public sealed class KeyboardAndTelegraphTests
{
    /// <summary>
    /// Stands in for the ship's electrical library: it shows the controls a test gives it, records
    /// each submission and replies from a script.
    /// </summary>
    private sealed class Electrical : IDivuvoElectricalPort
    {
        public ElectricalControlDescriptor[] Descriptors = [];
        public ElectricalControlState[] States = [];
        public readonly List<(int Index, float Value)> Sent = new();
        /// <summary>
        /// Replies are used up in order, one per submission; once the queue is empty each
        /// submission is answered Ok, so a test scripts only the answers that differ.
        /// </summary>
        public readonly Queue<Result> Answers = new();

        public ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors => Descriptors;

        public ReadOnlySpan<ElectricalControlState> ElectricalControlStates => States;

        public Result SubmitElectricalControl(int index, float value)
        {
            // Recorded before the answer is chosen, so Sent also holds submissions that were
            // refused or left pending.
            Sent.Add((index, value));
            return Answers.Count > 0 ? Answers.Dequeue() : Result.Ok;
        }
    }

    /// <summary>
    /// Builds a controller that counts as an interactive telegraph with a continuous value; the
    /// extra flags are added to these and cannot take one away.
    /// </summary>
    private static ElectricalControlDescriptor Telegraph(ulong id, ElectricalControlFlags extra = 0) => new()
    {
        ControlId = id,
        ShipId = 0,
        Kind = ElectricalControlKind.Controller,
        Flags = ElectricalControlFlags.Interactive | ElectricalControlFlags.Telegraph | ElectricalControlFlags.ContinuousValue | extra,
    };

    private static ElectricalControlState Live(bool powered = true) => new() { Enabled = 1, Powered = powered ? 1u : 0u };

    /// <summary>
    /// Descriptors and states are split into two arrays that share an index, so the index seen in
    /// Sent is a control's place in this list and not its ControlId.
    /// </summary>
    private static (ToolInputRig Rig, Electrical Port) Helm(params (ElectricalControlDescriptor D, ElectricalControlState S)[] controls)
    {
        var rig = new ToolInputRig();
        var port = new Electrical { Descriptors = controls.Select(c => c.D).ToArray(), States = controls.Select(c => c.S).ToArray() };
        rig.Input.SetElectricalPort(port);
        return (rig, port);
    }

    /// <summary>
    /// Gives the edges of a frame in which all the keys go down together. The first poll sees no
    /// key held, which makes the keys count as newly pressed at the second poll.
    /// </summary>
    private static AsyncKeyboardEdges Press(params KeyboardKey[] keys)
    {
        var source = new InjectedInputSource();
        var input = new EngineInput(source);
        input.Poll();
        foreach (KeyboardKey key in keys)
        {
            source.Press(key);
        }

        input.Poll();
        return DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input);
    }

    [Fact]
    public void WAndSInOneFrameSendAheadThenAstern()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(7), Live()));
        // S is pressed before W, yet ahead (1) is sent before astern (-1): the order comes from
        // ProcessKeyboard and not from the order of the presses, so astern is the order left
        // standing.
        rig.Input.ProcessKeyboard(Press(KeyboardKey.S, KeyboardKey.W));
        Assert.Equal([(0, 1f), (0, -1f)], port.Sent);
        rig.Input.ProcessKeyboard(Press(KeyboardKey.Space));
        Assert.Equal((0, 0f), port.Sent[^1]);
    }

    [Fact]
    public void OnlyTheFirstTelegraphIsConsideredSoADeadOneIgnoresThePress()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live(powered: false)), (Telegraph(2), Live()));
        // The second telegraph is live and could take the order, but the search stops at the first
        // one, which has no power.
        rig.Input.SetTelegraph(5);
        Assert.Empty(port.Sent);
        Assert.Equal(1, rig.Input.HelmPressesIgnored);
    }

    [Fact]
    public void TelegraphStepOutsideItsRangeIsAnError()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        rig.Input.SetTelegraph(6);
        // The range error is reported to the rig's error list and not thrown to the caller, and no
        // order is sent for it.
        Assert.IsType<ArgumentOutOfRangeException>(Assert.Single(rig.Errors));
        Assert.Empty(port.Sent);
    }

    [Fact]
    public void SpeedScaleOrderIsClampedWhereTheTelegraphStepIsRefused()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        // Step 6 is brought back to the end of the scale, so it sends the same full-ahead value,
        // 1, that step 5 gives.
        rig.Input.SpeedScaleOrder(6);
        Assert.Equal((0, 1f), Assert.Single(port.Sent));
        Assert.Empty(rig.Errors);
        Assert.Equal(1, rig.Input.SpeedScaleOrders);
    }

    [Fact]
    public void EveryHelmKeyPressAndEverySpeedScaleStrokeIsOneHelmCommand()
    {
        // A dead telegraph takes no order, yet the press was a helm command of the player's.
        (ToolInputRig dead, _) = Helm((Telegraph(1), Live(powered: false)));
        dead.Input.SetTelegraph(5);
        Assert.Equal(1, dead.HelmCommands);

        // One drag along the speed scale orders every step it crosses but is one command.
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        // Four steps give four submissions, but the helm command is counted once, by the
        // SpeedScaleStroke call that ends the drag.
        for (int step = 1; step <= 4; step++)
        {
            rig.Input.SpeedScaleOrder(step);
        }

        rig.Input.SpeedScaleStroke();
        Assert.Equal(4, port.Sent.Count);
        Assert.Equal(1, rig.HelmCommands);
    }

    [Fact]
    public void PendingOrderIsReplacedByTheNewerValueAndSentOnFlush()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        // Only the first submission is answered as pending; the one made by the flush finds the
        // queue empty and gets Ok, which clears the waiting order.
        port.Answers.Enqueue(Result.ElectricalCommandPending);
        rig.Input.SetTelegraph(5);
        rig.Input.SetTelegraph(-5);
        // While an order waits for this control, a newer one overwrites its value without another
        // submission, so 1 is never sent again and the flush sends -1.
        Assert.Single(port.Sent);
        Assert.Equal(1, rig.Input.PendingElectricalOrders);

        // The event log tells a sent order (with the library's answer) from one that only replaced a waiting value.
        Assert.Equal(["ELECTRICAL_SUBMIT control=1,kind=Controller,value=1,result=ElectricalCommandPending",
            "ELECTRICAL_COALESCE control=1,kind=Controller,value=-1"], rig.RuntimeEvents);
        rig.Input.FlushPendingElectricalControls();
        Assert.Equal((0, -1f), port.Sent[^1]);
        Assert.Equal(0, rig.Input.PendingElectricalOrders);
    }

    /// <summary>
    /// The rows give the answer to the flush: a hidden control drops the order and counts it,
    /// another revision mismatch drops nothing and raises no error, and a type mismatch is thrown.
    /// </summary>
    [Theory]
    [InlineData(Result.ElectricalControlHidden, 1, false)]
    [InlineData(Result.ElectricalRevisionMismatch, 0, false)]
    [InlineData(Result.ElectricalControlTypeMismatch, 0, true)]
    public void FlushDropsOrdersOfGoneControlsAndFailsOnOthers(Result answer, int dropped, bool throws)
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        // The first mismatch is what puts the order in the queue; the answer under test is
        // enqueued after it and so goes to the flush.
        port.Answers.Enqueue(Result.ElectricalRevisionMismatch);
        rig.Input.SetTelegraph(5);
        port.Answers.Enqueue(answer);
        if (throws)
        {
            Assert.StartsWith("Queued electrical control 1 on ship 0 rejected value 1: ElectricalControlTypeMismatch",
                Assert.Throws<InvalidOperationException>(rig.Input.FlushPendingElectricalControls).Message);
        }
        else
        {
            rig.Input.FlushPendingElectricalControls();
        }

        Assert.Equal(dropped, rig.Input.ElectricalOrdersDropped);
    }

    [Fact]
    public void OrderOfAControlThatDisappearedIsRetiredSilently()
    {
        (ToolInputRig rig, Electrical port) = Helm((Telegraph(1), Live()));
        port.Answers.Enqueue(Result.ElectricalCommandPending);
        rig.Input.SetTelegraph(5);
        // With no descriptors left, the flush finds no control for the order and removes it
        // without adding to the dropped count.
        port.Descriptors = [];
        rig.Input.FlushPendingElectricalControls();
        Assert.Equal(0, rig.Input.PendingElectricalOrders);
        Assert.Equal(0, rig.Input.ElectricalOrdersDropped);
    }

    [Theory]
    [InlineData(KeyboardKey.Nine, DivuvoToolSelection.Smash)]
    [InlineData(KeyboardKey.One, DivuvoToolSelection.Hauler)]
    [InlineData(KeyboardKey.Seven, DivuvoToolSelection.Restorer)]
    [InlineData(KeyboardKey.Eight, DivuvoToolSelection.Thunderbolt)]
    [InlineData(KeyboardKey.M, DivuvoToolSelection.Move)]
    [InlineData(KeyboardKey.B, DivuvoToolSelection.FuseBomb)]
    [InlineData(KeyboardKey.Two, DivuvoToolSelection.Saw)]
    [InlineData(KeyboardKey.C, DivuvoToolSelection.Camera)]
    [InlineData(KeyboardKey.D, DivuvoToolSelection.Destroy)]
    public void ShortcutKeysSelectTheirTools(KeyboardKey key, DivuvoToolSelection expected)
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.ProcessKeyboard(Press(key));
        Assert.Equal(expected, rig.Input.SelectedTool);
    }

    [Fact]
    public void ReleasingOneShiftWhileTheOtherIsHeldKeepsTheAlternateTool()
    {
        var source = new InjectedInputSource();
        var input = new EngineInput(source);
        var rig = new ToolInputRig();
        input.Poll();
        source.Press(KeyboardKey.LeftShift);
        source.Press(KeyboardKey.RightShift);
        input.Poll();
        rig.Input.ProcessKeyboard(DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input));
        Assert.True(rig.Input.AlternateToolActive);
        // The right Shift is still down, so this release edge alone must not end the alternate
        // tool; it ends with the release of the second key.
        source.Release(KeyboardKey.LeftShift);
        input.Poll();
        rig.Input.ProcessKeyboard(DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input));
        Assert.True(rig.Input.AlternateToolActive);
        source.Release(KeyboardKey.RightShift);
        input.Poll();
        rig.Input.ProcessKeyboard(DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input));
        Assert.False(rig.Input.AlternateToolActive);
    }

    [Fact]
    public void SwitchingToolsCancelsTheGestureUnderWay()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        // The mouse press opens a Saw gesture, and key Nine then selects Smash, which must close
        // that gesture with Cancel and not leave it running under the new tool.
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.ProcessKeyboard(Press(KeyboardKey.Nine));
        Assert.Equal("Begin,Cancel", string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString())));
        Assert.False(rig.Input.MouseWorldToolActive);
    }
}
