using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A parsed engine shader file: GLSL 330 in one text with a name line and two stage markers.
/// <code>
/// #shader Pelwick/Sea
/// uniform float _PelwickDaylight = 1.0;   // shared part, seen by both stages
/// #vertex
/// ...
/// #fragment
/// ...
/// </code>
/// The engine writes the <c>#version</c> line and one <c>#define</c> per enabled keyword itself.
/// Uniform declarations are read here, so materials know their properties and defaults without
/// a GPU; keywords are the names the source tests with <c>#ifdef</c>, <c>#ifndef</c> or <c>defined()</c>.
/// A line <c>#include Shaders/Pelwick/Stages/X</c> puts the text of that resource in its place, so shaders that
/// share a stage write it once; an included piece holds plain GLSL (no markers, no includes of its own).
/// </summary>
public sealed partial class ShaderSource
{
    private readonly ShaderUniform[] _uniforms;
    private readonly Dictionary<int, int> _uniformIndex = [];
    private readonly string[] _keywords;

    private ShaderSource(string name, string common, string vertex, string fragment, ShaderUniform[] uniforms, string[] keywords)
    {
        Name = name;
        Common = common;
        Vertex = vertex;
        Fragment = fragment;
        _uniforms = uniforms;
        _keywords = keywords;
        for (int i = 0; i < uniforms.Length; i++)
        {
            _uniformIndex.TryAdd(uniforms[i].Id, i);
        }
    }

    public string Name { get; }
    public string Common { get; }
    public string Vertex { get; }
    public string Fragment { get; }

    public ReadOnlySpan<ShaderUniform> Uniforms => _uniforms;

    /// <summary>Keywords the source reacts to, in a fixed order (their bit positions in a variant mask).</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    public bool TryGetUniform(int id, out ShaderUniform uniform)
    {
        if (_uniformIndex.TryGetValue(id, out int i))
        {
            uniform = _uniforms[i];
            return true;
        }
        uniform = default;
        return false;
    }

    public int KeywordIndex(string keyword) => Array.IndexOf(_keywords, keyword);

    /// <summary>Parses a shader file; <paramref name="origin"/> names it in errors. <paramref name="include"/> gives
    /// the text of an included resource path (null when absent); without it a file may include nothing.</summary>
    public static ShaderSource Parse(string text, string origin, Func<string, string?>? include = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? name = null;
        var common = new StringBuilder();
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder current = common;
        bool sawVertex = false, sawFragment = false;
        int lineNo = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.TrimEnd('\r');
            string t = line.Trim();
            if (t.StartsWith("#shader", StringComparison.Ordinal) && (t.Length == 7 || char.IsWhiteSpace(t[7])))
            {
                name = t[7..].Trim();
                current.Append('\n');
                continue;
            }
            if (t == "#vertex")
            {
                sawVertex = true;
                current = vertex;
                current.Append("#line ").Append(lineNo + 1).Append('\n');
                continue;
            }
            if (t == "#fragment")
            {
                sawFragment = true;
                current = fragment;
                current.Append("#line ").Append(lineNo + 1).Append('\n');
                continue;
            }
            if (t.StartsWith("#version", StringComparison.Ordinal))
            {
                throw new FormatException($"Shader {origin} line {lineNo}: leave out #version; the engine writes it.");
            }
            if (t.StartsWith("#include", StringComparison.Ordinal) && (t.Length == 8 || char.IsWhiteSpace(t[8])))
            {
                // The piece counts its own lines; the file's count goes on after it.
                current.Append("#line 1\n").Append(Included(t[8..].Trim(), origin, lineNo, include)).Append('\n');
                current.Append("#line ").Append(lineNo + 1).Append('\n');
                continue;
            }
            current.Append(line).Append('\n');
        }
        if (string.IsNullOrEmpty(name))
        {
            throw new FormatException($"Shader {origin}: missing '#shader <name>' line.");
        }
        if (!sawVertex || !sawFragment)
        {
            throw new FormatException($"Shader {origin}: needs both a #vertex and a #fragment section.");
        }
        string all = common.ToString() + vertex + fragment;
        return new ShaderSource(name, common.ToString(), vertex.ToString(), fragment.ToString(),
            ParseUniforms(all, origin), ParseKeywords(all));
    }

    private static string Included(string path, string origin, int lineNo, Func<string, string?>? include)
    {
        string? piece = path.Length == 0 ? null : include?.Invoke(path);
        if (piece is null)
        {
            throw new FormatException($"Shader {origin} line {lineNo}: cannot include '{path}'.");
        }
        foreach (string raw in piece.Split('\n'))
        {
            string t = raw.Trim();
            if (t.StartsWith("#shader", StringComparison.Ordinal) || t == "#vertex" || t == "#fragment"
                || t.StartsWith("#include", StringComparison.Ordinal) || t.StartsWith("#version", StringComparison.Ordinal))
            {
                throw new FormatException($"Shader {origin} line {lineNo}: the included '{path}' may hold only GLSL, not '{t}'.");
            }
        }
        return piece.Replace("\r", "");
    }

    /// <summary>
    /// This shader with <paramref name="fold"/> folded into its fragment stage: its <c>main</c> becomes a function the
    /// new <c>main</c> calls before it passes the stage's colour output through <c>FoldColour</c>. The piece's uniforms
    /// that this source already declares are left to the source's own declaration; the others are added after this
    /// source's, and the fold's keywords after this source's, so a keyword mask of this source means the same here.
    /// Throws naming the shader when its fragment stage has no single <c>main</c> or no colour output.
    /// </summary>
    public ShaderSource WithFold(ColourFold fold)
    {
        ArgumentNullException.ThrowIfNull(fold);
        string stage = StripComments(Fragment);
        MatchCollection mains = MainPattern().Matches(stage);
        Match output = OutputPattern().Match(stage);
        if (mains.Count != 1 || !output.Success)
        {
            throw new FormatException($"Shader {Name}: the colour fold '{fold.Name}' needs one main and one vec4 output in the fragment stage.");
        }
        string piece = UniformPattern().Replace(fold.Piece, m => _uniformIndex.ContainsKey(ShaderProperty.PropertyToID(m.Groups["name"].Value)) ? "" : m.Value);
        string colour = output.Groups["name"].Value;
        string fragment = MainPattern().Replace(Fragment, "void ColourFoldSourceMain()")
            + "#line 1\n" + piece + "\nvoid main()\n{\n    ColourFoldSourceMain();\n    " + colour + " = FoldColour(" + colour + ");\n}\n";
        var uniforms = new List<ShaderUniform>(_uniforms);
        foreach (ShaderUniform u in ParseUniforms(piece, Name + " (" + fold.Name + ")"))
        {
            if (!_uniformIndex.ContainsKey(u.Id))
            {
                uniforms.Add(u);
            }
        }
        var keywords = new List<string>(_keywords);
        foreach (string k in ParseKeywords(piece))
        {
            if (!keywords.Contains(k))
            {
                keywords.Add(k);
            }
        }
        return new ShaderSource(Name, Common, Vertex, fragment, uniforms.ToArray(), keywords.ToArray());
    }

    /// <summary>Complete GLSL for one stage with the given keywords defined.</summary>
    public string BuildStage(bool vertexStage, IReadOnlyList<string> defines)
    {
        var sb = new StringBuilder("#version 330\n");
        foreach (string d in defines)
        {
            sb.Append("#define ").Append(d).Append(" 1\n");
        }
        sb.Append("#line 1\n").Append(Common).Append(vertexStage ? Vertex : Fragment);
        return sb.ToString();
    }

    private static ShaderUniform[] ParseUniforms(string source, string origin)
    {
        var list = new List<ShaderUniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformPattern().Matches(StripComments(source)))
        {
            string typeName = m.Groups["type"].Value;
            string name = m.Groups["name"].Value;
            ShaderPropertyType? type = typeName switch
            {
                "float" => ShaderPropertyType.Float,
                "int" => ShaderPropertyType.Int,
                "vec2" => ShaderPropertyType.Vector2,
                "vec3" => ShaderPropertyType.Vector3,
                "vec4" => ShaderPropertyType.Vector4,
                "mat4" => ShaderPropertyType.Matrix,
                "sampler2D" => ShaderPropertyType.Texture,
                _ => null,
            };
            if (type is null || !seen.Add(name))
            {
                continue;
            }
            int length = m.Groups["len"].Success ? int.Parse(m.Groups["len"].Value, CultureInfo.InvariantCulture) : 1;
            Vector4 def = Vector4.Zero;
            bool hasInit = m.Groups["init"].Success;
            if (hasInit)
            {
                def = ParseInitializer(m.Groups["init"].Value, origin, name);
            }
            list.Add(new ShaderUniform(ShaderProperty.PropertyToID(name), name, type.Value, length, def, hasInit));
        }
        return list.ToArray();
    }

    private static Vector4 ParseInitializer(string init, string origin, string name)
    {
        string s = init.Trim();
        int open = s.IndexOf('(');
        if (open >= 0)
        {
            if (!s.EndsWith(')'))
            {
                throw new FormatException($"Shader {origin}: cannot read the initialiser of uniform {name}.");
            }
            s = s[(open + 1)..^1];
        }
        string[] parts = s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < parts.Length && i < 4; i++)
        {
            if (!float.TryParse(parts[i].TrimEnd('f', 'F'), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                throw new FormatException($"Shader {origin}: cannot read '{parts[i]}' in the initialiser of uniform {name}.");
            }
        }
        if (parts.Length == 1)
        {
            // vec4(x) fills every component, as GLSL does.
            v[1] = v[2] = v[3] = v[0];
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static string[] ParseKeywords(string source)
    {
        var found = new List<string>();
        foreach (Match m in KeywordPattern().Matches(source))
        {
            foreach (Capture c in m.Groups["kw"].Captures)
            {
                if (!c.Value.StartsWith("GL_", StringComparison.Ordinal) && !found.Contains(c.Value))
                {
                    found.Add(c.Value);
                }
            }
        }
        return found.ToArray();
    }

    private static string StripComments(string s) => CommentPattern().Replace(s, " ");

    [GeneratedRegex(@"^[ \t]*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*(?:\[\s*(?<len>\d+)\s*\])?\s*(?:=\s*(?<init>[^;]+))?;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^[ \t]*#[ \t]*(?:ifdef|ifndef)[ \t]+(?<kw>[A-Z_][A-Z0-9_]*)|^[ \t]*#[ \t]*(?:el)?if\b(?:.*?\bdefined\s*\(?\s*(?<kw>[A-Z_][A-Z0-9_]*))+", RegexOptions.Multiline)]
    private static partial Regex KeywordPattern();

    [GeneratedRegex(@"\bvoid\s+main\s*\(\s*(?:void\s*)?\)")]
    private static partial Regex MainPattern();

    [GeneratedRegex(@"^[ \t]*(?:layout\s*\([^)]*\)\s*)?out\s+vec4\s+(?<name>\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex OutputPattern();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CommentPattern();
}
