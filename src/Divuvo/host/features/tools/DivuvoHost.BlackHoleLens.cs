using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Host;

// The black hole's lens: while the hole is open the world is drawn through the present pass, which bends the picture
// about the eye, so what lies just beside it is seen drawn in towards it and the dark of the eye spreads a little past
// its rim. The lens grows as the hole opens and goes as it closes.
public sealed partial class DivuvoHost
{
    private static readonly int s_lens = ShaderProperty.PropertyToID("_PelwickLens");
    private static readonly int s_lensAspect = ShaderProperty.PropertyToID("_PelwickLensAspect");

    /// <summary>The lens of the last frame: the eye's place in the view (0..1), its radius as a share of the view's
    /// height and how strongly it bends (0 for none).</summary>
    internal ref Vector4 _holeLens => ref _outsideLayout.HoleLens;

    /// <summary>The hole is open and drawn, so the world wants the present pass that carries its lens.</summary>
    internal bool BlackHoleLensWanted => _holeOpen && _holeVfx is not null && !_holeVfxFaulted;

    /// <summary>Publishes the lens for the scene camera's frame; without an open hole it is switched off once.</summary>
    internal void ApplyBlackHoleLensForCamera(Camera? camera)
    {
        Vector4 lens = default;
        float aspect = 1f;
        if (camera is not null && BlackHoleLensWanted)
        {
            Vector4 view = SkyView();
            if (view.Z > 0f && view.W > 0f)
            {
                float open = MathF.Min(1f, _holeAge / 0.35f);
                float shut = _holeClosing >= 0f ? MathF.Max(0f, 1f - _holeClosing / HoleCloseSeconds) : 1f;
                lens = new Vector4((_holeAt.X - view.X) / view.Z, (_holeAt.Y - view.Y) / view.W, _holeEye * open * shut / view.W, open * shut);
                aspect = view.Z / view.W;
            }
        }

        if (lens == _holeLens)
        {
            return;
        }

        _holeLens = lens;
        Shader.SetGlobalVector(s_lens, lens);
        Shader.SetGlobalFloat(s_lensAspect, aspect);
    }
}
