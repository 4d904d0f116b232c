namespace Divuvo.Engine.Graphics;

/// <summary>
/// A per-pixel colour treatment folded into a camera's own draws instead of a pass over its finished picture. The
/// piece is plain GLSL that defines <c>vec4 FoldColour(vec4 colour)</c>; every shader a camera with this fold draws
/// gets a variant whose fragment stage runs its own <c>main</c> and then passes its output through that function.
/// The piece sees which blend the draw is under by one of <see cref="AlphaKeyword"/>, <see cref="OpaqueKeyword"/>,
/// <see cref="AdditiveKeyword"/>, <see cref="PremultipliedKeyword"/> and <see cref="MultiplyKeyword"/>, so a treatment
/// that commutes with the blend (an affine one does with all but the multiply) can write the colour that, blended,
/// gives the treated picture. A uniform the piece declares that a shader already declares is the shader's own, so the
/// piece may read the pipeline's <c>_ScreenParams</c>; its other uniforms are bound like the shader's (usually from
/// the globals).
/// </summary>
public class ColourFold
{
    public const string AlphaKeyword = "COLOUR_FOLD_ALPHA";
    public const string OpaqueKeyword = "COLOUR_FOLD_OPAQUE";
    public const string AdditiveKeyword = "COLOUR_FOLD_ADDITIVE";
    public const string PremultipliedKeyword = "COLOUR_FOLD_PREMULTIPLIED";
    public const string MultiplyKeyword = "COLOUR_FOLD_MULTIPLY";

    private readonly string[] _keywords;

    /// <param name="keywords">The piece's own switches, at most 8: bit i of <see cref="KeywordMask"/> defines
    /// keyword i, so the game turns a part of the treatment on and off with no string work.</param>
    public ColourFold(string name, string piece, params string[] keywords)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(piece);
        ArgumentNullException.ThrowIfNull(keywords);
        if (keywords.Length > 8)
        {
            throw new ArgumentException("A colour fold has at most 8 keywords", nameof(keywords));
        }
        Name = name;
        Piece = piece.Replace("\r", "");
        _keywords = keywords;
    }

    public string Name { get; }

    /// <summary>The GLSL that defines <c>FoldColour</c>.</summary>
    public string Piece { get; }

    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>Which of <see cref="Keywords"/> are defined (bit i for keyword i).</summary>
    public int KeywordMask { get; set; }

    /// <summary>The keyword that tells the piece a draw's blend.</summary>
    public static string BlendKeyword(BlendMode blend) => blend switch
    {
        BlendMode.Opaque => OpaqueKeyword,
        BlendMode.Additive => AdditiveKeyword,
        BlendMode.Premultiplied => PremultipliedKeyword,
        BlendMode.Multiply => MultiplyKeyword,
        _ => AlphaKeyword,
    };

    /// <summary>The colour a camera with this fold clears to, for the background it was given; by default the same.</summary>
    public virtual Color FoldClearColour(Color background) => background;
}
