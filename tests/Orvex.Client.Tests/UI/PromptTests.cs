/*
 * Runs the label and toast prompts frame by frame and checks what is on screen at chosen moments.
 * LabelView and ToastView build a view from the built-in setting and its template, which the
 * constructor must have registered first; the last two tests go through PromptManager instead. A
 * label view keeps its elements in hints, newest first, and moves finished ones to caches for
 * reuse, while a toast view reuses a single element. Times follow from the frame: 20 steps make
 * one second.
 */
using System.Numerics;
using Orvex.Prompt;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>The built-in prompt views at frames of 0.05 s: labels live 3 s, 0.5 s apart, 40 units apart; toasts live 3 s; both hide in 0.3 s.</summary>
[Collection("Statics")]
public sealed class PromptTests : UIScene
{
    public PromptTests() : base(frameTime: 0.05f) => PromptResources.Register();

    private static PromptLabel LabelView()
    {
        var setting = BuiltinResources.LoadAsset<PromptLabelSetting>(PromptResources.LabelSettingName)!;
        var view = PlatformObject.Instantiate(setting.template!, null).GetComponent<PromptLabel>()!;
        view.setting = setting;
        return view;
    }

    private static PromptToast ToastView()
    {
        var setting = BuiltinResources.LoadAsset<PromptToastSetting>(PromptResources.ToastSettingName)!;
        var view = PlatformObject.Instantiate(setting.template!, null).GetComponent<PromptToast>()!;
        view.setting = setting;
        return view;
    }

    /// <summary>
    /// Reads the active elements alone, since an element can be hidden and still stand in hints.
    /// </summary>
    private static string[] Shown(PromptLabel view) =>
        [.. view.hints.Where(h => h.SceneObject.ActiveSelf).Select(h => ((PromptLabelElement)h).text!.Text)];

    /// <summary>
    /// Rounds away the float error left by the upward movement.
    /// </summary>
    private static float Y(PromptLabelElementBase element) => MathF.Round(element.Transform.LocalPosition.Y, 3);

    [Fact]
    public void LabelsShownTogetherComeHalfASecondApartAndPushTheOlderOnesUp()
    {
        var view = LabelView();
        view.Show("one");
        view.Show("two");
        view.Show("three");
        Assert.Equal(["one"], Shown(view));
        var first = view.hints[0];
        m_Host.Step(9); // 0.45 s
        Assert.Equal(["one"], Shown(view));
        m_Host.Step();
        Assert.Equal(["two", "one"], Shown(view));
        Assert.Equal(40f, Y(first));
        m_Host.Step(10);
        Assert.Equal(["three", "two", "one"], Shown(view));
        Assert.Equal([0f, 40f, 80f], view.hints.Select(Y));

        // Each hides after its own life and its hide clip, in the order they came; nobody moves meanwhile.
        m_Host.Step(47); // to 3.35 s
        // This is frame 67. The first label ended at 3 + 0.3 = 3.3 s; the others, begun at 0.5 s
        // and 1 s, end at 3.8 s and 4.3 s, so the 20 further steps, to 4.35 s, empty the view.
        Assert.Equal(["three", "two"], Shown(view));
        Assert.Equal([0f, 40f], view.hints.Select(Y));
        Assert.Single(view.caches);
        m_Host.Step(20);
        Assert.Empty(view.hints);
        Assert.False(view.waiting);
    }

    [Fact]
    public void TheTwentyFirstLabelHidesTheOldestAtOnceAndCachedElementsComeBack()
    {
        var view = LabelView();
        // Without the wait, 21 labels come in 21 frames, about 1 s, so the first is hidden by the
        // limit of 20 and not by its life of 3 s.
        view.setting!.wait = 0f;
        var first = default(PromptLabelElementBase);
        for (int i = 1; i <= 21; i++)
        {
            view.Show("label " + i);
            m_Host.Step();
            // New labels enter at the front, so the last entry is the oldest; ??= keeps the one
            // from the first round.
            first ??= view.hints[^1];
        }
        Assert.Equal(20, Shown(view).Length);
        Assert.False(first!.SceneObject.ActiveSelf);
        Assert.Contains(first, view.hints); // until its own life ends
        m_Host.Step(80);
        Assert.Empty(view.hints);
        Assert.Equal(21, view.caches.Count);
        view.Show("again");
        // The cache hands back the element that was retired first.
        Assert.Same(first, view.hints[0]);
        Assert.Equal(20, view.caches.Count);
    }

    [Fact]
    public void ToastsComeOneAtATimeInABoxSizedToTheirText()
    {
        var view = ToastView();
        view.Show("短");
        view.Show("a much longer toast text");
        var box = (PromptToastElement)view.element!;
        var rect = (UIRect)box.Transform;
        Assert.Equal("短", box.text!.Text);
        Assert.Equal(new Vector2(box.text.PreferredWidth + 50, 60), rect.SizeDelta);
        m_Host.Step(66); // 3.3 s: the first has played its hide clip
        Assert.Equal("短", box.text.Text);
        // One frame past 3.3 s the queued text takes over the same box, which is resized to its
        // preferred width plus 50.
        m_Host.Step();
        Assert.Equal("a much longer toast text", box.text.Text);
        Assert.Equal(box.text.PreferredWidth + 50, rect.SizeDelta.X);
        Assert.True(rect.SizeDelta.X > 200);
        Assert.True(box.SceneObject.ActiveSelf);
        m_Host.Step(67);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.False(view.waiting);

        view.Show("later");
        Assert.Same(box, view.element);
        Assert.True(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheManagerMakesItsViewsOnFirstUseAndKeepsThemAcrossScenes()
    {
        var manager = new PromptManager();
        manager.ShowLabel("hello");
        manager.ShowToast("toast");
        var label = manager.PromptLabel!;
        Assert.Same(BuiltinResources.LoadAsset<PromptLabelSetting>(PromptResources.LabelSettingName), label.setting);
        Assert.Equal("hello", ((PromptLabelElement)label.hints[0]).text!.Text);
        Assert.Equal("toast", ((PromptToastElement)manager.PromptToast!.element!).text!.Text);

        Scenes.Register("other", _ => { });
        Scenes.Load("other");
        // The step lets the scene change take effect before the view is looked up again.
        m_Host.Step();
        Assert.Same(label, manager.PromptLabel);
        Assert.True(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AGivenSettingReplacesTheBuiltInOneAndOutlivesTheViews()
    {
        var manager = new PromptManager();
        var builtIn = BuiltinResources.LoadAsset<PromptLabelSetting>(PromptResources.LabelSettingName)!;
        // The template is borrowed because a view is instantiated from it. Destroy removes the
        // view and leaves the setting, so the next view is built from it again.
        var mine = new PromptLabelSetting { template = builtIn.template, life = 1f };
        manager.LabelSetting = mine;
        manager.ShowLabel("mine");
        var first = manager.PromptLabel!;
        Assert.Same(mine, first.setting);
        manager.Destroy();
        Assert.True(first.IsDestroyed);
        manager.ShowLabel("again");
        Assert.NotSame(first, manager.PromptLabel);
        Assert.Same(mine, manager.PromptLabel!.setting);
    }
}
