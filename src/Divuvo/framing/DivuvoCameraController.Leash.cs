using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing.Leash;

namespace Divuvo.Framing;

// The lesson's leash on the camera: the player pans and zooms freely within limits that keep the ship in view, and the
// view is pulled back like a rubber band when it would leave the ship.
public sealed partial class DivuvoCameraController
{
    private readonly DivuvoTutorialCameraLeash _tutorialLeash = new();

    internal DivuvoTutorialCameraLeash TutorialLeash => _tutorialLeash;

    /// <summary>Forgets the leash's state: the lesson took it up or let it go.</summary>
    public void ResetTutorialLeash() => _tutorialLeash.Reset();

    /// <summary>One frame of the leash over the ship's box, after the lesson's own recomposition (moved by
    /// <paramref name="recomposeOffset"/>); true when the camera was moved or resized.</summary>
    public bool ApplyTutorialLeash(Bounds shipBox, Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen, out DivuvoTutorialCameraLeashReport report)
    {
        report = default;
        if (!_hasCamera || !TryGetCameraMetrics(out float aspect, out _) || !IsFinitePositive(_view.OrthographicSize)
            || !(shipBox.Extents.X > 0f) || !(shipBox.Extents.Y > 0f))
        {
            _tutorialLeash.Reset();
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
        if (owned && solvedSize != _view.OrthographicSize && IsFinitePositive(solvedSize))
        {
            _view.OrthographicSize = solvedSize;
            _shipFollowManualOrthographicSize = solvedSize;
            if (neutral > 0f)
            {
                _shipFollowUserZoomFactor = solvedSize / neutral;
            }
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
