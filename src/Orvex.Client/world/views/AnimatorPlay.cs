/*
 * Splits the text, takes the first entry with that name and plays the state on layer 0 from its
 * start, evaluating it at once.
 */
using Platform;
using Platform.Animation;

namespace GameLogic.Utility;

/// <summary>Starts a state on one of several named animators from one text argument, "animator:state".</summary>
public sealed class AnimatorPlay : Behaviour
{
    [Serializable]
    public sealed class AnimatorObject
    {
        public string name = "";
        public StateAnimator? animator;
    }

    public AnimatorObject[] animators = [];

    public void CallAnimation(string args)
    {
        var parts = args.Split(':');
        if (parts.Length != 2)
            return;
        foreach (var entry in animators)
        {
            // The name must match exactly while the state is trimmed: "door: open" can match
            // "door", but "door :open" cannot.
            if (entry.name != parts[0])
                continue;
            if (entry.animator is { } animator)
            {
                animator.Enabled = true;
                animator.Play(parts[1].Trim(), 0, 0f);
                animator.Update(0f);
            }
            return;
        }
    }
}
