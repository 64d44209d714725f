/*
 * Checks the text, image and canvas objects that ResourceManager builds in code, and where its
 * sprite materials come from. The manager is reached through a static Instance, so Dispose resets
 * it while the headless host still exists, and the next test starts with a new one.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class ResourceManagerUITests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        ResourceManager.Reset();
        m_Host.Dispose();
    }

    [Fact]
    public void UIObjectsComeWithTheirOneComponent()
    {
        var manager = ResourceManager.Instance;
        var text = manager.NewText();
        var image = manager.NewImage();
        var raw = manager.NewRawImage();
        Assert.Equal(("Text", "Image", "RawImage"), (text.Name, image.Name, raw.Name));
        Assert.NotNull(text.GetComponent<UILabel>());
        Assert.NotNull(image.GetComponent<UIImage>());
        Assert.NotNull(raw.GetComponent<UITextureImage>());
        Assert.IsType<UIRect>(text.Transform);
    }

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280, so the whole design size fits.
    /// For 1280 by 720 that is the smaller of 1.78 and 0.5625, and the canvas becomes 1280 / 0.5625
    /// = 2275.56 wide and 720 / 0.5625 = 1280 high.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.5f, 720f, 1280f)]
    [InlineData(720, 1600, 1f, 720f, 1600f)]
    [InlineData(1280, 720, 0.5625f, 2275.56f, 1280f)]
    public void ACanvasKeepsItsWholeDesignSizeOnScreen(int screenWidth, int screenHeight, float scale, float width, float height)
    {
        Screen.SetProfile(ScreenProfile.Of(screenWidth, screenHeight));
        var obj = ResourceManager.Instance.NewCanvas("Popup", 720, 1280, 30);
        // The scale and size are read only after a step of the host, which gives the scaler a
        // frame in which to apply the screen's size.
        m_Host.Step();
        var canvas = obj.GetComponent<UICanvas>()!;
        Assert.Equal(("Popup", UICanvasMode.Overlay, 30), (obj.Name, canvas.Mode, canvas.SortingOrder));
        Assert.Equal(new Vector2(720, 1280), obj.GetComponent<UIScaler>()!.ReferenceResolution);
        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        Assert.Equal(width, canvas.Rect.Width, 0.1f);
        Assert.Equal(height, canvas.Rect.Height, 0.1f);
    }

    [Fact]
    public void ACanvasForACameraStandsInFrontOfIt()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var obj = ResourceManager.Instance.NewCanvas3D("World", camera);
        var canvas = obj.GetComponent<UICanvas>()!;
        Assert.Equal((UICanvasMode.Camera, camera), (canvas.Mode, canvas.WorldCamera));
        Assert.Equal(UIScreenMatch.WidthOrHeight, obj.GetComponent<UIScaler>()!.ScreenMatch);
    }

    [Fact]
    public void TheSpriteMaterialsArePresentOnceInitialised()
    {
        var manager = ResourceManager.Instance;
        Assert.Null(manager.DefaultFont);
        manager.Initialize();
        Assert.Equal((ResourceManager.GreyShaderName, Shader.DefaultName), (manager.GreyShader!.Name, manager.SpriteShader!.Name));
        // Kept between the two Initialize calls: the second must leave the material in place, so
        // that renderers already using it go on sharing one object.
        var grey = manager.GreySprite;
        manager.Initialize();
        Assert.Same(grey, manager.GreySprite);
        Assert.Equal(8, Orvex.Resource.DownloaderManager.MaxDownloadQueue);
    }

    [Fact]
    public void AMountedPackageGivesTheSpriteMaterialsAsBuiltInResources()
    {
        var previous = App.StreamingAssetsPath;
        using var folder = new Orvex.Client.Tests.Framework.TempFolder();
        try
        {
            Orvex.Resource.PackagedContent.Mount(folder.Path);
            // The manager is dropped after mounting, so that the new one finds the mounted
            // materials. They must be there before Initialize, and Initialize must not replace
            // them with its own.
            ResourceManager.Reset();
            var manager = ResourceManager.Instance;
            Assert.Same(BuiltinResources.Load("Common/SpriteGrey"), manager.GreySprite);
            Assert.Same(BuiltinResources.Load("Common/SpriteDefault"), manager.DefaultSprite);
            Assert.Equal(ResourceManager.GreyShaderName, manager.GreyShader!.Name);
            manager.Initialize();
            Assert.Same(BuiltinResources.Load("Common/SpriteGrey"), manager.GreySprite);
        }
        finally
        {
            // Only the path is put back here; Dispose resets the manager.
            App.StreamingAssetsPath = previous;
        }
    }
}
