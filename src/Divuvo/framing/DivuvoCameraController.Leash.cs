using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing.Leash;

namespace Divuvo.Framing;

// The lesson's leash on the camera: the player pans and zooms freely within limits that keep the ship in view, and the
// view is pulled back like a rubber band when it would leave the ship. The lesson reads the player's zoom and lets the
// leash go through its own small port, which the controller answers itself.
public sealed partial class DivuvoCameraController : Divuvo.Tutorial.IDivuvoTutorialZoom
{
    private readonly DivuvoTutorialCameraLeash _tutorialLeash = new();

    // Where the player's last zoom was anchored: the anchor's offset from the view's centre in view sizes. A zoom the
    // cap takes back is taken back about that point, so a refused zoom-out never turns into a pan away from it.
    private Vector2 _leashZoomAnchor;
    private bool _hasLeashZoomAnchor;

    internal DivuvoTutorialCameraLeash TutorialLeash => _tutorialLeash;

    /// <summary>Forgets the leash's state: the lesson took it up or let it go.</summary>
    public void ResetTutorialLeash()
    {
        _tutorialLeash.Reset();
        _hasLeashZoomAnchor = false;
    }

    /// <summary>The player zoomed about a point <paramref name="offsetInSizes"/> view sizes from the centre.</summary>
    private void NoteLeashZoomAnchor(Vector2 offsetInSizes)
    {
        if (DivuvoTutorialCameraLeash.IsFinite(offsetInSizes))
        {
            _leashZoomAnchor = offsetInSizes;
            _hasLeashZoomAnchor = true;
        }
    }

    /// <summary>One frame of the leash over the ship's box, after the lesson's own recomposition (moved by
    /// <paramref name="recomposeOffset"/>); true when the camera was moved or resized.</summary>
    public bool ApplyTutorialLeash(Bounds shipBox, Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen, out DivuvoTutorialCameraLeashReport report)
    {
        report = default;
        if (!_hasCamera || !TryGetCameraMetrics(out float aspect, out _) || !IsFinitePositive(_view.OrthographicSize)
            || !(shipBox.Extents.X > 0f) || !(shipBox.Extents.Y > 0f))
        {
            ResetTutorialLeash();
            return false;
        }

        Vector2 p0 = _view.Position;
        if (DivuvoTutorialCameraLeash.IsFinite(recomposeOffset) && recomposeOffset != Vector2.Zero)
        {
            _view.Position += recomposeOffset;
        }

        bool owned = _shipFollowManualOrthographicSize > 0f || _shipFollowUserZoomFactor != 1f;
        float neutral = CalculateNeutralShipFollowOrthographicSize(shipBox, aspect, _lastShipFollowUnderwaterFraming, 1f);
        Vector2 centre = new(shipBox.Center.X, shipBox.Center.Y), half = new(shipBox.Extents.X, shipBox.Extents.Y);
        var frame = new DivuvoTutorialCameraLeashFrame(centre - half, centre + half, neutral, aspect, _view.Position, _view.OrthographicSize,
            deltaSeconds, pointerOnScreen, owned, MathF.Min(MinOrthographicSize, CalculateMaxOrthographicSize(aspect)));
        _tutorialLeash.Solve(frame, out Vector2 solvedCentre, out float solvedSize, out report);
        float s0 = _view.OrthographicSize;
        if (owned && solvedSize != s0 && IsFinitePositive(solvedSize))
        {
            if (_hasLeashZoomAnchor)
            {
                solvedCentre += _leashZoomAnchor * (s0 - solvedSize);
            }

            _view.OrthographicSize = solvedSize;
            _shipFollowManualOrthographicSize = solvedSize;
            if (neutral > 0f)
            {
                _shipFollowUserZoomFactor = solvedSize / neutral;
            }

            if (_shipFollowEnabled)
            {
                // The follow frames a ship lower in a larger view: the size taken back must not move where it aims,
                // or every refused notch walks the view down into the sea.
                _shipFollowUserPanOffset -= CalculateFramingCenter(_lastShipFollowBounds, Keel(_lastShipFollowBounds), solvedSize, _lastShipFollowUnderwaterFraming)
                    - CalculateFramingCenter(_lastShipFollowBounds, Keel(_lastShipFollowBounds), s0, _lastShipFollowUnderwaterFraming);
            }
        }
        else if (report.SizeCorrection == 0f)
        {
            // The cap holds nothing back: the next zoom brings its own anchor.
            _hasLeashZoomAnchor = false;
        }

        _view.Position = solvedCentre;
        TryClampCameraToWorldBounds();
        _tutorialLeash.NoteApplied(_view.Position, _view.OrthographicSize);
        Vector2 moved = _view.Position - p0;
        if (_shipFollowEnabled && moved != Vector2.Zero)
        {
            // As a pan by the player: the follow keeps the new view and starts still from it.
            ResetShipFollowVelocity();
            _shipFollowUserPanOffset += moved;
        }

        report = report with { Correction = moved, Bound = moved != Vector2.Zero || report.SizeCorrection != 0f };
        return report.Bound;
    }
}
