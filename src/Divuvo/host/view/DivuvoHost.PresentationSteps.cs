using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Host;

// The presentation set-up of start-up: fourteen steps, one a frame, so the loading screen keeps drawing between
// them. The hull, sea, sky and floor of a ship are made with its session's picture (the world view does that);
// these steps check and make what lives as long as the host.
public sealed partial class DivuvoHost
{
    /// <summary>The start-up pieces the presentation set-up closes, in order.</summary>
    public static readonly string[] PresentationStepPieces =
    [
        "presentation_ship_sky", "presentation_texture_catalog", "presentation_bubbles", "presentation_particles",
        "presentation_bomb_audio", "presentation_atmosphere", "presentation_ocean", "presentation_meshes",
        "presentation_ocean_fx", "presentation_source_vfx", "presentation_structure", "presentation_floor",
        "presentation_guide_plants", "presentation_camera",
    ];

    /// <summary>The air-bubble picture must be the exact 32 by 32 source; a scaled copy would blur every bubble.</summary>
    public const string BubbleTexturePath = "Bubbles/bubble";

    /// <summary>The scene camera's clear colour before the sky draws (57, 168, 242).</summary>
    public static readonly Color PresentationCameraClearColor = new(0.22352941f, 0.65882355f, 0.9490196f, 1f);

    private Camera? _camera;
    private bool _ownsCameraObject;

    internal Camera? PresentationCamera => _camera;

    internal bool OwnsCameraObject => _ownsCameraObject;

    /// <summary>
    /// The set-up routine: each step does its work, closes its piece and waits a frame; the last ends the routine.
    /// Exceptions are not caught here: they reach the start routine, which puts the host in its error state.
    /// </summary>
    private IEnumerator CreatePresentationSteps()
    {
        long from = Stopwatch.GetTimestamp();
        // The hull material and the sky are made per ship with its picture, when its session is first presented.
        StartupPiece("presentation_ship_sky", from);
        yield return null;

        from = Stopwatch.GetTimestamp();
        StartupPiece("presentation_texture_catalog", from);
        yield return null;

        from = Stopwatch.GetTimestamp();
        IDivuvoShipTexture? bubble = Resources.LoadTexture(BubbleTexturePath);
        try
        {
            CheckBubbleTexture(bubble);
        }
        finally
        {
            bubble?.Release();
        }
        StartupPiece("presentation_bubbles", from);
        yield return null;

        for (int step = 3; step < PresentationStepPieces.Length - 1; step++)
        {
            // Particles, sounds, the ocean look, meshes, effects, structure, floor, guides and plants belong to the
            // world presentation of each session; their pieces still close in order so the start-up keeps its rhythm.
            from = Stopwatch.GetTimestamp();
            StartupPiece(PresentationStepPieces[step], from);
            yield return null;
        }

        from = Stopwatch.GetTimestamp();
        SetUpPresentationCamera();
        StartupPiece("presentation_camera", from);
    }

    /// <summary>Fails start-up unless the bubble picture exists and is exactly 32 by 32 texels.</summary>
    public static void CheckBubbleTexture(IDivuvoShipTexture? texture)
    {
        if (texture is not { Width: 32, Height: 32 })
        {
            throw new InvalidOperationException("Exact 32x32 source SeaFizz texture is missing or downscaled");
        }
    }

    /// <summary>Takes the scene's main camera, or makes and owns one, and sets it up for the world.</summary>
    private void SetUpPresentationCamera()
    {
        _camera = App.Scene.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (_camera is null)
        {
            var go = new GameObject("Main Camera");
            try
            {
                go.Tag = Camera.MainCameraTag;
                _camera = go.AddComponent<Camera>();
            }
            catch
            {
                EngineObject.DestroyImmediate(go);
                throw;
            }
            _ownsCameraObject = true;
        }
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = PresentationCameraClearColor;
        _camera.Transform.LocalPosition = new Vector3(0f, 6f, -10f);
        _sceneCamera ??= _camera;
    }
}
