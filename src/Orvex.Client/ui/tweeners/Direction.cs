/*
 * Names a tweener's way; UITweener.direction gives Reverse for a negative step, else Forward.
 */
namespace AnimationOrTween;

public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}
