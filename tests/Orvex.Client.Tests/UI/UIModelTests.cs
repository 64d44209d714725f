/*
 * Checks how a UI view shows a hero model, either loaded by resource ID or handed over from the
 * pool, and how dragging turns it. The constructor writes two small bundles beside the sample
 * content, starts the stage, and only then patches the static actor table and builds a touch area
 * inside a preview panel. The tests then call the view directly and step the stage so that loads
 * and timers advance. The table and the stage are shared by the whole process, so Dispose has to
 * undo both.
 */
using System.Numerics;
using GameLogic.UI;
using Orvex.Client.Tests.Host;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// A hero in a UI preview: the sample content with two more bundles, the placeholder "maps/dummy3d"
/// and the hero "actors/hero"; the default 3D actor row (the sample has no 3D actors) points at the hero.
/// </summary>
[Collection("Statics")]
public sealed class UIModelTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI();
    private readonly UIModel m_View;

    private sealed class HeroRow : Actor3DData
    {
        /// <summary>
        /// The ID matches the key the row is stored under, and the template path names the prefab
        /// that the constructor writes into the "actors" bundle.
        /// </summary>
        public HeroRow()
        {
            ID = CSFacade.c_DefaultActorResourceID;
            m_ResourceID = "hero";
            m_TemplatePath = "actors/hero.prefab";
        }
    }

    public UIModelTests()
    {
        var source = m_Stage.Folder["source"];
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), source);
        foreach (var (bundle, name) in new[] { ("maps", "dummy3d"), ("actors", "hero") })
        {
            Directory.CreateDirectory(Path.Combine(source, "bundles", bundle));
            File.WriteAllText(Path.Combine(source, "bundles", bundle, "bundle.json"), "{}");
            File.WriteAllText(Path.Combine(source, "bundles", bundle, name + ".prefab"), $$"""{ "name": "{{name}}", "children": [ { "name": "Body" } ] }""");
        }
        m_Stage.WithContent(source).Start();
        PoolManager.Instance.Shutdown();
        TGameData<Actor3DData>.Load(false);
        // Must follow Load, which fills the dictionary; the indexer replaces an existing default
        // row instead of failing on a duplicate key.
        TGameData<Actor3DData>.s_DataDict![CSFacade.c_DefaultActorResourceID] = new HeroRow();
        var panel = UIFactory.Rect("Preview", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(400, 400));
        m_View = UIFactory.Rect("Touch", panel, Vector2.Zero, new Vector2(400, 400)).SceneObject.AddComponent<UIModel>();
    }

    public void Dispose()
    {
        // The table is static, so the hero row would otherwise still be there for the next test.
        TGameData<Actor3DData>.Unload();
        m_Stage.Dispose();
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path preserves the bundle folders. File.Copy without overwrite
            // throws when the target exists, so the stage's source folder must not already hold
            // these files.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Searches from the view's parent because models are attached beside the view, not under it.
    /// </summary>
    private int Placeholders => m_View.Transform.Parent!.SceneObject.GetComponentsInChildren(typeof(Transform), false).Count(t => t.SceneObject.Name == "Dummy3D");

    [Fact]
    public void ANewerLoadWinsOverAnOlderOneThatAnswersLater()
    {
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogKind kind)
        {
            if (kind == LogKind.Warning) warnings.Add(message);
        }
        App.LogMessageReceived += OnLog;
        // Stands in for the slow answer to request 1; it is a different object from the one the
        // view loads itself.
        var late = ResourceManager.Instance.LoadResource<SceneObject>("actors", "hero")!;
        m_View.SetResourceID("hero", 1f);
        m_Stage.Step(3);
        m_View.SetResourceID("hero", 2f);
        m_Stage.Step(3);
        var shown = m_View.Model!;
        Assert.Equal("hero", shown.Name.Replace("(Clone)", "").Trim());
        // A scale of 2 becomes 200, so the newer request's value won over the first one's 1.
        Assert.Equal(new Vector3(200f), shown.Transform.LocalScale);
        Assert.Equal(LayerTable.IndexOf("UI"), shown.Layer);

        // The answer to the first request arriving now is dropped.
        m_View.OnModelLoadCompleted(late, 1);
        App.LogMessageReceived -= OnLog;
        // Two SetResourceID calls brought the view to version 2, while the answer carried version
        // 1.
        Assert.Contains("[UIModel] Version mismatch: 2 vs 1.", warnings);
        Assert.Same(shown, m_View.Model);
        Assert.Equal(1, Placeholders);

        m_View.SetResourceID("", 1f);
        m_Stage.Step();
        // An empty ID clears the view: placeholder and model are both gone after one frame.
        Assert.Equal((0, null), (Placeholders, m_View.Model));
    }

    [Fact]
    public void APooledModelIsScaledPlacedAndGivenBackItsLayer()
    {
        var hero = Engine.GetFromPool("actors/hero.prefab");
        Assert.Equal(0, hero.Layer);
        m_View.SetModel(hero, 1.5f);
        // 1.5 times the factor of 100.
        Assert.Equal(new Vector3(150f), hero.Transform.LocalScale);
        Assert.Equal(new Vector3(0, -40, -300), hero.Transform.LocalPosition);
        Assert.Equal(135f, m_View.ModelAngle, 3);
        Assert.Same(m_View.Transform.Parent, hero.Transform.Parent);
        Assert.Equal(LayerTable.IndexOf("UI"), hero.Transform.Find("Body")!.SceneObject.Layer);
        m_View.SetModel(null, 1f);
        // The view moved the hero to the UI layer; letting go of it restores the layer it came
        // with.
        Assert.Equal(0, hero.Layer);
        Assert.Null(m_View.Model);
    }

    /// <summary>
    /// Moves the pointer in two equal halves without stepping a frame, so the turn depends on
    /// distance alone and not on time.
    /// </summary>
    private void Drag(float dx)
    {
        var data = new UIPointerEventData(null) { PointerId = 0, Position = new Vector2(100, 100) };
        m_View.OnBeginDrag(data);
        data.Position = new Vector2(100 + dx / 2, 100);
        m_View.OnDrag(data);
        data.Position = new Vector2(100 + dx, 100);
        m_View.OnDrag(data);
        m_View.OnEndDrag(data);
    }

    [Fact]
    public void DraggingTurnsTheModelWhichTurnsBackFiveSecondsAfterTheDrag()
    {
        m_View.SetModel(Engine.GetFromPool("actors/hero.prefab"), 1f);
        Drag(90f);
        // Half a degree per unit dragged, against the drag direction: 135 - 90 / 2 = 90. The later
        // drag of -30 gives 90 + 15 = 105.
        Assert.Equal(90f, m_View.ModelAngle, 2);
        // A new drag within the five seconds starts the wait again.
        m_Stage.Host.FrameTime = 0.25f;
        // 16 frames of 0.25 s are 4 s, just short of the wait.
        m_Stage.Step(16);
        Drag(-30f);
        Assert.Equal(105f, m_View.ModelAngle, 2);
        m_Stage.Step(16);
        // 8 s after the first drag but 4 s after the second, so the wait did restart.
        Assert.False(m_View.IsTurningBack);
        // Two more seconds make 6 s since the second drag, past the limit of five.
        m_Stage.Step(8);
        Assert.True(m_View.IsTurningBack);
        m_Stage.Step(10);
        Assert.Equal(135f, m_View.ModelAngle, 2);
    }
}
