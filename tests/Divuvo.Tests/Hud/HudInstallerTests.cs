using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;

namespace Divuvo.Tests.Hud;

/// <summary>The template HUD built a few pieces per frame, as behind the loading screen: hidden under its staging
/// root until taken over, then installed exactly as a synchronous install would; a build that fails or is given up
/// leaves nothing behind, and the legacy controls can still be installed.</summary>
[Collection("ShipDataStatics")]
public sealed class HudInstallerTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
    private readonly DivuvoHudRuntimeInstaller _installer;
    private readonly GameObject _legacy = new("Legacy Root");

    public HudInstallerTests()
    {
        var owner = new GameObject("Host");
        _installer = owner.AddComponent<DivuvoHudRuntimeInstaller>();
        DivuvoHudResources.EnsureEventSystem(owner.Transform);
    }

    public void Dispose()
    {
        DivuvoHudResources.TemplateFactoryForTests = null;
        _app.Dispose();
    }

    [Fact]
    public void AMissingRequiredResourceNamesItsPathAndAPresentOneIsRead()
    {
        Assert.Equal("Required Divuvo Physics HUD resource is missing: UI/NoSuchHudFile.json",
            Assert.Throws<InvalidOperationException>(() => DivuvoHudResources.LoadRequiredText("UI/NoSuchHudFile.json")).Message);
        Assert.StartsWith("{", DivuvoHudResources.LoadRequiredText(DivuvoHudResources.AssetCatalogResource + ".json").TrimStart());
        // A face the asset catalogue names but the install lacks fails the same way, not as a bare missing file.
        Assert.Equal("Required Divuvo Physics HUD resource is missing: Fonts/NoSuchFace.ttf",
            Assert.Throws<InvalidOperationException>(() => DivuvoHudResources.LoadRequired("Fonts/NoSuchFace.ttf", static f => Divuvo.Engine.UI.Text.FontAsset.Load(f))).Message);
    }

    [Fact]
    public void ASlicedBuildStaysHiddenUntilItIsDoneAndThenInstallsAsTheSynchronousOne()
    {
        _installer.BeginInstallAsync(null, _legacy, DivuvoHudRuntimeMode.Template);
        Assert.True(_installer.InstallPending);
        Assert.Equal("HUD installation is already pending",
            Assert.Throws<InvalidOperationException>(() => _installer.BeginInstallAsync(null, _legacy, DivuvoHudRuntimeMode.Template)).Message);

        DivuvoHudResources.PendingHudInstantiation pending = _installer.PendingInstantiation!;
        int frames = 0;
        while (!pending.IsDone)
        {
            Assert.False(_installer.IsInstalled);
            Assert.Null(_installer.TemplateHud);
            // What is built so far hangs under the staging root, fully transparent and untouchable.
            GameObject staging = Assert.Single(Children(_installer.GameObject), c => c.Name == DivuvoHudResources.PendingHudInstantiation.StagingRootName);
            CanvasGroup group = staging.GetComponent<CanvasGroup>()!;
            Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
            Assert.True(++frames < 100, "the build never finished");
            // One piece a frame here, so every piece is seen hidden.
            pending.Advance(0);
        }

        Assert.Equal(frames, pending.PiecesBuilt);
        Assert.True(_installer.TryCompleteInstallAsync());
        Assert.True(frames > 3, "built in " + frames + " pieces");
        Assert.False(_installer.InstallPending);
        Assert.True(_installer.IsInstalled);
        Assert.Equal(DivuvoHudRuntimeMode.Template, _installer.Mode);
        DivuvoHudView hud = _installer.TemplateHud!;
        Assert.Same(_installer.Transform, hud.Transform.Parent);
        Assert.True(hud.GameObject.ActiveSelf);
        Assert.False(_legacy.ActiveSelf);
        Assert.DoesNotContain(Children(_installer.GameObject), c => c.Name == DivuvoHudResources.PendingHudInstantiation.StagingRootName);
        _installer.ValidateRuntimeContractOrThrow();
        Assert.True(_installer.TryCompleteInstallAsync());

        // The installed HUD switches modes like any other.
        _installer.SetMode(DivuvoHudRuntimeMode.TemplateShadow);
        Assert.True(_legacy.ActiveSelf);
        Assert.False(hud.GameObject.ActiveSelf);
        Assert.False(_installer.BlocksWorldInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedOrAbandonedBuildLeavesNothingBehindAndTheLegacyControlsStillInstall(bool abandoned)
    {
        if (!abandoned)
        {
            DivuvoHudResources.TemplateFactoryForTests = _ => throw new InvalidOperationException("broken template");
        }

        _installer.BeginInstallAsync(null, _legacy, DivuvoHudRuntimeMode.Template);
        if (abandoned)
        {
            _installer.PendingInstantiation!.Advance(0);
            Assert.False(_installer.PendingInstantiation.IsDone);
            _installer.CancelPendingInstallation();
        }
        else
        {
            Assert.Equal("broken template", Assert.Throws<InvalidOperationException>(() => _installer.TryCompleteInstallAsync()).Message);
        }

        _app.RunFrame();
        Assert.False(_installer.InstallPending);
        Assert.False(_installer.IsInstalled);
        Assert.DoesNotContain(Children(_installer.GameObject), c => c.GetComponent<EventSystem>() is null);
        _installer.Install(null, _legacy, DivuvoHudRuntimeMode.Legacy);
        Assert.True(_legacy.ActiveSelf);
        _installer.ValidateRuntimeContractOrThrow();
    }

    [Fact]
    public void TheLegacyModeOrAnInstalledInstallerCompletesAtOnce()
    {
        _installer.BeginInstallAsync(null, _legacy, DivuvoHudRuntimeMode.Legacy);
        Assert.False(_installer.InstallPending);
        Assert.True(_installer.TryCompleteInstallAsync());
        _installer.BeginInstallAsync(null, _legacy, DivuvoHudRuntimeMode.Template);
        Assert.False(_installer.InstallPending);
        Assert.Equal(DivuvoHudRuntimeMode.Template, _installer.Mode);
        Assert.NotNull(_installer.TemplateHud);
    }

    /// <summary>An event system left under the legacy root is moved under the installer when the template installs,
    /// and stays there when the legacy controls come back, so switching them off never takes the HUD's input with it.</summary>
    [Fact]
    public void AnEventSystemUnderTheLegacyRootMovesOutWhenTheTemplateInstalls()
    {
        EventSystem events = EventSystemChecks.FindSingleActiveOrThrow(_installer.GameObject.Scene);
        events.Transform.SetParent(_legacy.Transform, false);
        _installer.Install(null, _legacy, DivuvoHudRuntimeMode.Template);
        Assert.Same(_installer.Transform, events.Transform.Parent);
        Assert.False(_legacy.ActiveSelf);
        Assert.True(events.GameObject.ActiveInHierarchy);
        _installer.ValidateRuntimeContractOrThrow();
        _installer.SetMode(DivuvoHudRuntimeMode.Legacy);
        Assert.Same(_installer.Transform, events.Transform.Parent);
        _installer.ValidateRuntimeContractOrThrow();
    }

    /// <summary>The world camera is recorded at installation and kept: a later install of the same root without a
    /// camera only switches the mode, one with another camera is refused and changes nothing; a legacy install with
    /// none takes the camera a later install brings, and the sliced build records it as the synchronous one does.</summary>
    [Fact]
    public void TheWorldCameraIsRecordedOnceAndAnotherOneIsRefused()
    {
        Camera world = new GameObject("World Camera").AddComponent<Camera>();
        Camera other = new GameObject("Other Camera").AddComponent<Camera>();
        _installer.Install(world, _legacy, DivuvoHudRuntimeMode.Template);
        Assert.Same(world, _installer.WorldCamera);
        // The HUD is drawn over the screen: its canvas stands in front of no camera.
        Canvas canvas = _installer.TemplateHud!.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, (Camera?)null), (canvas.RenderMode, canvas.WorldCamera));

        _installer.Install(null, _legacy, DivuvoHudRuntimeMode.TemplateShadow);
        Assert.Equal(DivuvoHudRuntimeMode.TemplateShadow, _installer.Mode);
        Assert.Same(world, _installer.WorldCamera);
        Assert.Equal("Divuvo Physics HUD is already installed for a different camera",
            Assert.Throws<InvalidOperationException>(() => _installer.Install(other, _legacy, DivuvoHudRuntimeMode.Template)).Message);
        Assert.Equal(DivuvoHudRuntimeMode.TemplateShadow, _installer.Mode);
        Assert.True(_legacy.ActiveSelf);

        var owner = new GameObject("Second Host");
        var legacyFirst = owner.AddComponent<DivuvoHudRuntimeInstaller>();
        var legacy = new GameObject("Second Legacy Root");
        legacyFirst.Install(null, legacy, DivuvoHudRuntimeMode.Legacy);
        Assert.Null(legacyFirst.WorldCamera);
        legacyFirst.Install(other, legacy, DivuvoHudRuntimeMode.Legacy);
        Assert.Same(other, legacyFirst.WorldCamera);

        var slicedOwner = new GameObject("Third Host");
        var sliced = slicedOwner.AddComponent<DivuvoHudRuntimeInstaller>();
        // The first host's template stays: one event system serves all three.
        sliced.BeginInstallAsync(world, new GameObject("Third Legacy Root"), DivuvoHudRuntimeMode.Template);
        Assert.True(sliced.TryCompleteInstallAsync(finishNow: true));
        Assert.Same(world, sliced.WorldCamera);
    }

    /// <summary>An instance that already lies under the installer is installed around, in any mode; the same pair
    /// again only switches the mode, another pair is refused, and a refused or failed install records nothing and
    /// leaves both roots as they were.</summary>
    [Fact]
    public void AnExistingInstanceIsInstalledAroundAndAFailureRecordsNothing()
    {
        Assert.Equal("templateHud",
            Assert.Throws<ArgumentNullException>(() => _installer.InstallExisting(null!, _legacy, DivuvoHudRuntimeMode.Template)).ParamName);
        var stranger = new GameObject("Stranger");
        DivuvoHudView outside = DivuvoHudResources.InstantiateHud(stranger.Transform, null, out _);
        Assert.Equal("Template HUD must be owned by the runtime installer hierarchy",
            Assert.Throws<InvalidOperationException>(() => _installer.InstallExisting(outside, _legacy, DivuvoHudRuntimeMode.Template)).Message);

        DivuvoHudView hud = DivuvoHudResources.InstantiateHud(_installer.Transform, null, out _);
        DivuvoHudView second = DivuvoHudResources.InstantiateHud(_installer.Transform, null, out _);
        Assert.Equal("Runtime installer must own exactly one HUD template instance",
            Assert.Throws<InvalidOperationException>(() => _installer.InstallExisting(hud, _legacy, DivuvoHudRuntimeMode.Template)).Message);
        Assert.False(_installer.IsInstalled);
        Assert.Null(_installer.TemplateHud);
        Assert.True(_legacy.ActiveSelf && hud.GameObject.ActiveSelf);
        DivuvoHudResources.DestroyFailedObject(second.GameObject);

        // The one event system under the legacy root moves out, as at any template install.
        EventSystem events = EventSystemChecks.FindSingleActiveOrThrow(_installer.GameObject.Scene);
        events.Transform.SetParent(_legacy.Transform, false);
        _installer.InstallExisting(hud, _legacy, DivuvoHudRuntimeMode.TemplateShadow);
        Assert.Same(_installer.Transform, events.Transform.Parent);
        Assert.Equal((true, false, false), (_legacy.ActiveSelf, hud.GameObject.ActiveSelf, _installer.BlocksWorldInput));
        _installer.ValidateRuntimeContractOrThrow();

        _installer.InstallExisting(hud, _legacy, DivuvoHudRuntimeMode.Template);
        Assert.Equal((false, true), (_legacy.ActiveSelf, hud.GameObject.ActiveSelf));
        Assert.Same(hud, _installer.TemplateHud);
        Assert.Equal("Divuvo Physics HUD is already installed with different roots",
            Assert.Throws<InvalidOperationException>(() => _installer.InstallExisting(hud, new GameObject("Another Root"), DivuvoHudRuntimeMode.Template)).Message);
        Assert.Equal(DivuvoHudRuntimeMode.Template, _installer.Mode);
        Assert.Equal("mode",
            Assert.Throws<ArgumentOutOfRangeException>(() => _installer.InstallExisting(hud, _legacy, (DivuvoHudRuntimeMode)3)).ParamName);
        _installer.ValidateRuntimeContractOrThrow();
    }

    private static List<GameObject> Children(GameObject parent)
    {
        var children = new List<GameObject>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            children.Add(parent.Transform.GetChild(i).GameObject);
        }

        return children;
    }
}
