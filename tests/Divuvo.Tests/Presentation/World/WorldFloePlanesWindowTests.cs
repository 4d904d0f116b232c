using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The floes of a polar world on this GPU: the planes behind and in front of the ships hang under one root and
/// draw with one material, lit as one and never darker than the sky's ice glow.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldFloePlanesWindowTests
{
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    [WindowFact]
    public void BothPlanesOfFloesHangUnderOneRootAndShareOneLitMaterial()
    {
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 320,
            WindowHeight = 160,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(Path.GetTempPath(), "divuvo-floe-tests", Guid.NewGuid().ToString("N")),
            ResourcesFolder = s_resources,
        });
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(s_resources));
        DivuvoWorldDefinition world = DivuvoWorlds.Antarctica;
        using var features = new DivuvoWorldFeaturePresentation(shaders, world);
        var floes = new DivuvoWorldFloes(world.Floes!, _ => 0f);
        floes.Reset(3);
        var view = new Vector4(0f, -20f, 400f, 200f);
        var frame = new DivuvoWorldFloes.Frame { Clock = 1.0, View = view, Length = 89f };
        floes.Step(frame, [], []);
        features.Floes = floes;
        features.FloeFrame = frame;

        // Deep night: the floes keep the sky's ice glow as their daylight.
        features.Present(view, 1f, _ => 0f, 0f, new Vector4(0f, 0f, 0f, 1f));

        DivuvoWorldPictureBatch back = features.FloesBack!, front = features.FloesFront!;
        Assert.True(back.Count + front.Count > 0, "no floe was drawn");
        Assert.Same(features.FloeMaterial, back.Material);
        Assert.Same(features.FloeMaterial, front.Material);
        Assert.Equal("World Floes (Runtime)", features.FloeMaterial!.Name);
        Assert.Equal("World Floes", features.FloeRoot!.Name);
        Assert.Same(features.FloeRoot.Transform, back.Transform.Parent);
        Assert.Same(features.FloeRoot.Transform, front.Transform.Parent);
        Assert.Equal(world.Sky!.IceGlow, features.FloeMaterial.GetFloat(DivuvoSceneLight.DaylightId), 5);

        // In full day the day's light stands.
        features.Present(view, 1f, _ => 0f, 1f, new Vector4(0f, 0f, 0f, 1f));
        Assert.Equal(1f, features.FloeMaterial.GetFloat(DivuvoSceneLight.DaylightId), 5);
    }
}
