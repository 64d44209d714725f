/*
 * Checks a card flip through the two things a player sees: which face is active and how wide it
 * is. The constructor wires two images to a UIFlip, and the tests start flips, step the host and
 * compare the Sides tuple. At 0.05 s a frame, a half turn takes 4 frames and a full flip 8.
 */
using System.Numerics;
using GameLogic.UI;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>A card with a front and a back, half a turn 0.2 s, frames of 0.05 s.</summary>
[Collection("Statics")]
public sealed class FlipTests : UIScene
{
    private readonly SceneObject m_Front, m_Back;
    private readonly UIFlip m_Flip;

    public FlipTests() : base(frameTime: 0.05f)
    {
        var card = UIFactory.Rect("card", Root, Vector2.Zero, new Vector2(200, 300));
        m_Front = UIFactory.Image("front", card, Vector2.Zero, new Vector2(200, 300), Color.White).SceneObject;
        m_Back = UIFactory.Image("back", card, Vector2.Zero, new Vector2(200, 300), Color.Blue).SceneObject;
        // The card is inactive while the component is added, so both faces are set before it
        // wakes.
        card.SceneObject.SetActive(false);
        m_Flip = card.SceneObject.AddComponent<UIFlip>();
        m_Flip.m_FrontObject = m_Front;
        m_Flip.m_BackObject = m_Back;
        card.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Widths are rounded to three decimals so that whole tuples can be compared exactly.
    /// </summary>
    private (bool Front, float FrontX, bool Back, float BackX) Sides =>
        (m_Front.ActiveSelf, MathF.Round(m_Front.Transform.LocalScale.X, 3), m_Back.ActiveSelf, MathF.Round(m_Back.Transform.LocalScale.X, 3));

    [Fact]
    public void PlayingForwardNarrowsTheFrontThenWidensTheBack()
    {
        Assert.Equal((true, 1f, false, 0f), Sides);
        m_Flip.PlayForward();
        // Two frames are 0.1 s, the middle of the first half. Four more reach 0.3 s, the middle of
        // the second, and the last six run past the end at 0.4 s.
        m_Host.Step(2);
        var (front, frontX, back, _) = Sides;
        Assert.True(front && !back && frontX is > 0f and < 1f);
        m_Host.Step(4); // past the first half
        (front, _, back, var backX) = Sides;
        Assert.True(!front && back && backX is > 0f and < 1f);
        m_Host.Step(6);
        Assert.Equal((false, 0f, true, 1f), Sides);
        Assert.False(m_Flip.m_Sequence!.IsActive);
    }

    [Fact]
    public void AFlipStartedDuringAnotherEndsItAndStartsFromItsOwnSide()
    {
        m_Flip.PlayBack();
        m_Host.Step(3);
        m_Flip.PlayForward();
        // No frame has run since PlayForward, so the start side is set by the call itself and not
        // by the animation.
        Assert.Equal((true, 1f, false, 0f), Sides);
        var running = m_Flip.m_Sequence!;
        // FlipBack shows the back at once: it ends the running sequence, clears the field and
        // needs no frame.
        m_Flip.FlipBack();
        Assert.False(running.IsActive);
        Assert.Null(m_Flip.m_Sequence);
        Assert.Equal((false, 0f, true, 1f), Sides);
        m_Flip.Clear();
        Assert.Equal((true, 1f, false, 0f), Sides);
    }
}
