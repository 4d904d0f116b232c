using System.Numerics;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    private bool _mouseWorldToolActive;
    private ulong _mouseWorldToolGestureId;

    /// <summary>Frame in which the mouse is ignored (a destroy toggled from the keyboard must not also fire).</summary>
    private int _suppressDestroyInputFrame = -1;

    public bool MouseWorldToolActive => _mouseWorldToolActive;

    public ulong MouseWorldToolGestureId => _mouseWorldToolGestureId;

    /// <summary>Screen pixels to camera pixels: scaled when the world renders into a smaller target.</summary>
    public static Vector2 ScreenToCameraPixels(Vector2 screen, int screenWidth, int screenHeight, int targetWidth, int targetHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0 || screenWidth < 1 || screenHeight < 1)
        {
            return screen;
        }

        return new Vector2(screen.X * targetWidth / screenWidth, screen.Y * targetHeight / screenHeight);
    }

    /// <summary>Turns the mouse into one world-tool gesture through the same path a finger takes.</summary>
    public void ProcessWorldToolMouseInput(in WorldToolMouseInputFrame m)
    {
        if (!SelectedToolDefinition.IsWorldTool || !_host.AcceptsWorldInput || !_hasCamera || _suppressDestroyInputFrame == FrameCount)
        {
            _toolGuidePresentation?.HideBrush();
            return;
        }

        if (_precisionAimEnabled)
        {
            RefreshPrecisionAimPreview();
        }

        if (m.HadTouch)
        {
            // A finger on the screen owns the brush while it aims or drags; otherwise the mouse's brush goes away.
            if (!_precisionAimEnabled && !_host.AttachmentSelectionOn && !_pendingWorldTool.IsActive)
            {
                _toolGuidePresentation?.HideBrush();
            }

            CancelMouseGesture();
            return;
        }

        // The aim target's brush stands while aiming; otherwise the brush follows the hovering pointer.
        if (!_precisionAimEnabled && !_host.AttachmentSelectionOn)
        {
            UpdateHoverPreview(m);
        }

        if (m.ButtonDown && !m.PointerOverUi && !_mouseWorldToolActive && _router.SkipsWorldPointer())
        {
            return;
        }

        if (m.ButtonDown && !m.PointerOverUi)
        {
            if (_mouseWorldToolActive)
            {
                // A press without the release of the previous one (focus was lost meanwhile): retire it first.
                CancelMouseGesture();
            }

            _mouseWorldToolActive = true;
            _mouseWorldToolGestureId = _router.AllocateExternalGestureId();
            OnPointerGestureBegin(_mouseWorldToolGestureId, m.Position, m.Position, multiTouch: false);
            if (!_pendingWorldTool.IsActive || _pendingWorldTool.GestureId != _mouseWorldToolGestureId)
            {
                // The press was refused; a held button must not drag a gesture that never began.
                if (!m.ButtonUp)
                {
                    return;
                }
            }
        }

        if (!_mouseWorldToolActive)
        {
            return;
        }

        if (m.PointerOverUi)
        {
            CancelMouseGesture();
            return;
        }

        ulong id = _mouseWorldToolGestureId;
        if (m.ButtonHeld && !m.ButtonDown)
        {
            OnPointerGestureUpdate(id, m.Position, m.Position, multiTouch: false);
        }

        if (m.ButtonUp && _mouseWorldToolActive)
        {
            _mouseWorldToolActive = false;
            OnPointerGestureEnd(id, m.Position, m.Position, multiTouch: false);
            _mouseWorldToolGestureId = 0;
        }
    }

    private void CancelMouseGesture()
    {
        if (_mouseWorldToolActive)
        {
            ulong id = _mouseWorldToolGestureId;
            _mouseWorldToolActive = false;
            _mouseWorldToolGestureId = 0;
            OnPointerGestureCancel(id);
        }
    }

    public void SuppressMouseThisFrame() => _suppressDestroyInputFrame = FrameCount;
}
