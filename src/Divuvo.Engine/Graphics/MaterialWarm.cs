namespace Divuvo.Engine.Graphics;

/// <summary>
/// Makes ahead what the first draw of a material would make in its own frame: the material's program for the
/// keywords on now (and with each of the given global keywords turned on as well, so a world that turns one on later
/// finds it made), the programs with a camera's colour fold folded in under each of the fold's
/// <see cref="ColourFold.WarmMasks"/>, and the pictures it samples that wait for their first use. One piece a
/// <see cref="Step"/>, from the camera that holds it (see <see cref="Camera.MaterialWarm"/>). PERF: a picture made at
/// its first draw held the frame of the first explosion a quarter of a second, and a software GL takes up to some
/// 20 ms a program. The owner hands it the materials and owns them; the warm keeps a place in the list, so once all is
/// made a step costs two comparisons, and it looks through the list again only when the fold or the global keywords
/// change.
/// </summary>
public sealed class MaterialWarm
{
    private readonly Material[] _materials;
    private readonly string[] _globalKeywords;
    private readonly ulong[] _masks = new ulong[65];
    private ColourFold? _fold;
    private int _keywordVersion = -1;
    private int _next;
    private bool _waited;
    private bool _done;

    /// <param name="materials">The materials to make ahead, in the order they are made (a repeat costs nothing).</param>
    /// <param name="globalKeywords">Global keywords the world may turn on later; each is warmed on beside those on now.</param>
    public MaterialWarm(IEnumerable<Material> materials, IEnumerable<string>? globalKeywords = null)
    {
        ArgumentNullException.ThrowIfNull(materials);
        _materials = [.. materials.Distinct()];
        _globalKeywords = globalKeywords is null ? [] : [.. globalKeywords.Take(64)];
    }

    /// <summary>Whether a picture waiting for its first use can be made now without waiting (for example on its
    /// decoding ahead); one that cannot is passed over and tried again in a later step. Null takes every picture.</summary>
    public Func<Texture2D, bool>? PictureReady { get; set; }

    /// <summary>Everything the materials need is made, for the fold and the global keywords of the last step.</summary>
    public bool Done => _done;

    /// <summary>Programs compiled by this warm.</summary>
    public int ProgramsMade { get; private set; }

    /// <summary>Pictures made by this warm.</summary>
    public int PicturesMade { get; private set; }

    /// <summary>The pictures the materials sample that still wait for their first use.</summary>
    public IEnumerable<Texture2D> PicturesWaiting()
    {
        foreach (Material material in _materials)
        {
            ShaderPropertyBag bag = material.Bag;
            for (int i = 0; i < bag.Count; i++)
            {
                if (WaitingPicture(in bag.SlotAt(i)) is { } picture)
                {
                    yield return picture;
                }
            }
        }
    }

    private static Texture2D? WaitingPicture(in ShaderPropertyBag.Slot slot) =>
        slot.Kind == ShaderPropertyBag.Kind.Texture && slot.Texture is Texture2D { WaitsForFirstUse: true, IsDisposed: false } picture ? picture : null;

    /// <summary>Makes at most one missing piece: a program, or a picture waiting for its first use. True when it made
    /// one. <paramref name="fold"/> is the fold the camera draws with or soon may (null for none).</summary>
    public bool Step(ColourFold? fold)
    {
        int version = ShaderGlobals.KeywordVersion;
        if (!ReferenceEquals(fold, _fold) || version != _keywordVersion)
        {
            _fold = fold;
            _keywordVersion = version;
            _next = 0;
            _done = false;
        }

        if (_done)
        {
            return false;
        }

        while (_next < _materials.Length)
        {
            if (MakeOne(_materials[_next], fold))
            {
                return true;
            }

            _next++;
        }

        // A picture that was not ready yet keeps the warm going: the list is looked through again next step.
        _next = 0;
        _done = !_waited;
        _waited = false;
        return false;
    }

    /// <summary>The material's next missing piece, made; false when it has none left (or only pictures not ready).</summary>
    private bool MakeOne(Material material, ColourFold? fold)
    {
        Shader shader = material.Shader;
        if (shader.ForceUnsupported || shader.IsDisposed)
        {
            return false;
        }

        int count = Masks(material, shader);
        for (int i = 0; i < count; i++)
        {
            if (!shader.HasVariant(_masks[i]))
            {
                shader.GetVariant(_masks[i]);
                ProgramsMade++;
                return true;
            }
        }

        if (fold is not null)
        {
            IReadOnlyList<int> warmMasks = fold.WarmMasks;
            for (int w = 0; w < warmMasks.Count; w++)
            {
                for (int i = 0; i < count; i++)
                {
                    if (shader.WarmFoldedVariant(_masks[i], fold, material.Blend, warmMasks[w]))
                    {
                        ProgramsMade++;
                        return true;
                    }
                }
            }
        }

        ShaderPropertyBag bag = material.Bag;
        for (int i = 0; i < bag.Count; i++)
        {
            if (WaitingPicture(in bag.SlotAt(i)) is not { } picture)
            {
                continue;
            }

            if (PictureReady is { } ready && !ready(picture))
            {
                _waited = true;
                continue;
            }

            picture.MakeNow();
            PicturesMade++;
            return true;
        }

        return false;
    }

    /// <summary>Fills the keyword masks to warm for the material: the one it draws with now, then that one with each
    /// global keyword its shader reacts to and that is off; returns how many.</summary>
    private int Masks(Material material, Shader shader)
    {
        ulong now = material.VariantMask();
        _masks[0] = now;
        int count = 1;
        for (int k = 0; k < _globalKeywords.Length; k++)
        {
            int bit = shader.Source.KeywordIndex(_globalKeywords[k]);
            if (bit is >= 0 and < 64 && (now & (1UL << bit)) == 0)
            {
                _masks[count++] = now | (1UL << bit);
            }
        }

        return count;
    }
}
