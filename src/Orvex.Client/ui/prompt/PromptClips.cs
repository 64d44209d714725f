using System.Collections;
using Platform;
using Platform.Animation;

/// <summary>What both prompt elements do once their text is set: play "show", wait their life, play "hide" and wait it out.</summary>
internal static class PromptClips
{
    public static IEnumerator ShowAndHide(ClipPlayer? anima, float life)
    {
        if (PlatformObject.Exists(anima)) anima!.Play("show");
        yield return new WaitSeconds(life);
        float hide = 0f;
        if (PlatformObject.Exists(anima))
        {
            anima!.Play("hide");
            hide = anima.GetClip("hide")?.Length ?? 0f;
        }
        yield return new WaitSeconds(hide);
    }
}
