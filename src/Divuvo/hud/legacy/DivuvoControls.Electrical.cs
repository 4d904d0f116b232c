/*
 * Maps a fixed pool of buttons onto the native electrical controls and turns presses into index
 * and value pairs for _onElectricalControl. BuildPreparedElectricalWidgets creates the pool,
 * SetElectricalPage points its slots at descriptors, and the Invoke methods look the descriptor up
 * again at press time, so a press does nothing until a page has been set. BindPreparedTelegraph
 * works beside this: it picks one telegraph descriptor and stores the values that
 * InvokeTelegraphSlot sends. Both paths keep positions in _electricalDescriptors, so a new
 * descriptor array needs both a page set and a telegraph bind.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;

namespace Divuvo.Hud.Legacy;

// The switchboard: twelve pooled widgets per page over the ship's visible electrical controls, the press each sends
// (toggle, step with wrap, or hold for a momentary switch), the eleven-detent engine telegraph, and the restart
// preparation of the deck's restart buttons.
public sealed partial class DivuvoControls
{
    /// <summary>One pooled switchboard widget.</summary>
    public sealed class ElectricalWidget
    {
        /// <summary>
        /// Position in _electricalDescriptors and _electricalStates, not a ControlId; -1 marks an
        /// empty slot, which both invoke methods ignore.
        /// </summary>
        public int DescriptorIndex = -1;
        public required Button Button;
        public required Image Image;
        public required TextLabel Text;
        public DivuvoMomentaryButton? Momentary;
        public string Label = string.Empty;
        /// <summary>
        /// Starts at ulong.MaxValue and returns to it on each page change, so a revision remembered
        /// for one control is not carried over to the next one in the slot.
        /// </summary>
        public ulong LastStateRevision = ulong.MaxValue;
        public bool LastAvailable;
    }

    private ElectricalWidget[] _electricalWidgets = [];
    private Button? _electricalPreviousButton;
    private Button? _electricalNextButton;
    private TextLabel? _electricalPageText;
    private int _telegraphDetentCount;
    /// <summary>
    /// Position of the bound telegraph in _electricalDescriptors, or -1 when the ship has none.
    /// </summary>
    private int _telegraphDescriptorIndex = -1;

    public IReadOnlyList<ElectricalWidget> ElectricalWidgets => _electricalWidgets;

    /// <summary>Test hook: where switchboard presses go instead of the host.</summary>
    internal void UseElectricalControlForTests(Action<int, float> onElectricalControl) => _onElectricalControl = onElectricalControl;

    public TextLabel? ElectricalPageText => _electricalPageText;

    public Button? ElectricalNextButton => _electricalNextButton;

    public Button? ElectricalPreviousButton => _electricalPreviousButton;

    public TextLabel? TelegraphTitle => _telegraphTitle;

    /// <summary>
    /// Creates the slots hidden and unbound; a page change later alters their name, text and target
    /// but creates no objects.
    /// </summary>
    private void BuildPreparedElectricalWidgets(Engine.Scene.Transform parent)
    {
        _electricalWidgets = new ElectricalWidget[ElectricalPageSize];
        for (int i = 0; i < ElectricalPageSize; i++)
        {
            // The click handlers need their own copy: a for loop has a single i, so handlers
            // capturing it would see its final value, ElectricalPageSize, which the range check
            // rejects.
            int slot = i;
            // Slots fill row by row in three columns: slot 5 gives column 2, row 1.
            int c = i % 3, r = i / 3;
            Button button = CreateButton("Electrical Slot " + (i + 1), parent, "UNAVAILABLE", () => InvokeElectricalWidget(slot), out Image image,
                out TextLabel text);
            DivuvoMomentaryButton momentary = button.GameObject.AddComponent<DivuvoMomentaryButton>();
            // Pressing sends 1 and releasing sends 0. The component stays disabled until
            // SetElectricalPage binds a momentary control to the slot.
            momentary.Configure(button, () => InvokeMomentaryElectricalWidget(slot, 1f), () => InvokeMomentaryElectricalWidget(slot, 0f));
            momentary.Enabled = false;
            // Rows grow downwards from 0.94: slot 4 (column 1, row 1) spans about 0.673 to 0.837
            // across and 0.62 to 0.78 up. A fourth row ends at 0.30, just above the paging row,
            // whose top is 0.24.
            SetRect(button, 0.51f + c * 0.16333334f, 0.94f - (r + 1) * 0.16f, 0.51f + (c + 1) * 0.16333334f, 0.94f - r * 0.16f, 2, 2, -2, -2);
            text.FontSize = 9;
            text.EnableWordWrapping = true;
            button.GameObject.SetActive(false);
            _electricalWidgets[i] = new ElectricalWidget { Button = button, Image = image, Text = text, Momentary = momentary };
        }

        // The handler reads _electricalPage when clicked, and SetElectricalPage clamps the result,
        // so stepping past either end stays on the end page.
        _electricalPreviousButton = CreateButton("Previous Electrical Page", parent, "<", () => SetElectricalPage(_electricalPage - 1), out _, out TextLabel previous);
        previous.FontSize = 13;
        SetRect(_electricalPreviousButton, 0.51f, 0.03f, 0.68f, 0.24f);
        _electricalPageText = CreateText("Electrical Page", parent, "CONTROLS 1/1", 9, TextAlignment.Center, new UiColor(0.72f, 0.82f, 0.88f, 1f));
        SetRect(_electricalPageText, 0.69f, 0.03f, 0.82f, 0.24f);
        _electricalNextButton = CreateButton("Next Electrical Page", parent, ">", () => SetElectricalPage(_electricalPage + 1), out _, out TextLabel next);
        next.FontSize = 13;
        SetRect(_electricalNextButton, 0.83f, 0.03f, 1f, 0.24f);
    }

    /// <summary>
    /// Rebinds the pool to one page of _visibleElectricalDescriptorIndices. Slots are first reset,
    /// then filled, so those past the end of the list stay hidden with index -1.
    /// </summary>
    public void SetElectricalPage(int page)
    {
        // Must come before the rebinding: a release finds its control through the slot, so a hold
        // left open would send its 0 to whichever control took the slot over.
        CancelPreparedElectricalInputs();
        // With no pages the upper bound becomes Math.Max(0, -1) = 0, which keeps the clamp valid
        // and selects page 0.
        _electricalPage = Math.Clamp(page, 0, Math.Max(0, _electricalPageCount - 1));
        for (int i = 0; i < _electricalWidgets.Length; i++)
        {
            ElectricalWidget w = _electricalWidgets[i];
            if (w.Momentary is not null)
            {
                w.Momentary.Enabled = false;
            }

            w.Label = string.Empty;
            w.DescriptorIndex = -1;
            w.LastStateRevision = ulong.MaxValue;
            SetActive(w.Button.GameObject, false);
            // Flat position in the visible list: with twelve slots a page, slot 3 of page 1 is
            // entry 15.
            int entry = _electricalPage * ElectricalPageSize + i;
            if (entry < _visibleElectricalDescriptorIndices.Count)
            {
                int a = _visibleElectricalDescriptorIndices[entry];
                NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[a];
                string label = d.ReadLabel().ToUpperInvariant();
                bool momentary = IsMomentarySwitch(d);
                w.DescriptorIndex = a;
                w.Label = label;
                w.Button.GameObject.Name = "Electrical " + d.ControlId.ToString(CultureInfo.InvariantCulture);
                w.Text.Text = label;
                DivuvoUiAssistive.Update(w.Button, momentary ? label + " momentary switch" : label,
                    momentary ? "Hold to activate; release to stop" : string.Empty, false, false);
                if (w.Momentary is not null)
                {
                    w.Momentary.Enabled = momentary;
                }

                SetActive(w.Button.GameObject, true);
            }
            else
            {
                DivuvoUiAssistive.Update(w.Button, "Electrical slot " + (i + 1).ToString(CultureInfo.InvariantCulture), "Unavailable", false, false);
            }
        }

        if (_electricalPageText is not null)
        {
            _electricalPageText.Text = string.Format(CultureInfo.InvariantCulture, "PAGE {0}/{1}\n", _electricalPage + 1, _electricalPageCount)
                + string.Format(CultureInfo.InvariantCulture, "{0} ITEMS", _visibleElectricalDescriptorIndices.Count);
        }

        if (_electricalPreviousButton is not null)
        {
            _electricalPreviousButton.Interactable = _electricalPage > 0;
        }

        if (_electricalNextButton is not null)
        {
            _electricalNextButton.Interactable = _electricalPage + 1 < _electricalPageCount;
        }

        // Reuses the flags kept in the _electricalRefresh fields, so the new page gets its state
        // now rather than at the next regular refresh.
        RefreshElectricalWidgets(_electricalRefreshRunning, _electricalRefreshAcceptsInput, _electricalRefreshPaused);
        QueueVisibilityTextRefresh(_controlDeckRoot?.Transform);
    }

    /// <summary>
    /// Click path for toggles and stepped controls, computing the value to send from the control's
    /// current state.
    /// </summary>
    public void InvokeElectricalWidget(int slot)
    {
        // The cast turns a negative slot into a huge number, so one comparison covers both ends.
        if ((uint)slot >= (uint)_electricalWidgets.Length)
        {
            return;
        }

        int index = _electricalWidgets[slot].DescriptorIndex;
        // Both arrays are checked because the next value is computed from the state as well as the
        // descriptor.
        if (index < 0 || index >= _electricalDescriptors.Length || index >= _electricalStates.Length)
        {
            return;
        }

        NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[index];
        // Momentary switches get their values from press and release; answering the click too
        // would send a further value after the release.
        if (IsMomentarySwitch(d))
        {
            return;
        }

        _onElectricalControl?.Invoke(index, NextElectricalValue(d, _electricalStates[index]));
    }

    /// <summary>The value a press sends: a boolean control toggles; any other steps by its step (a tenth of its range
    /// without one), wrapping past the maximum to the minimum.</summary>
    public static float NextElectricalValue(in NativeApi.ElectricalControlDescriptor d, in NativeApi.ElectricalControlState s)
    {
        if ((d.Flags & NativeApi.ElectricalControlFlags.BooleanValue) != 0)
        {
            return s.BooleanState != 0 ? 0f : 1f;
        }

        // With range 0 to 1 and step 0.25, a requested 0.5 gives 0.75, while 1 gives 1.25 and
        // wraps to 0. The 0.0001 margin lets a sum that rounding pushed slightly over the maximum
        // count as the maximum.
        float step = d.StepValue > 0f ? d.StepValue : (d.MaximumValue - d.MinimumValue) / 10f;
        float value = s.RequestedValue + step;
        if (value > d.MaximumValue + 0.0001f)
        {
            value = d.MinimumValue;
        }

        // Math.Clamp throws when its minimum exceeds its maximum; the inner Max prevents that for
        // a descriptor with a reversed range.
        return Math.Clamp(value, d.MinimumValue, MathF.Max(d.MinimumValue, d.MaximumValue));
    }

    /// <summary>
    /// Receives 1 on press and 0 on release. It checks the switch kind again, so a call for a slot
    /// now holding a toggle or stepped control is dropped.
    /// </summary>
    public void InvokeMomentaryElectricalWidget(int slot, float value)
    {
        if ((uint)slot >= (uint)_electricalWidgets.Length)
        {
            return;
        }

        int index = _electricalWidgets[slot].DescriptorIndex;
        if (index < 0 || index >= _electricalDescriptors.Length || !IsMomentarySwitch(_electricalDescriptors[index]))
        {
            return;
        }

        _onElectricalControl?.Invoke(index, value);
    }

    /// <summary>
    /// Finds the ship's interactive, unhidden telegraph and fills the prepared buttons. Having none
    /// is normal and retitles the panel; a second match or an unexpected detent count throws.
    /// </summary>
    public void BindPreparedTelegraph()
    {
        // Cleared first so that a bind that throws leaves a count of 0, with which
        // InvokeTelegraphSlot rejects any slot.
        _telegraphDetentCount = 0;
        _telegraphDescriptorIndex = -1;
        for (int i = 0; i < _electricalDescriptors.Length; i++)
        {
            NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[i];
            NativeApi.ElectricalControlFlags flags = d.Flags;
            if (d.ShipId != _nativeShipId || (flags & NativeApi.ElectricalControlFlags.Telegraph) == 0
                || (flags & NativeApi.ElectricalControlFlags.Interactive) == 0 || (flags & NativeApi.ElectricalControlFlags.Hidden) != 0)
            {
                continue;
            }

            if (_telegraphDescriptorIndex >= 0)
            {
                throw new InvalidOperationException("The current ship exposes multiple visible Telegraph descriptors");
            }

            _telegraphDescriptorIndex = i;
        }

        if (_telegraphDescriptorIndex >= 0)
        {
            NativeApi.ElectricalControlDescriptor d = _electricalDescriptors[_telegraphDescriptorIndex];
            int detents = TelegraphDetents(d);
            if (detents != PreparedTelegraphDetentCount)
            {
                _telegraphDescriptorIndex = -1;
                throw new InvalidOperationException("The prepared Telegraph pool requires exactly " + PreparedTelegraphDetentCount
                    + string.Format(CultureInfo.InvariantCulture, " detents, received {0}", detents));
            }

            _telegraphDetentCount = detents;
            if (_telegraphTitle is not null)
            {
                _telegraphTitle.Text = d.ReadLabel().ToUpperInvariant() + "  TELEGRAPH";
            }

            for (int g = 0; g < detents && g < _telegraphButtons.Length; g++)
            {
                // The last detent takes the maximum itself, free of rounding from the
                // multiplication. For -1 to 1 in steps of 0.2 there are 11 detents: g = 0 gives
                // -1, g = 5 gives about 0 and g = 10 exactly 1.
                float value = g == detents - 1 ? d.MaximumValue : d.MinimumValue + d.StepValue * g;
                int step = RoundStep(value, d.StepValue);
                _telegraphValues[g] = value;
                Button button = _telegraphButtons[g];
                button.GameObject.Name = "Telegraph " + step.ToString("+0;-0;0", CultureInfo.InvariantCulture);
                _telegraphTexts[g].Text = step == 0 ? "N" : step.ToString("+0;-0", CultureInfo.InvariantCulture);
                DivuvoUiAssistive.Update(button, "Telegraph " + DescribeTelegraph(step), "Step " + step.ToString("+0;-0;0", CultureInfo.InvariantCulture),
                    false, false);
                SetActive(button.GameObject, true);
            }
        }
        else if (_telegraphTitle is not null)
        {
            _telegraphTitle.Text = "SWITCHBOARD";
        }

        // Hides the buttons beyond the bound count; without a telegraph the count is 0, so the
        // whole row goes.
        for (int g = _telegraphDetentCount; g < _telegraphButtons.Length; g++)
        {
            SetActive(_telegraphButtons[g].GameObject, false);
        }
    }

    /// <summary>Detents of a telegraph: its range over its step, rounded (halves to even), plus one.</summary>
    public static int TelegraphDetents(in NativeApi.ElectricalControlDescriptor d) =>
        d.StepValue > 0f ? (int)MathF.Round((d.MaximumValue - d.MinimumValue) / d.StepValue, MidpointRounding.ToEven) + 1 : 0;

    /// <summary>
    /// Sends the value stored at bind time, then closes the control window. A slot outside the
    /// bound detents changes nothing and leaves the window open.
    /// </summary>
    public void InvokeTelegraphSlot(int slot)
    {
        if (slot < 0 || slot >= _telegraphDetentCount || _telegraphDescriptorIndex < 0 || _telegraphDescriptorIndex >= _electricalDescriptors.Length)
        {
            return;
        }

        _onElectricalControl?.Invoke(_telegraphDescriptorIndex, _telegraphValues[slot]);
        SetControlWindowOpen(false);
    }

    public void InvokeRestart()
    {
        PrepareForRestart();
        _onRestart?.Invoke();
    }

    /// <summary>
    /// Releases held inputs, closes the pickers and windows and shows the HUD again, without
    /// raising the restart callback; InvokeRestart does both, in that order.
    /// </summary>
    public void PrepareForRestart()
    {
        CancelPreparedElectricalInputs();
        SetObservationOpen(false);
        SetShipPickerOpen(false);
        SetToolPickerOpen(false);
        SetControlWindowOpen(false);
        SetHudVisible(true);
        ResetFpsSampleWindow();
    }
}
