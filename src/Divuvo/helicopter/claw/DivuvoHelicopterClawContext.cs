using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Helicopter;

/// <summary>The claw's account of the frame its gestures were mapped against, written when the world refuses one:
/// a refusal is nearly always a frame from another session, camera or ship registry, and this says which.</summary>
internal static class DivuvoHelicopterClawContext
{
    /// <summary>A pixel rectangle in the engine's text form.</summary>
    internal static string RectText(in CameraView view) => string.Format(CultureInfo.InvariantCulture, "(x:{0:0.00}, y:{1:0.00}, width:{2:0.00}, height:{3:0.00})",
        (float)view.PixelX, (float)view.PixelY, (float)view.PixelWidth, (float)view.PixelHeight);

    /// <summary>"none" without a rendered frame; else whether it was captured and finished rendering, and whether its
    /// session, camera, registry and ship are the ones now (flags as 0 or 1).</summary>
    internal static string Describe(DivuvoRenderedFrameContext? last, Camera? camera, ulong sessionId, ulong registryRevision, uint ship)
    {
        if (last is null)
        {
            return "none";
        }

        CameraView projection = last.ProjectionCamera;
        bool hasProjection = last.IsCaptured && projection.PixelWidth > 0 && projection.PixelHeight > 0;
        return string.Format(CultureInfo.InvariantCulture, "captured={0} completed={1} session={2} camera={3} ortho={4} rect={5} registry={6} ship={7}",
            Flag(last.IsCaptured), Flag(last.CompletedRender), Flag(last.SessionId == sessionId && sessionId != 0),
            Flag(camera is not null && last.CameraId == camera.InstanceId), Flag(hasProjection && projection.OrthographicSize > 0f),
            hasProjection ? RectText(projection) : "-", Flag(last.RegistryRevision == registryRevision), Flag(last.GetShip(ship) is { Visible: true }));
    }

    private static int Flag(bool value) => value ? 1 : 0;
}
