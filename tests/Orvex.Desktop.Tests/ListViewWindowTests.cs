/*
 * Checks the list view, the model screen and the draggable model preview by what reaches the
 * screen. Each test builds its scene inside a WindowHost, runs a few frames, takes a screenshot,
 * and reads the PNG back after the window has closed. Sample points follow from the layout: the
 * 720 x 1280 canvas has its origin at the centre, so an element of it at (x, y) is centred on
 * pixel (360 + x, 640 + y). Near and Dark judge the pixels.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>
/// The bag and the portrait strip drawn by the window backend: a list of 1,000 items four to a row,
/// scrolled to row 100, and three villagers rendered by one model screen, each image showing its cell.
/// </summary>
public sealed class ListViewWindowTests : WindowTestFolder
{
    private static readonly Color s_Back = Color.FromBytes(20, 40, 60);
    private static readonly Color s_Cell = Color.FromBytes(240, 220, 170);
    private static readonly Color[] s_Villagers = [Color.FromBytes(230, 60, 50), Color.FromBytes(50, 120, 230), Color.FromBytes(60, 200, 70)];

    [Fact]
    public void TheBagScrolledAndThePortraitStripShowInTheWindow()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "bag-and-portraits.png");
        using (var host = new WindowHost(720, 1280, "bag", Path.Combine(m_Folder, "data"), null))
        {
            // The manager is one instance for the whole process: it is shut down here so that
            // nothing from an earlier test stays in it, and again before the window closes.
            ModelManager.Instance.Shutdown();
            var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
            UIFactory.Image("back", canvas.Transform, Vector2.Zero, new Vector2(720, 1280), s_Back);

            var view = UIFactory.ScrollView("bag", canvas.Transform, new Vector2(0, -200), new Vector2(600, 600), Color.Grey);
            // These two go before the list view is added, which leaves the placing of rows and the
            // sizing of the content to the list.
            PlatformObject.DestroyImmediate(view.Content!.SceneObject.GetComponent<UIVerticalLayout>());
            PlatformObject.DestroyImmediate(view.Content.SceneObject.GetComponent<UISizeFitter>());
            var template = UIFactory.Rect("Row", canvas.Transform, Vector2.Zero, new Vector2(580, 96));
            for (int c = 0; c < 4; c++)
            {
                var cell = UIFactory.Image("Cell" + c, template, new Vector2(-218 + 145 * c, 0), new Vector2(135, 86), s_Cell);
                UIFactory.Label("Label", cell.Transform, Vector2.Zero, new Vector2(135, 86), "", 26).Color = Color.Black;
            }
            var list = view.SceneObject.AddComponent<UIListView>();
            list.ItemTemplates.Add(new UIListItemTemplate { Template = template.SceneObject, Padding = 4f });
            // 250 rows of four make the 1,000 items. The callback sets all four labels on every
            // call, so a row never shows text from an earlier use; row 100 gets the numbers 401 to
            // 404.
            list.InitListView(250, (l, row) =>
            {
                var item = l.NewListViewItem("Row")!;
                for (int c = 0; c < 4; c++)
                    item.Rect.Find("Cell" + c + "/Label")!.SceneObject.GetComponent<UILabel>()!.Text = "物品 " + (row * 4 + c + 1);
                return item;
            });
            // The template is itself a child of the canvas, placed at its centre, so left active
            // it would be drawn over the bag.
            template.SceneObject.SetActive(false);
            // A row takes 96 plus 4 of padding, so the view, 600 high, holds six: row 100 at the
            // top, row 105 at the bottom, where the check at y = 180 looks.
            list.MovePanelToItemIndex(100, 0f);

            var screen = ModelManager.Instance.CreateScreen("portraits", 0f, 0f, 1, 3, 384, 24, RenderTextureFormat.Default);
            screen.camera.BackgroundColor = Color.White;
            var sphere = SS_SphereMesh.GenerateMeshForNoise(6);
            var strip = UIFactory.Image("strip", canvas.Transform, new Vector2(0, 400), new Vector2(360, 330), s_Back);
            for (int i = 0; i < 3; i++)
            {
                var villager = new SceneObject("villager" + i);
                var body = villager.AddComponent<MeshRenderer>();
                body.Mesh = sphere;
                body.OwnMaterial.Color = s_Villagers[i];
                var entity = ModelManager.Instance.CreateModel("portraits", new ModelInfo { model = villager, scale = new Vector3(0.14f, 0.3f, 0.14f) })!;
                var portrait = UIFactory.Rect("portrait" + i, strip.Transform, new Vector2(-120 + 120 * i, 0), new Vector2(110, 330)).SceneObject.AddComponent<UITextureImage>();
                portrait.Texture = screen.renderTexture;
                // All three portraits share one texture, so it is this rectangle (x, y, width,
                // height) alone that makes each show its own villager.
                portrait.UvRect = new Rect(entity.uv.X, entity.uv.Y, entity.uv.Z, entity.uv.W);
            }
            host.Run(10);
            host.Screenshot(shot);
            ModelManager.Instance.Shutdown();
        }
        KeepForViewing(shot);

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        // Rows count from the bottom: the strip is centred at (360, 1040), its portraits 120 apart.
        for (int i = 0; i < 3; i++)
        {
            var centre = image.GetPixel(240 + 120 * i, 1040);
            Assert.True(Near(s_Villagers[i], centre), $"villager {i} in its own portrait: {centre}");
            Assert.True(Near(Color.White, image.GetPixel(240 + 120 * i, 1185)), $"the screen's background above villager {i}");
        }
        // The bag shows rows of cells from its top (view from 140 to 740) down to its bottom.
        Assert.True(Near(s_Cell, image.GetPixel(100, 700)), $"a cell at the top of the bag: {image.GetPixel(100, 700)}");
        Assert.True(Near(s_Cell, image.GetPixel(100, 180)), $"a cell near its bottom: {image.GetPixel(100, 180)}");
        // The region must stay inside the first cell, which spans about x 75 to 209 and y 649 to
        // 735: s_Back has every channel below 0.3, so bare background would count as dark and pass
        // without any label.
        Assert.True(Dark(image, 80, 170, 660, 730) > 40, "no label in the first shown cell");
    }

    [Fact]
    public void AHeroInAUIPreviewShowsThroughTheCameraOfTheUILayerAndTurns()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "hero-preview.png");
        var hero = s_Villagers[1];
        float before, after;
        using (var host = new WindowHost(720, 1280, "hero", Path.Combine(m_Folder, "data"), null))
        {
            var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
            var area = UIFactory.Rect("HeroPreview", canvas.Transform, new Vector2(-160, 575), new Vector2(300, 130));
            var view = UIFactory.Rect("Touch", area, Vector2.Zero, new Vector2(300, 130)).SceneObject.AddComponent<GameLogic.UI.UIModel>();
            var villager = new SceneObject("villager");
            var body = villager.AddComponent<MeshRenderer>();
            body.Mesh = SS_SphereMesh.GenerateMeshForNoise(6);
            body.OwnMaterial.Color = hero;
            villager.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.1f);
            view.SetModel(villager, 1f);
            // The camera of the "UI" layer, as the sample places it.
            var camera = new SceneObject("HeroCamera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(200, 1175, -400);
            camera.OrthographicSize = 65f;
            // The viewport covers pixels 50 to 350 by 1110 to 1240. Half its height is the
            // orthographic size of 65 and its centre is the camera's position, so one unit is one
            // pixel and world (200, 1175) lands on pixel (200, 1175).
            camera.Viewport = new Rect(50 / 720f, 1110 / 1280f, 300 / 720f, 130 / 1280f);
            camera.ClearMode = CameraClearMode.Depth;
            // The test sets no layer on the villager and leaves that to the view; a model outside
            // this layer would be missing from the picture.
            camera.CullingMask = 1 << LayerTable.IndexOf("UI");
            camera.Depth = 5;
            host.Run(5);
            host.Screenshot(shot);
            before = view.ModelAngle;
            // The handlers are called directly, with no frame in between. Moving 90 pixels to the
            // right takes the angle from 135 to 90, half a degree a pixel.
            var drag = new UIPointerEventData(null) { PointerId = 0, Position = new Vector2(200, 1175) };
            view.OnBeginDrag(drag);
            drag.Position = new Vector2(290, 1175);
            view.OnDrag(drag);
            after = view.ModelAngle;
        }
        KeepForViewing(shot);
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.True(Near(hero, image.GetPixel(200, 1175)), $"the hero in its preview: {image.GetPixel(200, 1175)}");
        Assert.Equal((135f, 90f), (MathF.Round(before), MathF.Round(after)));
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha; 0.08 allows about 20 of 255 levels.
    /// </summary>
    private static bool Near(Color expected, Color actual, float tolerance = 0.08f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    private static int Dark(Texture2D image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (image.GetPixel(x, y) is { R: < 0.3f, G: < 0.3f, B: < 0.3f }) count++;
        return count;
    }
}
