using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>Every shader file the game ships, read as the game reads it (its included stages put in their places),
/// compiles and links on this GPU: a stage written once and included in several shaders must fit each of them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedShaderWindowTests
{
    [WindowFact]
    public void EveryShippedShaderCompilesAndLinksWithTheStagesItIncludes()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string root = Path.Combine(Path.GetTempPath(), "divuvo-shader-tests", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 64,
            WindowHeight = 64,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = resources,
        });
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(resources));
        var failed = new List<string>();
        int files = 0, including = 0;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(resources, "Shaders"), "*.glsl", SearchOption.AllDirectories).Order())
        {
            string text = File.ReadAllText(file);
            if (!text.TrimStart().StartsWith("#shader", StringComparison.Ordinal))
            {
                // A stage the shaders include, not a shader of its own.
                continue;
            }

            files++;
            including += text.Contains("\n#include ", StringComparison.Ordinal) ? 1 : 0;
            string path = Path.GetRelativePath(resources, file)[..^".glsl".Length].Replace(Path.DirectorySeparatorChar, '/');
            if (!shaders.Load(path).IsSupported)
            {
                failed.Add(path);
            }
        }

        Assert.True(files > 0 && including > 0, $"{files} shaders, {including} of them including a stage");
        Assert.True(failed.Count == 0, "do not compile: " + string.Join(", ", failed));
    }

    /// <summary>The final grade folded into any world shader, under every blend and with each of its parts on, is a
    /// program the GPU takes: the fold renames the shader's main and reads its output, and shares the uniforms both
    /// declare.</summary>
    [WindowFact]
    public void EveryShippedShaderTakesTheFoldedGradeUnderEveryBlend()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string root = Path.Combine(Path.GetTempPath(), "divuvo-shader-tests", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 64,
            WindowHeight = 64,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = resources,
        });
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(resources));
        var fold = new DivuvoFinalFrameFold(new DivuvoFinalFrame(), app.Resources.LoadText(DivuvoFinalFrameFold.PiecePath));
        var failed = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(resources, "Shaders"), "*.glsl", SearchOption.AllDirectories).Order())
        {
            if (!File.ReadAllText(file).TrimStart().StartsWith("#shader", StringComparison.Ordinal))
            {
                continue;
            }

            string path = Path.GetRelativePath(resources, file)[..^".glsl".Length].Replace(Path.DirectorySeparatorChar, '/');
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
}
