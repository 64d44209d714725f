using System.Numerics;
using Orvex.Desktop;
using Orvex.Packer;
using Orvex.Resource;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>The sample island drawn in the window from the packed sample content: its fog, before and after a gate opens.</summary>
public sealed class IslandWindowTests : WindowTestFolder
{
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvex.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    // Clouds are white with blue-grey shading; ground, sand, water and foam over them are not that light in every channel.
    private static bool Cloudy(Color c) => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.7f;

    private static Vector2 Pixel(Camera camera, LaunchIsland island, int x, int y)
    {
        var world = island.Grid!.GetCellCenterWorld(new Vector3Int(x, y));
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void OpeningAGateFadesOnlyTheCloudsBehindIt()
    {
        AssertDisplay();
        var packed = Path.Combine(m_Folder, "packed");
        ContentPacker.Pack(Path.Combine(Repository(), "content"), packed);
        var before = Path.Combine(m_Folder, "island-before.png");
        var after = Path.Combine(m_Folder, "island-after.png");
        // Another test may have made the resource manager over other content: start it over on this package.
        ResourceManager.Reset();
        Bundle.UnloadAllBundles(true);
        TGameData<CloudDataNew>.Unload();
        TGameData<MergeCloudData>.Unload();
        var streaming = App.StreamingAssetsPath;
        PackagedContent.Mount(packed);
        Vector2 east0, west0, east1, west1, open1;
        int cloudsBefore, cloudsAfter;
        try
        {
            using var host = new WindowHost(720, 1280, "island", Path.Combine(m_Folder, "data"), null);
            MainThreadUtility.Init();
            LaunchScene.Register();
            Scenes.Load(LaunchScene.Name);
            var island = Scenes.Find("Island")!.GetComponent<LaunchIsland>()!;
            var camera = Camera.Main!;
            island.Show();
            host.Run(10);
            cloudsBefore = island.Fog.cloudBlocks.Count;
            host.Screenshot(before);
            // (11, 4) lies east of the wall, behind the first gate; (2, 11) north-west, behind the second.
            east0 = Pixel(camera, island, 11, 4);
            west0 = Pixel(camera, island, 2, 11);

            Assert.True(island.Reveal());
            host.Run(100); // past the clouds' one-second fade
            cloudsAfter = island.Fog.cloudBlocks.Count;
            host.Screenshot(after);
            east1 = Pixel(camera, island, 11, 4);
            west1 = Pixel(camera, island, 2, 11);
            open1 = Pixel(camera, island, 3, 2);
            Assert.True(island.Fog.IsShow(11, 4));
            Assert.False(island.Fog.IsShow(2, 11));
        }
        finally
        {
            App.StreamingAssetsPath = streaming;
            ResourceManager.Reset();
            Bundle.UnloadAllBundles(true);
            TGameData<CloudDataNew>.Unload();
            TGameData<MergeCloudData>.Unload();
            TileData.SyncLoadResource = null;
            TileData.AsyncLoadResource = null;
            MapHooks.GetFromPool = null;
            MapHooks.RecyleToPool = null;
            MapHooks.PlaySkeletalEffect = null;
        }
        Assert.True(cloudsAfter < cloudsBefore, $"{cloudsBefore} clouds before, {cloudsAfter} after");
        var first = Texture2D.FromPng(File.ReadAllBytes(before));
        var second = Texture2D.FromPng(File.ReadAllBytes(after));
        Color At(Texture2D image, Vector2 p) => image.GetPixel((int)p.X, (int)p.Y);
        Assert.True(Cloudy(At(first, east0)), $"east before {At(first, east0)}");
        Assert.True(Cloudy(At(first, west0)), $"north-west before {At(first, west0)}");
        Assert.False(Cloudy(At(second, east1)), $"east after {At(second, east1)}");
        Assert.True(Cloudy(At(second, west1)), $"north-west after {At(second, west1)}");
        Assert.False(Cloudy(At(second, open1)), $"open ground {At(second, open1)}");
        // The island before and after the reveal, for a look.
        KeepForViewing(before);
        KeepForViewing(after);
    }
}
