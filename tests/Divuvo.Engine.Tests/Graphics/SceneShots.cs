using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>The screen as a frame drew it, and the pixel under a point of the world.</summary>
internal static class SceneShots
{
    /// <summary>Runs one frame and hands back the screen as it stood when that frame was drawn.</summary>
    public static CpuImage RenderOneFrame(EngineApp app)
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        app.FrameDrawn += Capture;
        try
        {
            app.RunFrame();
        }
        finally
        {
            app.FrameDrawn -= Capture;
        }
        return shot!;
    }

    /// <summary>The pixel of <paramref name="image"/> under the world point (x, y) as <paramref name="camera"/> sees it.</summary>
    public static Color32 At(CpuImage image, Camera camera, float x, float y)
    {
        Vector3 p = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
    }
}
