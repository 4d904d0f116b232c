using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The painted clouds of every world's sky. Each frame the clouds of the snapshot (or of the delayed timeline, when the
/// hull is drawn late) are interpolated by <see cref="DivuvoCloudMotion"/>, given their flight by
/// <see cref="DivuvoCloudFlight"/> and turned into clip-space quads by <see cref="DivuvoCloudCatalog.AppendCloud"/>.
/// The quads go into two meshes: behind the far lightning (all but the five nearest while far lightning shows) and in
/// front of it (the rest). A frame whose inputs are all unchanged builds nothing; a layer whose quads did not move is
/// not uploaded. Owns the cloud material (basic or billowing, as the graphics tier asks), the atlas, the detail noise
/// and both meshes.
/// </summary>
public sealed class DivuvoCloudPresentation : IDisposable
{
    public const int MaxClouds = DivuvoCloudMotion.Capacity;
    public const int AtlasFrameCount = DivuvoCloudCatalog.FrameCount;
    public const int BehindSortingOrder = DivuvoWorldRenderProfile.CloudsBackgroundSortingOrder;
    public const int FrontSortingOrder = DivuvoWorldRenderProfile.CloudsForegroundSortingOrder;

    /// <summary>Clouds kept in front of the far lightning while it shows (the nearest, last in the list), as the storm catalogue pins it.</summary>
    public const int CloudsOverFarLightning = DivuvoStormPresentation.CloudsOverFarLightning;

    private readonly List<Vector3> _vertices = new(4 * MaxClouds);
    private readonly List<Vector2> _atlasUvs = new(4 * MaxClouds);
    private readonly List<Vector4> _looks = new(4 * MaxClouds);
    private readonly List<Vector2> _corners = new(4 * MaxClouds);
    private readonly List<int> _triangles = new(6 * MaxClouds);
    private readonly CloudMeshPart _behind;
    private readonly CloudMeshPart _front;
    private readonly DivuvoCloudMotion _published = new();
    private DivuvoWorldRenderProfile _profile = DivuvoWorldRenderProfile.CreateSourceDefault();
    private readonly Material _basic;
    private Material? _detailed;
    private Texture2D? _detailNoise;
    private readonly Texture2D _atlas;
    private ulong _publishedSession;
    private ulong _publishedSnapshot;
    private ulong _publishedRevision;
    private bool _publishedPair;
    private float _lastAlpha = 1f;
    private readonly DivuvoCloudGust _gust = new();
    private Applied _applied;
    private bool _hasApplied;
    private bool _disposed;

    public DivuvoCloudPresentation(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        // The catalogue reads through the registry and store of the presentation made last (a test makes several).
        DivuvoCloudCatalog.Shaders = shaders;
        DivuvoCloudCatalog.Resources = resources;
        DivuvoCloudCatalogDocument catalog = DivuvoCloudCatalog.Load();
        if (catalog.Frames is not { Length: AtlasFrameCount })
        {
            throw new InvalidOperationException("Cloud content does not match the native atlas-frame contract");
        }
        _basic = DivuvoCloudCatalog.CreateBasicPresentationMaterial();
        _atlas = (Texture2D)_basic.GetTexture(DivuvoCloudCatalog.CloudAtlasProperty)!;
        Material = _basic;
        _behind = new CloudMeshPart("Clouds Behind Far Lightning", BehindSortingOrder, Material);
        _front = new CloudMeshPart("Clouds", FrontSortingOrder, Material);
        ApplyRenderProfile(_profile);
    }

    /// <summary>The material the clouds draw with now (the basic or the billowing one).</summary>
    public Material Material { get; private set; }

    /// <summary>Whether the clouds billow (the detailed material).</summary>
    public bool Detailed => ReferenceEquals(Material, _detailed);

    /// <summary>Clouds drawn in the last build, behind and in front of the far lightning.</summary>
    public int BehindCount { get; private set; }

    public int FrontCount { get; private set; }

    /// <summary>Builds made and uploads made so far (an unchanged frame builds nothing; a still layer uploads nothing).</summary>
    public long BuildCount { get; private set; }

    public long UploadCount => _behind.Uploads + _front.Uploads;

    public MeshRenderer BehindRenderer => _behind.Renderer;

    public MeshRenderer FrontRenderer => _front.Renderer;

    /// <summary>The published clouds' pairing (the clouds of the last two snapshots).</summary>
    public DivuvoCloudMotion Published => _published;

    /// <summary>The gust the clouds swayed with in the last frame.</summary>
    public float PresentedGust => _gust.Gust;

    /// <summary>What the last presented frame did, for the motion trace: kept in place, so reading it costs nothing.</summary>
    public TraceValues Trace => _trace;

    private TraceValues _trace = TraceValues.None;

    /// <summary>
    /// Draws with the billowing material over <paramref name="detailNoise"/> (the detail noise of the graphics tier in
    /// force, owned by the caller), or with the basic one when there is none. The billowing material is made anew for a
    /// new noise and let go when the clouds go back to the basic look, so it never holds a noise its owner released;
    /// the scene's light is carried over. It needs float textures and its shader; a machine without them keeps the basic
    /// clouds (the error says why).
    /// </summary>
    public void UseDetailed(Texture2D? detailNoise)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (detailNoise is not null && (_detailed is null || !ReferenceEquals(_detailNoise, detailNoise)))
        {
            Material made = DivuvoCloudCatalog.CreateDetailedPresentationMaterial(detailNoise);
            // The billowing material shares the basic one's atlas; the one it loaded itself is let go.
            made.GetTexture(DivuvoCloudCatalog.CloudAtlasProperty)?.Dispose();
            made.SetTexture(DivuvoCloudCatalog.CloudAtlasProperty, _atlas);
            ApplyProfileTo(made);
            DivuvoSceneLight.Copy(Material, made);
            Material = made;
            _behind.Renderer.SharedMaterial = made;
            _front.Renderer.SharedMaterial = made;
            _detailed = made;
            _detailNoise = detailNoise;
            return;
        }

        Material next = detailNoise is not null ? _detailed! : _basic;
        if (!ReferenceEquals(next, Material))
        {
            DivuvoSceneLight.Copy(Material, next);
            Material = next;
            _behind.Renderer.SharedMaterial = next;
            _front.Renderer.SharedMaterial = next;
        }

        if (detailNoise is null)
        {
            _detailed = null;
            _detailNoise = null;
        }
    }

    /// <summary>Takes the cloud look of the world's render profile (flight, billow reach, haze), which must be valid.</summary>
    public void ApplyRenderProfile(DivuvoWorldRenderProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.Validate();
        _profile = profile;
        ApplyProfileTo(_basic);
        if (_detailed is not null)
        {
            ApplyProfileTo(_detailed);
        }
        _hasApplied = false;
    }

    private void ApplyProfileTo(Material material) => ApplyProfileLook(material, _profile);

    /// <summary>The cloud look a render profile gives a cloud material: how far the billows reach and the haze toward
    /// the horizon.</summary>
    public static void ApplyProfileLook(Material material, DivuvoWorldRenderProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        DivuvoCloudCatalog.ApplyBillowReach(material, profile.cloudDetailWobbleAmplitude);
        DivuvoCloudCatalog.ApplyCloudHaze(material, profile.cloudHazeColor, profile.cloudHazeAlphaFade);
    }

    /// <summary>
    /// Presents the clouds of one frame. The published clouds are taken up when the snapshot changes (blended from where
    /// each was shown when <see cref="Frame.MayBlend"/>, at the ship's render alpha); on the delayed timeline the clouds
    /// the delayed buffer evaluated are drawn instead.
    /// </summary>
    public void Present(in Frame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame.Clouds);
        // The stream must carry a full sky (more than 23 clouds) from a library built for this atlas and capacity.
        if (frame.Count <= 23 || frame.Count > MaxClouds || frame.Count > frame.Clouds.Length || frame.AtlasFrames != AtlasFrameCount || frame.MostClouds != MaxClouds)
        {
            throw new InvalidOperationException("Native cloud stream does not match the Korlu presentation contract");
        }
        for (int i = 0; i < frame.Count; i++)
        {
            if (frame.Clouds[i].AtlasFrameIndex >= AtlasFrameCount)
            {
                throw new InvalidOperationException("Cloud content does not match the native atlas-frame contract");
            }
        }
        float alpha = BeginPublished(frame);
        bool delayed = frame.Delayed is { EvaluatedCount: > 0 };
        double timeline = delayed ? frame.DelayedTimeline : alpha;
        if (frame.ResetGust)
        {
            // Stepped by hand or not running: the gust shows the library's own, with nothing to smooth from.
            _gust.Reset();
        }
        float gust = _gust.Resolve(frame.NativeGust, frame.SessionId, frame.Now, frame.HoldGust);
        _trace = _trace with
        {
            Alpha = alpha, Clock = (float)Math.Max(0, delayed ? frame.Delayed!.EvaluatedClockSeconds : frame.ClockSeconds), GustDelta = gust,
            NativeGust = frame.NativeGust, WindX = frame.WindX, Delayed = delayed,
        };
        if (frame.Hidden)
        {
            Hide();
            _hasApplied = false;
            return;
        }
        var applied = new Applied(frame.SessionId, frame.SnapshotId, _publishedRevision, delayed, timeline, gust, frame.CameraPosition, frame.ViewSize, frame.PixelWidth,
            frame.PixelHeight, frame.FarLightning);
        if (_hasApplied && applied == _applied)
        {
            return;
        }
        Build(frame, alpha, delayed, gust);
        _applied = applied;
        _hasApplied = true;
    }

    // The published set: captured anew when the snapshot changed, or when the set no longer is the one captured.
    private float BeginPublished(in Frame frame)
    {
        bool sameSession = _publishedSession == frame.SessionId;
        if (!sameSession || frame.SnapshotId != _publishedSnapshot)
        {
            bool blend = sameSession && frame.MayBlend;
            _published.Capture(frame.Clouds, (uint)frame.Count, _lastAlpha, blend);
            _publishedPair = blend;
            _publishedSession = frame.SessionId;
            _publishedSnapshot = frame.SnapshotId;
            _publishedRevision++;
        }
        else if (!_published.MatchesCurrentEndpoint(frame.Clouds, (uint)frame.Count))
        {
            _published.Capture(frame.Clouds, (uint)frame.Count, 1f, blend: false);
            _publishedPair = false;
            _publishedRevision++;
        }
        float alpha = _publishedPair && frame.MayBlend && float.IsFinite(frame.RenderAlpha) ? Math.Clamp(frame.RenderAlpha, 0f, 1f) : 1f;
        _lastAlpha = alpha;
        return alpha;
    }

    private void Build(in Frame frame, float alpha, bool delayed, float gust)
    {
        _vertices.Clear();
        _atlasUvs.Clear();
        _looks.Clear();
        _corners.Clear();
        _triangles.Clear();
        var world = new Vector2(frame.WorldSpanX, frame.WorldSpanY);
        // A camera beyond the world's edge (a wild pan) sees the sky from the edge rather than stopping the game.
        Vector2 camera = Vector2.Clamp(frame.CameraPosition, -world * 0.5f, world * 0.5f);
        Vector2 view = DivuvoCloudCatalog.ViewOver(camera, world);
        double globalCameraX = frame.WorldOriginX + frame.CameraPosition.X;
        if (!(_profile.cloudParallaxNearTravel > 0f))
        {
            view.X = (float)Math.Sin(globalCameraX / (frame.WorldSpanX * 0.5));
        }
        else
        {
            view.X = 0f;
        }
        float aspect = frame.ViewSize.Y > 0f && frame.ViewSize.X > 0f ? frame.ViewSize.X / frame.ViewSize.Y : 1f;
        float clock = (float)Math.Max(0, delayed ? frame.Delayed!.EvaluatedClockSeconds : frame.ClockSeconds);
        float horizon = float.IsFinite(frame.HorizonNdcY) ? frame.HorizonNdcY : 0f;
        int count = delayed ? frame.Delayed!.EvaluatedCount : _published.Count;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            CloudRenderSpec c = delayed ? frame.Delayed!.Resolve(i) : _published.Resolve(i, alpha);
            DivuvoCloudFlight.Result flight = DivuvoCloudFlight.Evaluate(_profile, c.CloudId, c.CloudX, c.CloudY, c.CloudDistance, c.Scale, clock, gust,
                horizon, globalCameraX);
            if (i == 0 || c.CloudDistance < nearest)
            {
                float screenX = DivuvoCloudCatalog.PlaceOnScreen(flight.CloudX, flight.CloudY, c.CloudDistance, view).X + flight.NdcOffset.X;
                if (i == 0)
                {
                    _trace = _trace with { NativeX = c.CloudX, FlightX = flight.CloudX, NdcX = flight.NdcOffset.X, Cloud0ScreenX = screenX };
                }

                if (c.CloudDistance < nearest)
                {
                    nearest = c.CloudDistance;
                    _trace = _trace with { NearCloudId = c.CloudId, NearCloudZ = c.CloudDistance, NearCloudScreenX = screenX };
                }
            }

            DivuvoCloudCatalog.AppendCloud(_vertices, _atlasUvs, _looks, _corners, _triangles, c.CloudId, flight.CloudX, flight.CloudY, c.CloudDistance,
                flight.Scale, Math.Clamp(c.Darkening, 0f, 1f), MathF.Max(0f, c.Growth), view, aspect, flight.NdcOffset, flight.Haze);
        }
        int quads = _vertices.Count / 4;
        int behind = frame.FarLightning && _vertices.Count > 23 ? Math.Max(0, quads - CloudsOverFarLightning) : 0;
        BehindCount = behind;
        FrontCount = quads - behind;
        _behind.Present(this, 0, behind);
        _front.Present(this, behind, quads - behind);
        BuildCount++;
    }

    /// <summary>Forgets the published clouds, the gust and the last build (a new session or a reset of the ship motion).</summary>
    public void Reset(bool releaseBuffers)
    {
        _published.Reset(releaseBuffers);
        _publishedSession = 0;
        _publishedSnapshot = 0;
        _publishedPair = false;
        _lastAlpha = 1f;
        _gust.Reset();
        _hasApplied = false;
    }

    public void Hide()
    {
        _behind.Renderer.Enabled = false;
        _front.Renderer.Enabled = false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _behind.Dispose();
        _front.Dispose();
        _atlas.Dispose();
    }

    /// <summary>
    /// What one frame of clouds is made from: the snapshot's clouds with its session and snapshot ids; whether the ship
    /// blends between its last two snapshots and at which alpha; the delayed buffer when the hull is drawn late (its
    /// evaluation done, with the playhead's time); the camera's position and visible size (world units) and its pixel
    /// size; the world's origin and size; the native gust (wind now minus the gale speed), the storm clock and the sky
    /// horizon's clip-space height; whether far lightning shows; whether the world hides the clouds; and the wall clock.
    /// </summary>
    public readonly record struct Frame(
        CloudRenderSpec[] Clouds, int Count, ulong SessionId, ulong SnapshotId, bool MayBlend, float RenderAlpha,
        DivuvoDelayedCloudMotion? Delayed, double DelayedTimeline, Vector2 CameraPosition, Vector2 ViewSize, int PixelWidth, int PixelHeight,
        double WorldOriginX, float WorldSpanX, float WorldSpanY, float NativeGust, double ClockSeconds, float HorizonNdcY, bool FarLightning,
        bool Hidden, double Now, bool HoldGust = false, bool ResetGust = false, uint AtlasFrames = AtlasFrameCount, uint MostClouds = MaxClouds,
        float WindX = 0f);

    /// <summary>The clouds of the last presented frame as the motion trace reads them: the blend alpha and the clock they
    /// moved by; the first cloud's native and flown across positions, its flight's screen nudge and where it stood on
    /// screen (clip x); the nearest cloud's id, depth and screen x; the smoothed gust they flew in and the library's own;
    /// the wind; and whether they came from the delayed buffer.</summary>
    public readonly record struct TraceValues(float Alpha, float Clock, float NativeX, float FlightX, float NdcX, float Cloud0ScreenX,
        uint NearCloudId, float NearCloudZ, float NearCloudScreenX, float GustDelta, float NativeGust, float WindX, bool Delayed)
    {
        public static TraceValues None => new(0f, 0f, 0f, 0f, 0f, 0f, 0, 0f, 0f, 0f, 0f, 0f, false);
    }

    private readonly record struct Applied(ulong Session, ulong Snapshot, ulong Revision, bool Delayed, double Timeline, float Gust, Vector2 Camera, Vector2 View,
        int PixelWidth, int PixelHeight, bool FarLightning);

    private sealed class CloudMeshPart : IDisposable
    {
        private readonly List<Vector3> _vertices = new(4 * MaxClouds);
        private readonly List<Vector2> _atlasUvs = new(4 * MaxClouds);
        private readonly List<Vector4> _looks = new(4 * MaxClouds);
        private readonly List<Vector2> _corners = new(4 * MaxClouds);
        private readonly List<int> _triangles = new(6 * MaxClouds);
        private readonly GameObject _owner;
        private readonly Mesh _mesh;
        private ulong _hash;
        private bool _uploaded;

        public CloudMeshPart(string name, int sortingOrder, Material material)
        {
            _mesh = DivuvoCloudMeshes.CreateCloudMesh(name + " Mesh", MaxClouds);
            _owner = new GameObject(name);
            Renderer = _owner.AddComponent<MeshRenderer>();
            Renderer.Mesh = _mesh;
            Renderer.SharedMaterial = material;
            Renderer.SortingOrder = sortingOrder;
            Renderer.Space = RenderSpace.Clip;
            Renderer.Enabled = false;
        }

        public MeshRenderer Renderer { get; }

        public long Uploads { get; private set; }

        public void Present(DivuvoCloudPresentation clouds, int first, int count)
        {
            DivuvoCloudMeshes.CopyCloudRange(first, count, clouds._vertices, clouds._atlasUvs, clouds._looks, clouds._corners, _vertices, _atlasUvs,
                _looks, _corners, _triangles);
            // The look (storm shade, haze, billow clock) changes a cloud without moving it.
            ulong hash = DivuvoCloudMeshes.HashCloudLooks(DivuvoCloudMeshes.HashCloudProjection(_vertices, _triangles.Count), _looks);
            if (!_uploaded || hash != _hash)
            {
                DivuvoCloudMeshes.UploadCloudMesh(_mesh, _vertices, _atlasUvs, _looks, _corners, _triangles);
                _hash = hash;
                _uploaded = true;
                Uploads++;
            }
            Renderer.Enabled = count > 0;
        }

        public void Dispose()
        {
            EngineObject.Destroy(_owner);
            _mesh.Dispose();
        }
    }
}
