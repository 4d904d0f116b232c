using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Stage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Strike;

namespace Divuvo.Plane.Sky.Events;

// The strike's lightning, drawn like the storm's own: strips in clip space with the storm's lightning material, from
// the top of the screen down to the channel's foot, and after the attach a second channel from the fin top to the sea.
internal sealed partial class DivuvoPlaneSkyEvents
{
    /// <summary>Rows of one channel strip (two vertices a row), and the strips' room: a main channel and an exit.</summary>
    public const int ChannelRows = 147, ChannelVertices = 4 * ChannelRows, ChannelIndices = 3 * ChannelVertices;

    /// <summary>Rows a clip unit holds, as the storm lays its bolts; half a strip's width in clip x.</summary>
    private const float RowsPerClip = 72f, ExitHalfWidth = 0.1f;

    private readonly List<Vector3> _channelPositions = new(ChannelVertices);
    private readonly List<Vector4> _channelRows = new(ChannelVertices);
    private readonly List<Vector2> _channelSeeds = new(ChannelVertices);
    private readonly List<int> _channelTriangles = new(ChannelIndices);
    private readonly ushort[] _channelIndices = new ushort[ChannelIndices];
    private DivuvoPresenterObject? _channelLayer;
    private bool _channelLayerFailed;

    /// <summary>Vertices of the channel strips laid last frame.</summary>
    public int ChannelVertexCount { get; private set; }

    /// <summary>The channel strips shown this frame.</summary>
    public bool ChannelsShown => _channelLayer is { IsDisposed: false } layer && layer.Renderer.Enabled;

    /// <summary>The strike's channels for this frame, through the scene camera, with the storm's lightning material;
    /// hidden outside a strike's leader, sweep and fade.</summary>
    public void SkyEventChannels(Camera? camera, Material? lightning)
    {
        bool strike = _machine.StrikeStage is Stage.Leader or Stage.Sweep or Stage.Fade;
        if (!_mode.Game || camera is null || lightning is null || !strike || _channelLayerFailed)
        {
            HideChannels();
            return;
        }

        if (_channelLayer is null && !SevMakeChannelLayer(lightning))
        {
            return;
        }

        DivuvoPresenterObject layer = _channelLayer!;
        _channelPositions.Clear();
        _channelRows.Clear();
        _channelSeeds.Clear();
        _channelTriangles.Clear();
        float clock = _machine.StrikeClock, grown, life;
        Vector2 foot;
        switch (_machine.StrikeStage)
        {
            case Stage.Leader:
                foot = new Vector2(_channelX, _leaderY);
                grown = Math.Clamp(4f * clock, 0f, 1f);
                life = 0.15f * grown;
                break;
            case Stage.Sweep:
                foot = _foot;
                grown = 1f;
                life = 0.15f + (0.57f * Math.Clamp(SweepShare, 0f, 1f));
                break;
            default:
                foot = _foot;
                grown = 1f;
                life = 0.72f + (0.27f * Math.Clamp(4f * clock, 0f, 1f));
                break;
        }

        life = Math.Clamp(life, 0f, 0.999f);
        float seed = Math.Clamp(_seed / 1000f, 0f, 0.999f);
        // A foot below the screen is seen no lower than its bottom edge.
        Vector2 footClip = WorldToClip(camera, foot);
        footClip.Y = MathF.Max(footClip.Y, -1f);
        ChannelFoot = foot;
        int first = _channelPositions.Count;
        if (float.IsFinite(footClip.X) && float.IsFinite(footClip.Y) && footClip.Y < 1f
            && DivuvoStormPresentation.AppendBolt(_channelPositions, _channelRows, _channelSeeds, _channelTriangles, footClip.X, footClip.Y, life, grown, seed))
        {
            SevLeanEntry(camera, first, footClip.Y);
            // Where the leaning channel leaves the top of the screen, in the world.
            Vector3 top = (_channelPositions[first] + _channelPositions[first + 1]) / 2f;
            ChannelTop = World(camera, new Vector2(top.X, top.Y));
        }

        if (_machine.StrikeStage != Stage.Leader && float.IsFinite(_exitX))
        {
            Vector2 top = float.IsFinite(_finTop.X) && _finTop != _centre ? _finTop : _foot;
            float sea = _world.TryGetSeaSurfaceY(_exitX, out float s) ? s : top.Y - 60f;
            float k = 0.2f * MathF.Max(0f, top.Y - sea);
            var exitFoot = new Vector2(Math.Clamp(_exitX, top.X - k, top.X + k), sea);
            float exitSeed = (seed + 0.37f) % 0.999f;
            SevAppendChannel(_channelPositions, _channelRows, _channelSeeds, _channelTriangles, WorldToClip(camera, top), WorldToClip(camera, exitFoot), life, exitSeed);
        }

        ChannelVertexCount = _channelPositions.Count;
        _channelQuads = _channelTriangles.Count / 6;
        ChannelQuadsPeak = Math.Max(ChannelQuadsPeak, _channelQuads);
        if (ChannelVertexCount > 0)
        {
            DivuvoScenePresentation.UploadLightningMesh(layer.Mesh, _channelPositions, _channelRows, _channelSeeds, _channelTriangles, _channelIndices,
                ChannelVertices);
            if (!ReferenceEquals(layer.Renderer.SharedMaterial, lightning))
            {
                layer.Renderer.SharedMaterial = lightning;
            }

            layer.Renderer.Enabled = true;
        }
        else
        {
            layer.Renderer.Enabled = false;
        }
    }

    private void HideChannels()
    {
        if (_channelLayer is { IsDisposed: false } layer)
        {
            layer.Renderer.Enabled = false;
        }

        ChannelVertexCount = 0;
        _channelQuads = 0;
    }

    /// <summary>The channels' mesh layer, made once; a failure is logged and never tried again.</summary>
    private bool SevMakeChannelLayer(Material lightning)
    {
        if (_channelLayerFailed)
        {
            return false;
        }

        try
        {
            _channelLayer = new DivuvoPresenterObject("Plane Sky Channels",
                DivuvoScenePresentation.CreateLightningMesh("Plane Sky Channels", ChannelVertices, ChannelIndices), lightning, 80, RenderSpace.Clip);
            return true;
        }
        catch (Exception e)
        {
            _channelLayerFailed = true;
            Log.Warning("DIVUVO_PLANE_SKY_CHANNELS_UNAVAILABLE " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The main channel leans into the flight: each of its vertices moves in clip x by its height over the
    /// foot, over the aspect, so it stands as far ahead as it stands above the foot.</summary>
    private void SevLeanEntry(Camera camera, int first, float footY)
    {
        float aspect = MathF.Max(camera.Aspect, 0.1f);
        for (int i = first; i < _channelPositions.Count; i++)
        {
            Vector3 p = _channelPositions[i];
            _channelPositions[i] = p with { X = p.X + (Sign * (p.Y - footY) / aspect) };
        }
    }

    /// <summary>The exit channel in clip space: rows 1/72 apart from the top down to the foot (at most 147), each two
    /// vertices round the line from top to foot, jagged as the storm's bolts are.</summary>
    internal static int SevAppendChannel(List<Vector3> positions, List<Vector4> rowData, List<Vector2> seeds, List<int> triangles, Vector2 top,
        Vector2 foot, float life, float seed)
    {
        if (!(top.Y > foot.Y) || !float.IsFinite(top.X) || !float.IsFinite(foot.X))
        {
            return 0;
        }

        float h = top.Y - foot.Y;
        int n = (int)MathF.Ceiling(RowsPerClip * h), rows = Math.Min(n + 1, ChannelRows);
        int strike = DivuvoStormPresentation.BoltStrikeAt(life);
        var channel = new DivuvoStormPresentation.BoltChannel(seed, strike);
        int first = positions.Count;
        for (int d = 0; d < rows; d++)
        {
            float y = d == rows - 1 && n < ChannelRows ? foot.Y : top.Y - (d / RowsPerClip);
            float o = channel.OffsetAt((top.Y - y) * RowsPerClip, (y - foot.Y) * RowsPerClip);
            float x = top.X + ((foot.X - top.X) * (top.Y - y) / h);
            DivuvoStormPresentation.AddBoltRow(positions, rowData, seeds, x, ExitHalfWidth, y, new Vector4(o, foot.Y, life, 1f), seed, strike);
        }

        DivuvoStormPresentation.AddStripTriangles(triangles, first, rows);
        return rows;
    }

    /// <summary>A world point in the camera's clip space: its viewport point mapped to -1 .. 1 on both axes.</summary>
    internal static Vector2 WorldToClip(Camera camera, Vector2 world)
    {
        Vector3 v = camera.WorldToViewportPoint(new Vector3(world, 0f));
        return new Vector2((2f * v.X) - 1f, (2f * v.Y) - 1f);
    }

    private static Vector2 World(Camera camera, Vector2 clip)
    {
        Vector3 w = camera.ViewportToWorldPoint(new Vector3((clip.X + 1f) / 2f, (clip.Y + 1f) / 2f, 0f));
        return new Vector2(w.X, w.Y);
    }
}
