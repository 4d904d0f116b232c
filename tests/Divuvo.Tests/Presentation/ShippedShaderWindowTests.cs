using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>Every shader file the game ships, read as the game reads it (its included stages put in their places),
/// compiles and links on this GPU: a stage written once and included in several shaders must fit each of them, and
/// so must the final grade folded into each.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedShaderWindowTests
{
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    [WindowFact]
    public void EveryShippedShaderCompilesAndLinksWithTheStagesItIncludes()
    {
        using EngineApp app = OpenWindow();
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(s_resources));
        var failed = new List<string>();
        int files = 0, including = 0;
        foreach ((string path, string text) in ShippedShaders())
        {
            files++;
            including += text.Contains("\n#include ", StringComparison.Ordinal) ? 1 : 0;
            if (!shaders.Load(path).IsSupported)
            {
                failed.Add(path);
            }
        }

        Assert.True(files > 0 && including > 0, $"{files} shaders, {including} of them including a stage");
        Assert.True(failed.Count == 0, "do not compile: " + string.Join(", ", failed));
    }

    /// <summary>The fold renames the shader's main, reads its output and shares the uniforms both declare: under every
    /// blend and with its parts off and on, each world shader with it is a program the GPU takes.</summary>
    [WindowFact]
    public void EveryShippedShaderTakesTheFoldedGradeUnderEveryBlend()
    {
        using EngineApp app = OpenWindow();
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(s_resources));
        var fold = new DivuvoFinalFrameFold(new DivuvoFinalFrame(), app.Resources.LoadText(DivuvoFinalFrameFold.PiecePath));
        var failed = new List<string>();
        foreach ((string path, _) in ShippedShaders())
        {
            Shader shader = shaders.Load(path);
            foreach (int parts in new[] { 0, 3 })
            {
                fold.KeywordMask = parts;
                foreach (BlendMode blend in Enum.GetValues<BlendMode>())
                {
                    if (!shader.IsFoldSupported(fold, blend))
                    {
                        failed.Add($"{path} {blend} parts={parts}");
                    }
                }
            }
        }

        Assert.True(failed.Count == 0, "do not compile folded: " + string.Join(", ", failed));
    }

    private static EngineApp OpenWindow()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-shader-tests", Guid.NewGuid().ToString("N"));
        return new EngineApp(new EngineOptions
        {
            WindowWidth = 64,
            WindowHeight = 64,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = s_resources,
        });
    }

    /// <summary>Each shipped shader's resource path and text; a stage the shaders include is not a shader of its own.</summary>
    private static IEnumerable<(string Path, string Text)> ShippedShaders()
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(s_resources, "Shaders"), "*.glsl", SearchOption.AllDirectories).Order())
        {
            string text = File.ReadAllText(file);
            if (text.TrimStart().StartsWith("#shader", StringComparison.Ordinal))
            {
                yield return (Path.GetRelativePath(s_resources, file)[..^".glsl".Length].Replace(Path.DirectorySeparatorChar, '/'), text);
            }
        }
    }
}
