using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>Textures a warming tool kit made before the game went away are dropped and made again.</summary>
[Collection(WindowCollection.Name)]
public sealed class ToolKitResumeWindowTests
{
    [HostWindowFact]
    public void AKitThatMadeItsTextureGoesBackToThatStepAndOneThatDidNotKeepsItsPlace()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), headless: false);
        harness.App.RunFrame();
        DivuvoHost host = harness.Host;
        host.SetToolWarmupMode(true);
        var made = new Texture2D(2, 2, TextureFormat.RGBA32);
        var pending = new Texture2D(2, 2, TextureFormat.RGBA32);
        var past = new Divuvo.Tools.Host.DivuvoToolKit("bombs", ["pixels", "texture", "vfx"]) { Next = 3, Texture = made };
        var ahead = new Divuvo.Tools.Host.DivuvoToolKit("mines", ["texture", "vfx"]) { Next = 0, Texture = pending };
        var plain = new Divuvo.Tools.Host.DivuvoToolKit("hole", ["pixels", "vfx"]) { Next = 2 };
        foreach (Divuvo.Tools.Host.DivuvoToolKit kit in new[] { past, ahead, plain })
        {
            host._toolKits.Add(kit.Name, kit);
        }

        host.ToolWarmupNoteResumed();

        Assert.Equal((1, 0, 2), (past.Next, ahead.Next, plain.Next));
        Assert.Null(past.Texture);
        Assert.Null(ahead.Texture);
        Assert.True(made.IsDisposed && pending.IsDisposed);
        // Both are warmed again, the finished one too; the kit that held no texture is left where it was.
        Assert.Contains(past, host._toolWarmupQueue);
        Assert.Contains(ahead, host._toolWarmupQueue);
        Assert.DoesNotContain(plain, host._toolWarmupQueue);
        // No warm-up effects were made, so no settling frames are asked for.
        Assert.Equal(-1, host._toolResumeFrames);
    }
}
