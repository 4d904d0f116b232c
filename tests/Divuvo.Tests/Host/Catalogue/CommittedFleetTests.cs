/*
 * Checks that what is committed is what the tools produce, and that the catalogue can serve it.
 * Designs are regenerated and compared with content/ships and content/planes, those sources are
 * baked and compared with assets/Resources, and the catalogue then loads the baked result. The
 * catalogue reads through a static resource folder, so the constructor points it at the
 * repository's and Dispose puts the former one back around each test.
 */
using Divuvo.Catalogue;
using Divuvo.Tests.ShipData;
using ShipBaker;

namespace Divuvo.Tests.Host;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so no other class in it sees the static
/// catalogue while its resources are swapped here.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class CommittedFleetTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the resources from
    /// before the swap.
    /// </summary>
    private readonly IDivuvoShipResources _previous = DivuvoShipCatalog.Resources;
    private static string Resources => Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources");

    public CommittedFleetTests()
    {
        DivuvoShipCatalog.ResetForTests();
        DivuvoShipCatalog.Resources = new DivuvoResourceFolder(Resources);
    }

    public void Dispose()
    {
        DivuvoShipCatalog.Resources = _previous;
        DivuvoShipCatalog.ResetForTests();
    }

    /// <summary>
    /// Compares both ways: each baked output must be committed byte for byte, and each file
    /// committed under Ships or Plane must be baked or painted. The second half catches what a
    /// renamed or removed ship leaves behind.
    /// </summary>
    [Fact]
    public void RebakingTheSourcesReproducesEveryCommittedOutput()
    {
        SortedDictionary<string, byte[]> outputs = Baker.Bake(ShipDataPaths.RepoRoot);
        foreach ((string path, byte[] bytes) in outputs)
        {
            string file = Path.Combine(Resources, path);
            Assert.True(File.Exists(file), "not committed: " + path);
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), "drifted from its sources: " + path);
        }
        // Slashes are turned forward to match the keys of the bake, such as
        // "Plane/<id>_fixture.json"; on Windows the relative paths come with backslashes.
        string[] committed = new[] { "Ships", "Plane" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(Resources, folder), "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(Resources, f).Replace('\\', '/'))
            .ToArray();
        // The loop above walks only what was baked, so a hangar plane missing from both the bake
        // and the commit would go unnoticed without this.
        Assert.All(Planes.HangarOrder, id => Assert.Contains("Plane/" + id + "_fixture.json", outputs.Keys));
        Assert.All(committed, f => Assert.True(outputs.ContainsKey(f) || PaintedBesideTheBake(f), "stale baked file: " + f));
    }

    // The plane folder also holds pictures that other tools paint and that their own tests check: each plane's gold
    // picture (tools/PlaneGoldArt, from the baked exterior beside it), each fighter's cockpit with and without its pilot
    // (tools/PlanePilotArt, likewise), the flocks' atlases (tools/FlockAtlas), the anchor's (tools/PlaneAnchorArt) and the
    // plane effect atlas with its rect table (tools/EffectTextures).
    private static bool PaintedBesideTheBake(string file)
    {
        if (!file.StartsWith("Plane/", StringComparison.Ordinal))
        {
            return false;
        }

        string name = file["Plane/".Length..];
        if (name.EndsWith("_exterior_gold.png", StringComparison.Ordinal))
        {
            // The picture counts only while its baked exterior exists: "x_exterior_gold.png" needs
            // "x_exterior.png", so a gold picture whose plane is gone is reported as stale.
            return File.Exists(Path.Combine(Resources, "Plane", name[..^"_gold.png".Length] + ".png"));
        }

        foreach (string cockpit in new[] { "_pilot.png", "_empty.png" })
        {
            if (name.EndsWith("_exterior" + cockpit, StringComparison.Ordinal))
            {
                // Only the cockpit ending is cut, so "x_exterior_pilot.png" also leads back to
                // "x_exterior.png".
                return File.Exists(Path.Combine(Resources, "Plane", name[..^cockpit.Length] + ".png"));
            }
        }

        // Matched by full name: another shared picture put in the plane folder fails the bake test
        // as stale until it is listed here.
        return name is "plane_birds.png" or "plane_flock_look1.png" or "plane_flock_look2.png" or "plane_flock_look3.png" or "plane_anchor.png"
            or "plane_vfx_atlas.png" or "plane_vfx_atlas_rects.txt";
    }

    [Fact]
    public void RegeneratingTheDesignsReproducesTheCommittedSources()
    {
        string root = Path.Combine(Path.GetTempPath(), "ship-designs-" + Guid.NewGuid().ToString("N"));
        try
        {
            string fresh = Path.Combine(root, "ships");
            Fleet.Generate(fresh, MaterialBook.Load(Path.Combine(Resources, "NativeData")));
            string committed = Path.Combine(ShipDataPaths.RepoRoot, "content", "ships");
            string[] names = Directory.GetFiles(fresh, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(fresh, f)).Order().ToArray();
            // content/ships may hold folders the generator does not write, and these are left out
            // of the comparison. The filter looks at a file's direct folder, so a generated design
            // must lie flat in its own folder: a file in "id/sub" would be in the fresh list but
            // not in the committed one.
            string[] generatedIds = Directory.GetDirectories(fresh).Select(Path.GetFileName).ToArray()!;
            Assert.Equal(names, Directory.GetFiles(committed, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(committed, f))
                .Where(f => generatedIds.Contains(Path.GetDirectoryName(f)))
                .Order().ToArray());
            // The name lists are already equal here, so each committed file read exists.
            Assert.All(names, n => Assert.True(
                File.ReadAllBytes(Path.Combine(fresh, n)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, n))), "design drifted: " + n));
        }
        finally
        {
            // Generating may fail before the folder is made. Deleting a missing folder throws, and
            // from a finally block that would hide the first failure.
            if (Directory.Exists(root)) { Directory.Delete(root, recursive: true); }
        }
    }

    /// <summary>
    /// Unlike the ships, nothing is filtered: a file added by hand anywhere under content/planes
    /// fails the comparison of names.
    /// </summary>
    [Fact]
    public void RegeneratingTheAircraftReproducesTheCommittedSources()
    {
        string root = Path.Combine(Path.GetTempPath(), "plane-designs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Planes.Generate(root, MaterialBook.Load(Path.Combine(Resources, "NativeData")));
            string committed = Path.Combine(ShipDataPaths.RepoRoot, "content", "planes");
            string[] names = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order().ToArray();
            Assert.Equal(names, Directory.GetFiles(committed, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(committed, f)).Order().ToArray());
            Assert.All(names, n => Assert.True(
                File.ReadAllBytes(Path.Combine(root, n)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, n))), "design drifted: " + n));
        }
        finally
        {
            if (Directory.Exists(root)) { Directory.Delete(root, recursive: true); }
        }
    }

    [Fact]
    public void CommittedCatalogueLoadsAndServesEveryFleetShip()
    {
        DivuvoShipCatalogEntry[] fleet = DivuvoShipCatalog.GetRuntimeSelectableEntries();
        DivuvoPlayerShipThumbnailDocument thumbnails = DivuvoShipCatalog.LoadPlayerShipThumbnails();
        // A lower bound, so adding ships does not break the test; the thumbnail count below must
        // follow the fleet exactly.
        Assert.True(fleet.Length >= 12);
        Assert.Equal("galleon-675ff062ff", DivuvoShipCatalog.DefaultRuntimeShipId);
        Assert.Equal(fleet.Length, thumbnails.Entries!.Length);
        foreach (DivuvoShipCatalogEntry entry in fleet)
        {
            Assert.NotEmpty(DivuvoShipCatalog.LoadDefinitionBytes(entry));
            IDivuvoShipTexture exterior = DivuvoShipCatalog.LoadExteriorTexture(entry)!;
            // The size the catalogue records must be that of the picture itself, so an exterior
            // replaced without its entry is caught here.
            Assert.Equal((entry.RuntimeExteriorWidth, entry.RuntimeExteriorHeight), (exterior.Width, exterior.Height));
            Assert.Equal(System.Numerics.Vector2.One, DivuvoShipCatalog.PictureUvScale(entry, exterior));
            IDivuvoShipTexture thumb = DivuvoShipCatalog.LoadThumbnailTexture(entry);
            Assert.Equal((256, 128), (thumb.Width, thumb.Height));
            Assert.True(entry.HasValidOutlineSkirt, entry.Id);
        }
        string[] ids = fleet.Select(e => e.Id!).ToArray();
        Assert.Contains("r-m-s-titanic-faf3c6250a", ids);
        // Prefixes leave the tail of an id free to change; the default ship and the one above are
        // pinned by their whole id.
        foreach (string prefix in new[] { "pirate-frigate", "chinese-junk", "grand-banks-schooner", "house-barge", "viking-longship", "sar-lifeboat", "britannic", "shrimp-boat-" })
        {
            Assert.Contains(ids, id => id.StartsWith(prefix, StringComparison.Ordinal));
        }
        Assert.Contains(ids, id => id.Contains("fireworks", StringComparison.Ordinal));
    }

    [Fact]
    public void ResourcesBesideTheExecutableServeTheDefaultShip()
    {
        // Replaces the repository folder set by the constructor, so this test depends on the
        // resources having been copied to the build output. Dispose undoes this swap too.
        DivuvoShipCatalog.Resources = new DivuvoResourceFolder();
        DivuvoShipCatalogEntry first = DivuvoShipCatalog.GetRuntimeSelectableEntries()[0];
        Assert.Equal(DivuvoShipCatalog.DefaultRuntimeShipId, first.Id);
        Assert.NotEmpty(DivuvoShipCatalog.LoadDefinitionBytes(first));
        Assert.NotNull(new DivuvoResourceFolder().LoadBytes("NativeData/default_ocean_floor_height_map"));
    }

    /// <summary>
    /// Both loaders must answer null rather than throw. A rooted path needs refusing as much as one
    /// with "..", since Path.Combine drops the folder when its second part is rooted.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("NativeData\\ship_catalog")]
    [InlineData("")]
    public void ResourcePathsCannotLeaveTheResourceFolder(string path)
    {
        var folder = new DivuvoResourceFolder(Resources);
        Assert.Null(folder.LoadText(path));
        Assert.Null(folder.LoadBytes(path));
    }
}
