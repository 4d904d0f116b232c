/*
 * Keeps a fixed pool of clouds drifting with the wind and works out the shade they cast across the
 * sky. CreateClouds fills the pool once and fixes the drawing order. UpdateClouds then moves every
 * pooled cloud, copies the visible ones into _clouds and samples the shadows from those copies. It
 * reads _wind and _storm, so both must be updated before it in a tick.
 */
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class WorldState
{
    private readonly CloudSpec[] _cloudPool = new CloudSpec[MaxCloudCount];
    /// <summary>Cloud ids from far to near, fixed at creation.</summary>
    private readonly int[] _cloudOrder = new int[MaxCloudCount];
    private readonly CloudSpec[] _clouds = new CloudSpec[MaxCloudCount];
    private readonly float[] _shadows = new float[CloudShadowSampleCount];
    private int _cloudCount;

    public ReadOnlySpan<CloudSpec> Clouds => _clouds.AsSpan(0, _cloudCount);
    public ReadOnlySpan<float> CloudShadows => _shadows;
    public ulong CloudShadowHash { get; private set; }

    private void CreateClouds()
    {
        for (int id = 0; id < MaxCloudCount; id++)
        {
            // The initialisers draw from the shared _random in the order written, so reordering
            // them changes every cloud and all later draws.
            _cloudPool[id] = new CloudSpec
            {
                CloudId = (uint)id,
                AtlasFrameIndex = (uint)(id % CloudAtlasFrameCount),
                CloudX = _random.Range(-1.5f, 1.5f),
                CloudY = id < NormalCloudCount ? _random.Range(0.15f, 0.95f) : _random.Range(0.35f, 0.9f),
                CloudDistance = _random.NextFloat(),
                Scale = _random.Range(0.6f, 1.4f),
            };
            _cloudOrder[id] = id;
        }
        // Equal distances fall back to the id, because Array.Sort is not stable and would
        // otherwise leave their order open.
        Array.Sort(_cloudOrder, (a, b) =>
        {
            int c = _cloudPool[b].CloudDistance.CompareTo(_cloudPool[a].CloudDistance);
            return c != 0 ? c : a.CompareTo(b);
        });
    }

    private void UpdateClouds(float dt)
    {
        float wind = _wind.CurrentX;
        int stormClouds = (int)_storm.RequestedStormCloudCount;
        float darkening = _storm.CloudDarkening;
        int n = 0;
        for (int o = 0; o < MaxCloudCount; o++)
        {
            int id = _cloudOrder[o];
            ref var c = ref _cloudPool[id];
            // Near clouds cross the sky faster than far ones.
            c.CloudX += wind * 0.0004f * dt * (1.2f - c.CloudDistance);
            // The sky is 3 wide, so a cloud leaving at 1.6 comes back at -1.4.
            if (c.CloudX > 1.5f)
            {
                c.CloudX -= 3f;
            }
            else if (c.CloudX < -1.5f)
            {
                c.CloudX += 3f;
            }

            bool storm = id >= NormalCloudCount;
            bool shown = !storm || id - NormalCloudCount < stormClouds;
            // Storm clouds take 5 s to grow in and drop to 0 as soon as they are hidden, so each
            // return starts small.
            c.Growth = storm ? (shown ? MathF.Min(1f, c.Growth + dt * 0.2f) : 0f) : 1f;
            if (!shown)
            {
                continue;
            }

            // Storm size and darkening go on the copy; written to the pool, the size factor would
            // multiply up tick after tick.
            var spec = c;
            spec.Darkening = darkening;
            spec.Scale = c.Scale * (storm ? _storm.CloudSize : 1f);
            _clouds[n++] = spec;
        }
        _cloudCount = n;

        // Shadows across the screen: 1 in the open, darker under clouds, never outside 0..2.
        for (int i = 0; i < CloudShadowSampleCount; i++)
        {
            float u = -1.5f + 3f * i / (CloudShadowSampleCount - 1);
            float shade = 0f;
            for (int c = 0; c < n; c++)
            {
                // Beyond three widths the Gaussian is under 0.0002, so the cloud is skipped.
                float d = (u - _clouds[c].CloudX) / (0.25f * _clouds[c].Scale);
                if (d is > 3f or < -3f)
                {
                    continue;
                }

                // A cloud at distance 0.2 straight overhead with darkening 1 takes 0.25 × 1.0 × 1
                // × 1, leaving a shadow value of 0.75.
                shade += 0.25f * (1.2f - _clouds[c].CloudDistance) * MathF.Exp(-d * d) * (2f - darkening);
            }
            _shadows[i] = Math.Clamp(1f - shade, 0f, 2f);
        }
        CloudShadowHash = Fnv1a.Hash<float>(_shadows);
    }
}
