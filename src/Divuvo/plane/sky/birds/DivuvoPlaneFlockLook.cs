using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// How the birds look: one of three atlases (painted, silhouette, soft), chosen once from the environment or the
/// launch options, or forced for a check; the older two-by-two bird picture behind it. An atlas is 8 × 8 cells: ten
/// frames a species (a wing beat of eight, a glide, a steep glide), four feathers, three marks and a puff. The
/// pictures are read from the resources; a missing one is told once and the drawing falls back.
/// </summary>
internal sealed class DivuvoPlaneFlockLook : IDisposable
{
    public const int Painted = 1, Silhouette = 2, Soft = 3, LookCount = 4, Grid = 8;

    public const string AtlasResource = "Plane/plane_flock_look", OlderResource = "Plane/plane_birds";

    /// <summary>The environment variable, and the launch option (on the desktop's command line every option carries
    /// the game's prefix).</summary>
    public const string EnvironmentName = "DIVUVO_PLANE_FLOCK_LOOK", LaunchKey = DivuvoLaunchOptions.Prefix + "plane_flock_look";

    /// <summary>The look when nothing asks for one.</summary>
    public static int Default { get; set; } = Soft;

    private readonly Func<ResourceStore?> _resources;
    private readonly Func<string, string?> _setting;
    private int _look = -1, _forced = -1, _atlasLook = -1;
    private Texture2D? _atlas, _older;
    private bool _olderAsked;

    /// <param name="resources">Where the pictures are read (none in a window-less run).</param>
    /// <param name="setting">The environment variable or launch option of a name; the game's own by default.</param>
    public DivuvoPlaneFlockLook(Func<ResourceStore?> resources, Func<string, string?>? setting = null)
    {
        _resources = resources;
        _setting = setting ?? (name => name == EnvironmentName ? Environment.GetEnvironmentVariable(name) : DivuvoLaunchOptions.ReadPerformanceExperimentExtra(name));
    }

    /// <summary>Where the atlases are read from (the look's number is appended).</summary>
    internal string AtlasPath { get; set; } = AtlasResource;

    internal string OlderPath { get; set; } = OlderResource;

    /// <summary>The last load found no atlas for the look.</summary>
    public bool AtlasMissing { get; private set; }

    /// <summary>The look in use: a forced one, else the one resolved on first use.</summary>
    public int Look
    {
        get
        {
            if (_forced >= 1)
            {
                return _forced;
            }

            if (_look < 1)
            {
                _look = Resolve(_setting(EnvironmentName), _setting(LaunchKey), out bool asked);
                if (asked)
                {
                    Log.Info("DIVUVO_MVP_PLANE_FLOCK_LOOK look=" + _look.ToString(CultureInfo.InvariantCulture) + " asked=1");
                }
            }

            return _look;
        }
    }

    /// <summary>The look asked for: the environment's text, or when that is empty the launch option's, when it reads
    /// as a whole number from 1 to 3; otherwise the default (1 below 2).</summary>
    public static int Resolve(string? environment, string? launch, out bool asked)
    {
        string? text = string.IsNullOrEmpty(environment) ? launch : environment;
        asked = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 3;
        if (asked)
        {
            return n;
        }

        int d = Math.Min(Default, 3);
        return d < 2 ? Painted : d;
    }

    /// <summary>Forces a look from 1 to 3; any other value ends the forcing. The atlas follows on its next use.</summary>
    public void Force(int look) => _forced = look is >= 1 and <= 3 ? look : -1;

    /// <summary>The look's atlas, loaded when the look changed since the last load; null when it is missing.</summary>
    public Texture2D? Atlas()
    {
        int look = Look;
        if (look == _atlasLook)
        {
            return _atlas;
        }

        _atlasLook = look;
        _atlas?.Dispose();
        _atlas = Load(AtlasPath + look.ToString(CultureInfo.InvariantCulture));
        AtlasMissing = _atlas is null;
        if (AtlasMissing)
        {
            Log.Warning("DIVUVO_MVP_PLANE_FLOCK_ATLAS missing look=" + look.ToString(CultureInfo.InvariantCulture));
        }

        return _atlas;
    }

    /// <summary>The older bird picture, read once; null when it is missing.</summary>
    public Texture2D? Older()
    {
        if (!_olderAsked)
        {
            _olderAsked = true;
            _older = Load(OlderPath);
        }

        return _older;
    }

    private Texture2D? Load(string path)
    {
        if (_resources() is not { } resources || !resources.Exists(path))
        {
            return null;
        }

        try
        {
            Texture2D picture = Texture2D.Load(resources, path, mipChain: true);
            picture.FilterMode = FilterMode.Trilinear;
            picture.WrapMode = TextureWrapMode.Clamp;
            return picture;
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or InvalidDataException)
        {
            Log.Warning("DIVUVO_MVP_PLANE_FLOCK_ATLAS unreadable path=" + path + " " + exception.Message);
            return null;
        }
    }

    /// <summary>A cell's picture as (left u, bottom v, right u, top v), kept a hair inside the cell; mirrored, the
    /// two u swap.</summary>
    public static Vector4 CellUv(int cell, bool mirror)
    {
        const float Inset = 1f / 2048f;
        int col = cell % Grid, row = cell / Grid;
        float u0 = (col / (float)Grid) + Inset, u1 = ((col + 1) / (float)Grid) - Inset;
        float v0 = 1f - ((row + 1) / (float)Grid) + Inset, v1 = 1f - (row / (float)Grid) - Inset;
        return mirror ? new Vector4(u1, v0, u0, v1) : new Vector4(u0, v0, u1, v1);
    }

    public void Dispose()
    {
        _atlas?.Dispose();
        _older?.Dispose();
        _atlas = _older = null;
        _atlasLook = -1;
        _olderAsked = false;
    }
}
