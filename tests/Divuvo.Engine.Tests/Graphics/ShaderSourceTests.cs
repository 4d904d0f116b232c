/*
 * Checks how shader text is read, completed and reported on when it is malformed. Tests either
 * parse a string directly or go through a ShaderRegistry whose file lookup is a dictionary, so no
 * shader files are read from disk. The parsed source lists uniforms and keywords, and BuildStage
 * turns it into the GLSL of one stage, which the assertions search as plain text. No stage is
 * compiled here.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

public sealed class ShaderSourceTests
{
    [Fact]
    public void UniformsAreReadWithTypesArraysAndDefaultsButNotFromComments()
    {
        ShaderSource s = ShaderSource.Parse(TestShaders.Properties, "test");

        Assert.Equal("Test/Properties", s.Name);
        // ToDictionary throws on a repeated key, so this also checks that no uniform is listed
        // twice.
        var byName = s.Uniforms.ToArray().ToDictionary(u => u.Name);
        // A single default number fills all four components of the stored vector, so 0.75 is kept
        // as (0.75, 0.75, 0.75, 0.75).
        Assert.Equal((ShaderPropertyType.Float, 1, new Vector4(0.75f)), (byName["_PelwickDaylight"].Type, byName["_PelwickDaylight"].ArrayLength, byName["_PelwickDaylight"].Default));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), byName["_PelwickNightTint"].Default);
        Assert.Equal(new Vector4(2f), byName["_Spread"].Default);
        // This flag is what tells a uniform with no default from one whose default is zero.
        Assert.False(byName["_NoDefault"].HasInitializer);
        Assert.Equal((ShaderPropertyType.Int, 3f), (byName["_Mode"].Type, byName["_Mode"].Default.X));
        Assert.Equal(ShaderPropertyType.Matrix, byName["_Pose"].Type);
        Assert.Equal((ShaderPropertyType.Vector4, 16), (byName["_Zones"].Type, byName["_Zones"].ArrayLength));
        Assert.Equal(ShaderPropertyType.Texture, byName["_MainTex"].Type);
        Assert.DoesNotContain("_Commented", byName.Keys);
        Assert.DoesNotContain("_Blocked", byName.Keys);
    }

    [Fact]
    public void KeywordsAreTheNamesTheSourceTests()
    {
        ShaderSource s = ShaderSource.Parse(TestShaders.Properties, "test");

        // The comparison includes order, which matters because a variant mask refers to keywords
        // by their place in this list.
        Assert.Equal(["PELWICK_SEA_CREST", "PELWICK_SEA_PLAIN", "PELWICK_HEAT_LOOK"], s.Keywords);
    }

    [Fact]
    public void StagesGetVersionDefinesAndTheSharedPart()
    {
        ShaderSource s = ShaderSource.Parse(TestShaders.Properties, "test");

        // The first argument picks the stage: true for vertex, false for fragment.
        string vs = s.BuildStage(true, ["PELWICK_SEA_PLAIN"]);
        string fs = s.BuildStage(false, []);
        // GLSL wants #version before anything else, so the enabled keywords are defined right
        // after it and ahead of the source text.
        Assert.StartsWith("#version 330\n#define PELWICK_SEA_PLAIN 1\n", vs);
        // The uniform is found in both stages because text shared by the file is copied into each,
        // while gl_Position stays in the vertex stage only.
        Assert.Contains("uniform float _PelwickDaylight", vs);
        Assert.Contains("uniform float _PelwickDaylight", fs);
        Assert.Contains("gl_Position", vs);
        Assert.DoesNotContain("gl_Position", fs);
        Assert.DoesNotContain("#shader", vs);
    }

    /// <summary>
    /// Each text breaks one rule: no #shader name, no #fragment part, a #version of its own, or a
    /// default that is not a number. The message has to give both the path and the offending piece.
    /// </summary>
    [Theory]
    [InlineData("#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n", "#shader")]
    [InlineData("#shader A\n#vertex\nvoid main(){}\n", "#fragment")]
    [InlineData("#shader A\n#version 330\n#vertex\n#fragment\n", "#version")]
    [InlineData("#shader A\nuniform vec4 _X = vec4(1.0, oops);\n#vertex\n#fragment\n", "_X")]
    public void MalformedFileNamesItselfAndTheFault(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => ShaderSource.Parse(text, "Shaders/Broken"));
        Assert.Contains("Shaders/Broken", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AnIncludedStageIsWrittenInItsPlaceWithItsUniformsAndTheFileLinesGoOnAfterIt()
    {
        var files = new Dictionary<string, string>
        {
            ["Shaders/Stages/Pass"] = "uniform mat4 _MatrixMVP;\nvoid main() { gl_Position = _MatrixMVP * vec4(0.0); }\n",
            ["Shaders/Quad"] = "#shader Test/Quad\n#vertex\n#include Shaders/Stages/Pass\n#fragment\nuniform float _Fade = 0.5;\nout vec4 c;\nvoid main() { c = vec4(_Fade); }\n",
        };
        // GetValueOrDefault returns null for an unknown path, which the registry takes as a
        // missing file.
        using var registry = new ShaderRegistry(p => files.GetValueOrDefault(p));

        ShaderSource source = registry.Load("Shaders/Quad").Source;
        string vs = source.BuildStage(true, []);
        Assert.Contains("#line 1\nuniform mat4 _MatrixMVP;\nvoid main() { gl_Position", vs);
        Assert.Contains("\n#line 4\n", vs);
        Assert.DoesNotContain("#include", vs);
        Assert.True(source.TryGetUniform(ShaderProperty.PropertyToID("_MatrixMVP"), out _));
        Assert.True(source.TryGetUniform(ShaderProperty.PropertyToID("_Fade"), out _));
    }

    [Theory]
    [InlineData(null, "cannot include 'Shaders/Stages/Pass'")]
    [InlineData("#vertex\nvoid main(){}\n", "'#vertex'")]
    [InlineData("#include Shaders/Stages/Other\n", "'#include Shaders/Stages/Other'")]
    public void AnIncludeThatIsMissingOrMoreThanGlslNamesTheFileTheLineAndThePiece(string? piece, string expected)
    {
        var files = new Dictionary<string, string> { ["Shaders/Quad"] = "#shader Test/Quad\n#vertex\n#include Shaders/Stages/Pass\n#fragment\nvoid main(){}\n" };
        // A null piece stands for a file that does not exist. The other two cases exist but hold a
        // stage marker or a further include, neither of which is allowed inside a piece.
        if (piece is not null)
        {
            files["Shaders/Stages/Pass"] = piece;
        }

        using var registry = new ShaderRegistry(p => files.GetValueOrDefault(p));
        var ex = Assert.Throws<FormatException>(() => registry.Load("Shaders/Quad"));
        // The error is placed at the including file's #include, which is its third line.
        Assert.Contains("Shaders/Quad line 3", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AFoldWrapsTheFragmentOutputKeepsTheSourceMaskAndSharesAUniformBothDeclare()
    {
        ShaderSource s = ShaderSource.Parse(TestShaders.Properties, "test");
        // The piece declares _PelwickDaylight, which the source already has, and _FoldTint, which
        // is new. Only the second may be added, since declaring the first again would repeat it in
        // the stage.
        var fold = new ColourFold("dim", "uniform float _PelwickDaylight;\nuniform vec4 _FoldTint = vec4(0.5);\n"
            + "vec4 FoldColour(vec4 c)\n{\n#if defined(COLOUR_FOLD_ADDITIVE)\n    return c;\n#else\n    return c * _FoldTint;\n#endif\n}\n", "FOLD_EXTRA");

        ShaderSource folded = s.WithFold(fold);
        string fs = folded.BuildStage(false, []);
        // The source's uniforms and keywords keep their places (a variant mask means the same), the piece's come after.
        Assert.Equal(s.Uniforms.ToArray().Select(u => u.Name).Append("_FoldTint"), folded.Uniforms.ToArray().Select(u => u.Name));
        // The added keyword is the one the piece's own #if tests; FOLD_EXTRA, passed as the last
        // argument, is not listed.
        Assert.Equal(s.Keywords.Append("COLOUR_FOLD_ADDITIVE"), folded.Keywords);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(fs, @"uniform\s+float\s+_PelwickDaylight\b"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(fs, @"\bvoid\s+main\s*\("));
        // The source's main is renamed and a new main calls it, then passes the finished colour
        // through FoldColour. That is why exactly one main remains in the stage.
        Assert.Contains("ColourFoldSourceMain();\n    fragColor = FoldColour(fragColor);", fs);
        Assert.Equal(s.Vertex, folded.Vertex);

        // This fragment stage declares no output colour, so there is nothing to fold and the call
        // must fail, naming the shader.
        var noOutput = ShaderSource.Parse("#shader Test/NoOutput\n#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n", "test");
        var ex = Assert.Throws<FormatException>(() => noOutput.WithFold(fold));
        Assert.Contains("Test/NoOutput", ex.Message);
    }

    [Fact]
    public void RegistryFindsByPathAndNameAndReportsAbsentPaths()
    {
        var files = new Dictionary<string, string> { ["Shaders/Pelwick/PelwickTest"] = TestShaders.Properties };
        using var registry = new ShaderRegistry(p => files.GetValueOrDefault(p));

        Shader s = registry.Load("Shaders/Pelwick/PelwickTest");
        // A second load of the same path returns the same object, and Find reaches it by the name
        // declared in its #shader line.
        Assert.Same(s, registry.Load("Shaders/Pelwick/PelwickTest"));
        Assert.Same(s, registry.Find("Test/Properties"));
        Assert.Equal("Shaders/Pelwick/PelwickTest", s.ResourcePath);
        Assert.NotNull(registry.Find("Sprites/Default"));
        // An absent path gives null from TryLoad but an exception that names the path from Load.
        Assert.Null(registry.TryLoad("Shaders/Missing"));
        var ex = Assert.Throws<FileNotFoundException>(() => registry.Load("Shaders/Missing"));
        Assert.Contains("Shaders/Missing", ex.Message);
    }

    [Fact]
    public void ForcedUnsupportedShaderReportsUnsupported()
    {
        using var registry = new ShaderRegistry(_ => null);
        Shader s = registry.Find("Sprites/Default")!;

        // Forcing comes first, so the check never reaches the GPU from a test thread.
        s.ForceUnsupported = true;
        Assert.False(s.IsSupported);
    }
}
