using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Host;

/// <summary>
/// The still picture of the world under a modal window that holds it. The world camera draws the last world frame
/// once, into the world render target when it already draws into one or into a screen-sized target of the freeze's
/// own, and is then switched off: the presenter shows that picture every frame, so a window over a heavy scene costs
/// one full-screen blit a frame. The picture is drawn again only when the target or the screen size changes.
/// The one draw happens on the draw side, just before the world's own pass, from the render queue of that frame.
/// </summary>
public sealed class DivuvoOffersWorldFreeze : Divuvo.Engine.Core.IFrameDrawer, IDisposable
{
    public const string OwnTargetName = "Offers Frozen World";

    private bool _offersWorldFrozen;
    private bool _offersFrozenPictureValid;
    private RenderTexture? _offersFrozenOwnTarget;
    private RenderTexture? _offersFrozenTargetSeen;
    private int _offersFrozenRenders;
    private int _offersFrozenFrames;
    private float _offersFrozenSeconds;
    private float _offersFrozenWorstSeconds;
    private float _offersFrozenSince = -1f;
    private Camera? _renderCamera;
    private RenderTexture? _renderInto;

    public int DrawOrder => RenderPipeline.WorldDrawOrder - 1;

    /// <summary>The still picture is in use.</summary>
    public bool Frozen => _offersWorldFrozen;

    /// <summary>The freeze made its own target (the world camera draws to the screen).</summary>
    public bool OwnPath => _offersFrozenOwnTarget is not null;

    public RenderTexture? OwnTarget => _offersFrozenOwnTarget;

    /// <summary>Draws of the still picture since the freeze was taken.</summary>
    public int Renders => _offersFrozenRenders;

    /// <summary>Frames spent frozen, and their total and longest unscaled frame time.</summary>
    public int Frames => _offersFrozenFrames;

    public float Seconds => _offersFrozenSeconds;

    public float WorstSeconds => _offersFrozenWorstSeconds;

    /// <summary>Takes the still picture; false when there was nothing to freeze (already frozen, the world camera
    /// missing or the world hidden under the shipyard).</summary>
    public bool Take(Camera? camera, bool worldHidden, RenderTexture? worldTarget, float now)
    {
        if (_offersWorldFrozen || camera is null || camera.IsDestroyed || worldHidden)
        {
            return false;
        }

        _offersWorldFrozen = true;
        if (worldTarget is not null && ReferenceEquals(camera.TargetTexture, worldTarget) && camera.Enabled && worldTarget.IsCreated)
        {
            // The target already holds the last world frame.
            _offersFrozenTargetSeen = worldTarget;
            _offersFrozenPictureValid = true;
        }
        else
        {
            _offersFrozenTargetSeen = null;
            _offersFrozenPictureValid = false;
        }

        _offersFrozenRenders = 0;
        _offersFrozenFrames = 0;
        _offersFrozenSeconds = 0f;
        _offersFrozenWorstSeconds = 0f;
        _offersFrozenSince = now;
        return true;
    }

    /// <summary>Keeps the picture on screen for this frame: counts the frame, draws the picture when it is owed and
    /// has the presenter show it in place of the world camera.</summary>
    public void Keep(Camera? camera, RenderTexture? worldTarget, Func<DivuvoWorldPresenter?> presenter, int screenWidth, int screenHeight,
        float now, float delta)
    {
        if (!_offersWorldFrozen || camera is null || camera.IsDestroyed)
        {
            return;
        }

        if (_offersFrozenSince >= 0f && _offersFrozenSince < now)
        {
            _offersFrozenFrames++;
            _offersFrozenSeconds += delta;
            _offersFrozenWorstSeconds = MathF.Max(_offersFrozenWorstSeconds, delta);
        }

        RenderTexture? shown;
        if (worldTarget is not null && ReferenceEquals(camera.TargetTexture, worldTarget))
        {
            DropOwnTarget();
            if (!ReferenceEquals(worldTarget, _offersFrozenTargetSeen) || !worldTarget.IsCreated || !_offersFrozenPictureValid)
            {
                DrawOnce(camera, worldTarget);
            }

            shown = worldTarget;
        }
        else
        {
            if (_offersFrozenOwnTarget is { } own
                && (own.IsDisposed || own.Width != Math.Max(1, screenWidth) || own.Height != Math.Max(1, screenHeight) || !own.IsCreated))
            {
                DropOwnTarget();
            }

            if (_offersFrozenOwnTarget is null)
            {
                var target = new RenderTexture(Math.Max(1, screenWidth), Math.Max(1, screenHeight), 24, TextureFormat.RGBA32, OwnTargetName)
                {
                    FilterMode = FilterMode.Bilinear,
                    WrapMode = TextureWrapMode.Clamp,
                };
                target.Create();
                _offersFrozenOwnTarget = target;
                _offersFrozenPictureValid = false;
            }

            if (!_offersFrozenPictureValid || !ReferenceEquals(_offersFrozenTargetSeen, _offersFrozenOwnTarget))
            {
                DrawOnce(camera, _offersFrozenOwnTarget);
            }

            shown = _offersFrozenOwnTarget;
        }

        if (presenter() is { } shower)
        {
            // The own picture was drawn with the world's own grade folded in: shown as it is.
            shower.Plain = OwnPath;
            shower.Present(shown);
            shower.Camera.Enabled = true;
        }

        camera.Enabled = false;
    }

    /// <summary>Lifts the still picture: the world camera draws again (unless the shipyard hides the world) and the
    /// presenter goes back to the world render target, or off when there is none.</summary>
    public void Lift(Camera? camera, bool worldHidden, RenderTexture? worldTarget, DivuvoWorldPresenter? presenter)
    {
        if (!_offersWorldFrozen)
        {
            return;
        }

        _offersWorldFrozen = false;
        if (camera is { IsDestroyed: false })
        {
            camera.Enabled = !worldHidden;
        }

        if (_offersFrozenOwnTarget is not null)
        {
            if (presenter is not null)
            {
                presenter.Plain = false;
                presenter.Present(worldTarget);
            }

            DropOwnTarget();
        }

        _offersFrozenTargetSeen = null;
        _offersFrozenSince = -1f;
    }

    /// <summary>The owed draw of the picture, just before the world's pass: the camera's target is set for this one
    /// draw and put back after it.</summary>
    public void Draw()
    {
        if (_renderCamera is not { } camera || _renderInto is not { } into)
        {
            return;
        }

        _renderCamera = null;
        _renderInto = null;
        if (camera.IsDestroyed || into.IsDisposed)
        {
            return;
        }

        RenderTexture? before = camera.TargetTexture;
        camera.TargetTexture = into;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = before;
        }
    }

    private void DrawOnce(Camera camera, RenderTexture into)
    {
        _renderCamera = camera;
        _renderInto = into;
        _offersFrozenTargetSeen = into;
        _offersFrozenRenders++;
        _offersFrozenPictureValid = true;
    }

    private void DropOwnTarget()
    {
        if (_offersFrozenOwnTarget is not { } own)
        {
            return;
        }

        if (ReferenceEquals(_renderInto, own))
        {
            _renderCamera = null;
            _renderInto = null;
        }

        if (ReferenceEquals(_offersFrozenTargetSeen, own))
        {
            _offersFrozenTargetSeen = null;
        }

        _offersFrozenOwnTarget = null;
        _offersFrozenPictureValid = false;
        own.Release();
        own.Dispose();
    }

    /// <summary>Lets go of the own target when the host goes away.</summary>
    public void Dispose()
    {
        _offersWorldFrozen = false;
        _offersFrozenSince = -1f;
        DropOwnTarget();
    }
}
