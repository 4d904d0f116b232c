using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The frozen maths of an orthographic camera for one moment: where it is, how much it shows and
/// on how many pixels. World space is metres with y up; the camera looks along +z; screen
/// pixels count from the bottom-left corner of the camera's pixel rectangle; clip space is
/// OpenGL's (−1..1 on every axis). A plain value: copy it to keep a projection for later.
/// </summary>
public readonly struct CameraView
{
    /// <param name="cameraToWorld">The camera's placement (position and rotation; scale is ignored).</param>
    /// <param name="orthographicSize">Half the view height in metres.</param>
    /// <param name="aspect">View width over height.</param>
    public CameraView(Matrix4x4 cameraToWorld, float orthographicSize, float aspect, float nearClip, float farClip,
        int pixelX, int pixelY, int pixelWidth, int pixelHeight)
    {
        if (!(orthographicSize > 0f) || !(aspect > 0f) || pixelWidth < 1 || pixelHeight < 1 || !(farClip > nearClip))
        {
            throw new ArgumentOutOfRangeException(nameof(orthographicSize),
                $"Camera view needs size>0, aspect>0, far>near and at least one pixel (size={orthographicSize}, aspect={aspect}, near={nearClip}, far={farClip}, pixels={pixelWidth}x{pixelHeight}).");
        }
        OrthographicSize = orthographicSize;
        Aspect = aspect;
        NearClip = nearClip;
        FarClip = farClip;
        PixelX = pixelX;
        PixelY = pixelY;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;

        Matrix4x4.Decompose(cameraToWorld, out _, out Quaternion rotation, out Vector3 position);
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(placement, out Matrix4x4 worldToPlacement);
        // Camera space looks down −z (the OpenGL habit), so flip z after undoing the placement.
        WorldToCamera = worldToPlacement * Matrix4x4.CreateScale(1f, 1f, -1f);
        Matrix4x4.Invert(WorldToCamera, out Matrix4x4 cameraToWorldNoScale);
        CameraToWorld = cameraToWorldNoScale;
        float halfWidth = orthographicSize * aspect;
        // OpenGL's orthographic projection: camera z from −near to −far lands on clip z −1..1.
        Projection = new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / orthographicSize, 0f, 0f,
            0f, 0f, -2f / (farClip - nearClip), 0f,
            0f, 0f, -(farClip + nearClip) / (farClip - nearClip), 1f);
        WorldToClip = WorldToCamera * Projection;
        Position = position;
    }

    public float OrthographicSize { get; }
    public float Aspect { get; }
    public float NearClip { get; }
    public float FarClip { get; }
    public int PixelX { get; }
    public int PixelY { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public Vector3 Position { get; }

    /// <summary>World to camera space (right-handed, looking down −z), row-vector convention.</summary>
    public Matrix4x4 WorldToCamera { get; }

    public Matrix4x4 CameraToWorld { get; }

    /// <summary>Camera space to clip space.</summary>
    public Matrix4x4 Projection { get; }

    /// <summary>World to clip space; also what culling uses.</summary>
    public Matrix4x4 WorldToClip { get; }

    /// <summary>Metres the view spans horizontally and vertically.</summary>
    public Vector2 WorldSize => new(OrthographicSize * Aspect * 2f, OrthographicSize * 2f);

    /// <summary>World point to screen pixels; z is the distance in front of the camera in metres.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(PixelX + v.X * PixelWidth, PixelY + v.Y * PixelHeight, v.Z);
    }

    /// <summary>World point to viewport (0..1 across the view; z is the distance in front in metres).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCamera);
        return new Vector3(
            c.X / (OrthographicSize * Aspect) * 0.5f + 0.5f,
            c.Y / OrthographicSize * 0.5f + 0.5f,
            -c.Z);
    }

    /// <summary>Screen pixel (x, y) at distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        return ViewportToWorldPoint(new Vector3((screen.X - PixelX) / PixelWidth, (screen.Y - PixelY) / PixelHeight, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = new Vector3(
            (viewport.X * 2f - 1f) * OrthographicSize * Aspect,
            (viewport.Y * 2f - 1f) * OrthographicSize,
            -viewport.Z);
        return Vector3.Transform(c, CameraToWorld);
    }

    /// <summary>World point to clip space (w is 1 for an orthographic view).</summary>
    public Vector4 WorldToClipPoint(Vector3 world) => Vector4.Transform(new Vector4(world, 1f), WorldToClip);
}
