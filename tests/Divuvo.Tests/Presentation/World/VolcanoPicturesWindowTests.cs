/*
 * Draws the volcano's pictures through two quad batches that need a running engine, and reads
 * their counters after each frame. The constructor builds the app before the batches, and each
 * test makes its own pictures object and moves its time by the seconds it hands to Draw. Counters
 * are read only after the frame that should have changed them.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation.World;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation.World;

/// <summary>What the volcano's pictures tell the world sound: the steam puffs over the water they drew in the last
/// frame and the crater's embers that came down into the sea.</summary>
[Collection(WindowCollection.Name)]
public sealed class VolcanoPicturesWindowTests : IDisposable
{
    private static readonly ResourceStore Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"), new MainThreadQueue());
    private static readonly Vector4 View = new(-100f, -20f, 200f, 120f);
    /// <summary>
    /// A fresh GUID for each test instance keeps one run from reading data left by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-volcano-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineApp _app;
    private readonly ShaderRegistry _shaders = new(ShaderRegistry.ResourceSource(Shipped));
    private readonly DivuvoWorldQuadBatch _back;
    private readonly DivuvoWorldQuadBatch _front;

    public VolcanoPicturesWindowTests()
    {
        _app = new EngineApp(new EngineOptions
        {
            WindowWidth = 160, WindowHeight = 120, Resizable = false, TargetFrameRate = 0,
            DataFolder = Path.Combine(_root, "data"), ResourcesFolder = Path.Combine(_root, "Resources"),
        });
        _back = new DivuvoWorldQuadBatch(_shaders, "Volcano Back", 1024, -60, 0f);
        _front = new DivuvoWorldQuadBatch(_shaders, "Volcano Front", 1024, 60, 0f);
    }

    /// <summary>
    /// Released against the order of building: the batches go before the shader registry they were
    /// made with, and the app goes last.
    /// </summary>
    public void Dispose()
    {
        _back.Dispose();
        _front.Dispose();
        _shaders.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Both batches are begun anew for each frame, and the sea is flat at height 0.
    /// </summary>
    private void Draw(DivuvoVolcanoPictures pictures, float seconds)
    {
        _back.Begin();
        _front.Begin();
        pictures.Draw(_back, _front, View, seconds, _ => 0f);
    }

    [WindowFact]
    public void OnlyAStrikeOnTheSeaSteamsAndItsPuffIsCountedWhileItIsDrawn()
    {
        var pictures = new DivuvoVolcanoPictures();
        pictures.ImpactAt(10f, 1f, onShip: true);
        Draw(pictures, 1.1f);
        Assert.Equal(0, pictures.LastPuffs);
        // Two strikes at 1.1 s are 0.1 s old in the next frame, so both still steam; the earlier
        // one on the ship adds nothing.
        pictures.ImpactAt(20f, 1.1f, onShip: false);
        pictures.ImpactAt(30f, 1.1f, onShip: false);
        Draw(pictures, 1.2f);
        Assert.Equal(2, pictures.LastPuffs);
        // The steam lives 3.5 s; afterwards the frame draws none.
        Draw(pictures, 5f);
        Assert.Equal(0, pictures.LastPuffs);
    }

    [WindowFact]
    public void TheCratersEmbersAreCountedAsTheyComeDownIntoTheSea()
    {
        var pictures = new DivuvoVolcanoPictures { Glow = 1f };
        pictures.Burst(6);
        Assert.Equal(0, pictures.EmbersFallen);
        int before = 0;
        // 600 frames at 60 a second end at 9.98 s.
        for (int frame = 0; frame < 600; frame++)
        {
            Draw(pictures, frame / 60f);
            Assert.True(pictures.EmbersFallen >= before, "the count of fallen embers never goes back");
            before = pictures.EmbersFallen;
        }
        Assert.True(pictures.EmbersFallen > 0, "no ember of a burst came down in 10 s");
    }
}
