using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;

namespace Divuvo.Tests.Framing;

/// <summary>A camera controller on a 1600 × 900 picture in the game's 10 km × 4 km world, stepped at 60 frames a second.</summary>
internal static class CameraRig
{
    public const float Dt = 1f / 60f;

    public static DivuvoCameraController Make(int width = 1600, int height = 900, float spanX = 10000f, float spanY = 4000f)
    {
        var controller = new DivuvoCameraController();
        controller.View.SetPixelSize(width, height, width, height);
        controller.Initialize(null, null);
        controller.ConfigureWorldBounds(spanX, spanY, enableCruisingWindow: false);
        controller.ConfigureFixedFollowDeltaSeconds(Dt);
        return controller;
    }

    public static Bounds Box(float x, float y, float halfWidth, float halfHeight) => new(new Vector3(x, y, 0f), new Vector3(halfWidth, halfHeight, 0f));

    /// <summary>Where a world height sits in the view, 0 at the bottom edge and 1 at the top.</summary>
    public static float Viewport(DivuvoCameraController c, float y) => (y - c.View.Y) / (2f * c.View.OrthographicSize) + 0.5f;

    public static void Follow(DivuvoCameraController c, Bounds box, int frames, bool reference = false, float water = float.NaN,
        DivuvoCameraPointer? pointer = null)
    {
        for (int i = 0; i < frames; i++)
        {
            c.Tick(pointer ?? DivuvoCameraPointer.None, Dt);
            c.Follow(box, reference, false, false, false, water, false);
        }
    }
}
