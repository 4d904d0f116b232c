using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tests.Support;

/// <summary>The picture of the window's next frame.</summary>
public static class WindowShot
{
    /// <summary>Draws one frame and returns its picture.</summary>
    public static CpuImage Capture(EngineApp app)
    {
        CpuImage? shot = null;
        void Take() => shot = Screenshot.CaptureScreen();
        app.FrameDrawn += Take;
        try
        {
            app.RunFrame();
        }
        finally
        {
            app.FrameDrawn -= Take;
        }

        return shot ?? throw new Xunit.Sdk.XunitException("no frame was drawn");
    }
}
