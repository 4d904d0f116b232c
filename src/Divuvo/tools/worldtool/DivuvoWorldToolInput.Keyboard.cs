using Divuvo.Engine.Input;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>The shortcut keys pressed this frame as a bit set; the Shift releases give the alternate-off edge
    /// only when the other Shift is not still held.</summary>
    public static AsyncKeyboardEdges CaptureAsyncKeyboardEdges(EngineInput input)
    {
        AsyncKeyboardEdges e = AsyncKeyboardEdges.None;
        if (input.GetKeyDown(KeyboardKey.W) || input.GetKeyDown(KeyboardKey.Up)) { e |= AsyncKeyboardEdges.TelegraphAhead; }
        if (input.GetKeyDown(KeyboardKey.S) || input.GetKeyDown(KeyboardKey.Down)) { e |= AsyncKeyboardEdges.TelegraphAstern; }
        if (input.GetKeyDown(KeyboardKey.Space)) { e |= AsyncKeyboardEdges.TelegraphStop; }
        if (input.GetKeyDown(KeyboardKey.G)) { e |= AsyncKeyboardEdges.Storm; }
        if (input.GetKeyDown(KeyboardKey.D)) { e |= AsyncKeyboardEdges.Destroy; }
        if (input.GetKeyDown(KeyboardKey.C)) { e |= AsyncKeyboardEdges.Camera; }
        if (input.GetKeyDown(KeyboardKey.F)) { e |= AsyncKeyboardEdges.FitCamera; }
        if (input.GetKeyDown(KeyboardKey.R)) { e |= AsyncKeyboardEdges.Restart; }
        if (input.GetKeyDown(KeyboardKey.T)) { e |= AsyncKeyboardEdges.TurnNpc; }
        if (input.GetKeyDown(KeyboardKey.Delete) || input.GetKeyDown(KeyboardKey.Backspace)) { e |= AsyncKeyboardEdges.DropPerson; }
        for (int i = 0; i < 9; i++)
        {
            if (input.GetKeyDown(KeyboardKey.One + i))
            {
                e |= (AsyncKeyboardEdges)((uint)AsyncKeyboardEdges.Tool1 << i);
            }
        }

        if (input.GetKeyDown(KeyboardKey.M)) { e |= AsyncKeyboardEdges.Move; }
        if (input.GetKeyDown(KeyboardKey.B)) { e |= AsyncKeyboardEdges.FuseBomb; }
        if (input.GetKeyDown(KeyboardKey.LeftShift) || input.GetKeyDown(KeyboardKey.RightShift)) { e |= AsyncKeyboardEdges.AlternateDown; }
        if ((input.GetKeyUp(KeyboardKey.LeftShift) && !input.GetKey(KeyboardKey.RightShift))
            || (input.GetKeyUp(KeyboardKey.RightShift) && !input.GetKey(KeyboardKey.LeftShift)))
        {
            e |= AsyncKeyboardEdges.AlternateUp;
        }

        return e;
    }

    /// <summary>The tool each digit and letter shortcut selects (None: the key does nothing).</summary>
    public static bool TryGetShortcutTool(AsyncKeyboardEdges edge, out DivuvoToolSelection selection)
    {
        selection = edge switch
        {
            AsyncKeyboardEdges.Tool1 => DivuvoToolSelection.Hauler,
            AsyncKeyboardEdges.Tool4 => DivuvoToolSelection.WaveDriver,
            AsyncKeyboardEdges.Tool5 => DivuvoToolSelection.Terrain,
            AsyncKeyboardEdges.Tool7 => DivuvoToolSelection.Restorer,
            AsyncKeyboardEdges.Tool8 => DivuvoToolSelection.Thunderbolt,
            AsyncKeyboardEdges.Tool9 => DivuvoToolSelection.Smash,
            AsyncKeyboardEdges.Move => DivuvoToolSelection.Move,
            AsyncKeyboardEdges.FuseBomb => DivuvoToolSelection.FuseBomb,
            _ => (DivuvoToolSelection)uint.MaxValue,
        };
        return selection != (DivuvoToolSelection)uint.MaxValue;
    }

    /// <summary>Applies the shortcuts in ascending bit order (so alternate-up follows alternate-down).</summary>
    public void ProcessKeyboard(AsyncKeyboardEdges edges)
    {
        uint bits = (uint)edges;
        while (bits != 0)
        {
            uint bit = bits & (0u - bits);
            bits &= bits - 1;
            ApplyShortcut((AsyncKeyboardEdges)bit);
        }
    }

    private void ApplyShortcut(AsyncKeyboardEdges edge)
    {
        switch (edge)
        {
            case AsyncKeyboardEdges.TelegraphAhead: SetTelegraph(5); return;
            case AsyncKeyboardEdges.TelegraphAstern: SetTelegraph(-5); return;
            case AsyncKeyboardEdges.TelegraphStop: SetTelegraph(0); return;
            case AsyncKeyboardEdges.Storm: _host.StartStorm(); return;
            case AsyncKeyboardEdges.Destroy: ToggleDestroyTool(); return;
            case AsyncKeyboardEdges.Camera: SelectTool(DivuvoToolSelection.Camera); return;
            case AsyncKeyboardEdges.FitCamera: _host.FitCamera(); return;
            case AsyncKeyboardEdges.Restart: _host.RequestRestart("keyboard"); return;
            case AsyncKeyboardEdges.TurnNpc: TurnNpc(); return;
            case AsyncKeyboardEdges.DropPerson: DropPerson(); return;
            case AsyncKeyboardEdges.AlternateDown: _alternateToolActive = true; return;
            case AsyncKeyboardEdges.AlternateUp: _alternateToolActive = false; return;
        }

        if (TryGetShortcutTool(edge, out DivuvoToolSelection selection) && DivuvoToolCatalog.IndexOf(_playerTools, selection) >= 0)
        {
            SelectTool(selection);
        }
    }

    /// <summary>Camera when the destroy tool is selected, else the destroy tool.</summary>
    public void ToggleDestroyTool()
    {
        SelectTool(_selectedTool == DivuvoToolSelection.Destroy ? DivuvoToolSelection.Camera : DivuvoToolSelection.Destroy);
    }

    public void ToggleToolAlternate() => _alternateToolActive = !_alternateToolActive;

    /// <summary>Turns the crew doll placed on the controlled ship round; false when the simulation refused.</summary>
    public bool TurnNpc() => SubmitNpcAction(NpcCommandType.Turnaround);

    /// <summary>An order for the person placed on the controlled ship, sent only while the world takes input and is
    /// not the empty world.</summary>
    private bool SubmitNpcAction(NpcCommandType type) =>
        _host.AcceptsWorldInput && !_host.IsEmptyManagedWorld && _port.SubmitNpcCommand(type, SelectedNativeShipId);

    /// <summary>Takes the placed crew doll off the controlled ship; an accepted removal ends the alternate mode that
    /// carried it.</summary>
    public bool DropPerson()
    {
        if (!SubmitNpcAction(NpcCommandType.Remove))
        {
            return false;
        }

        _alternateToolActive = false;
        return true;
    }
}
