using System.Numerics;

namespace Divuvo.Framing;

/// <summary>The one orthographic world camera the controller moves: position and size in metres, and the pixels it
/// renders to. The scene camera, the world input and the plain snapshot view all read it, so a touch lands where
/// the player sees it; only x, y and the size ever change.</summary>
/// <remarks>Screen points are pixels from the bottom-left corner of the camera's picture.</remarks>
public sealed class DivuvoOrthographicView
{
    /// <summary>Centre of the view, metres.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Depth of the camera; the world lies at z = 0 in front of it.</summary>
    public float Z { get; set; } = -10f;

    /// <summary>Half the visible height, metres.</summary>
    public float OrthographicSize { get; set; } = 50f;

    /// <summary>Pixels of the picture the camera renders (a reduced render texture, or the window).</summary>
    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    /// <summary>Pixels of the window the mouse moves over; the picture is stretched over it.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Width over height of the picture; 0 before the first size.</summary>
    public float Aspect => PixelWidth >= 1 && PixelHeight >= 1 ? PixelWidth / (float)PixelHeight : 0f;

    public Vector2 Position
    {
        get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    /// <summary>The visible width, metres.</summary>
    public float VisibleWidth => 2f * OrthographicSize * Aspect;

    public float VisibleHeight => 2f * OrthographicSize;

    /// <summary>Sets the picture and window sizes (a resize, or a change of render scale).</summary>
    public void SetPixelSize(int pixelWidth, int pixelHeight, int screenWidth, int screenHeight)
    {
        PixelWidth = Math.Max(0, pixelWidth);
        PixelHeight = Math.Max(0, pixelHeight);
        ScreenWidth = Math.Max(0, screenWidth);
        ScreenHeight = Math.Max(0, screenHeight);
    }

    /// <summary>The world point under a picture pixel.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float metresPerPixel = 2f * OrthographicSize / PixelHeight;
        return new Vector2(X + (screen.X - PixelWidth * 0.5f) * metresPerPixel, Y + (screen.Y - PixelHeight * 0.5f) * metresPerPixel);
    }

    /// <summary>The picture pixel of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float pixelsPerMetre = PixelHeight / (2f * OrthographicSize);
        return new Vector2(PixelWidth * 0.5f + (world.X - X) * pixelsPerMetre, PixelHeight * 0.5f + (world.Y - Y) * pixelsPerMetre);
    }
}
