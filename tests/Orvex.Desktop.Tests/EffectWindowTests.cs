using System.Numerics;
using Orvex.Desktop;
using Orvex.Packer;
using Orvex.Resource;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>The sample's "boom" effect, from the packed content and its pool, set off by a click on a button and drawn mid-effect.</summary>
public sealed class EffectWindowTests : WindowTestFolder
{
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvex.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    private static void Forget()
    {
        EffectMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        TGameData<SkeletalEffectData>.Unload();
        ResourceManager.Reset();
        Platform.Assets.Bundle.UnloadAllBundles(true);
    }

    [Fact]
    public void AClickSetsOffTheBoomFromItsPoolWithItsSound()
    {
        AssertDisplay();
        var packed = Path.Combine(m_Folder, "packed");
        ContentPacker.Pack(Path.Combine(Repository(), "content"), packed);
        var shot = Path.Combine(m_Folder, "boom.png");
        var previousData = ResourceConst.PersistentDataPath;
        var previousStreaming = App.StreamingAssetsPath;
        try
        {
            using var host = new WindowHost(400, 400, "boom", Path.Combine(m_Folder, "data"), null);
            MainThreadUtility.Init();
            // Whatever an earlier run of the program in this process loaded belonged to its own content.
            Forget();
            ResourceConst.PersistentDataPath = App.InternalDataPath + "/";
            PackagedContent.Mount(packed);
            ProjectLayers.Define();
            SoundManager.Instance.Initialize();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.OrthographicSize = 2f; // 100 pixels a unit
            camera.BackgroundColor = Color.Black;

            // A button at the bottom; its click plays effect row 1 at the centre and the boom's sound.
            var input = new ManualInputSource();
            InputState.Source = input;
            UIFactory.EventSystem();
            var canvas = UIFactory.Canvas("canvas", new Vector2(400, 400));
            var button = UIFactory.Button("Boom", canvas.Transform, new Vector2(0, -160), new Vector2(160, 60), "Boom", new Color(0.3f, 0.3f, 0.8f));
            var boom = ResourceManager.Instance.LoadAudio("sounds", "boom");
            int id = -1;
            button.OnClick.AddListener(() =>
            {
                id = EffectMgr.Instance.PlaySkeletalEffect(1, Vector3.Zero);
                SoundManager.Instance.PlaySound(boom);
            });
            _ = Game.MainSceneObject;
            host.Run(2);
            input.PointerDown(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
            host.Run(1);
            input.PointerUp();
            host.Run(1);
            Assert.True(id >= 0, "the click set nothing off");
            Assert.Equal(1, SoundManager.DefaultSoundSource!.OnceCount);

            // A quarter of a second into the effect, game time stops so the shot is taken mid-effect.
            float start = Timing.Time;
            for (int i = 0; i < 120 && Timing.Time - start < 0.25f; i++) host.Frame();
            Timing.TimeScale = 0f;
            host.Run(2);
            host.Screenshot(shot);
            KeepForViewing(shot);
            Assert.Equal(1, EffectMgr.EffectRoot.ChildCount);
            Timing.TimeScale = 1f;
            for (int i = 0; i < 300 && EffectMgr.Instance.Count > 0; i++) host.Frame();
            Assert.Equal((0, 1), (EffectMgr.EffectRoot.ChildCount, PoolManager.Instance.GetTemplatePool("Effect/boom")!.CacheCount));
        }
        finally
        {
            Timing.TimeScale = 1f;
            SoundManager.Instance.Shutdown();
            Forget();
            ResourceConst.PersistentDataPath = previousData;
            App.StreamingAssetsPath = previousStreaming;
        }

        // GetPixel counts from the bottom: the fire ball's hot centre at the middle, the dark sky in a corner.
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        var centre = image.GetPixel(200, 200);
        var corner = image.GetPixel(20, 380);
        Assert.True(centre.R > 0.9f && centre.G > 0.7f, $"centre {centre}");
        Assert.True(corner.R < 0.1f && corner.G < 0.1f, $"corner {corner}");
        // A spark flies out to the right, 0.3 to 1.5 units from the centre.
        bool spark = false;
        for (int x = 240; x < 360 && !spark; x++) spark = image.GetPixel(x, 200) is { R: > 0.6f, G: > 0.5f };
        Assert.True(spark, "no spark to the right of the centre");
    }
}
