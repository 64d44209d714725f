/// <summary>The game's one prompt manager; it adds no behaviour to the framework's.</summary>
public class PromptManager : Orvex.Prompt.PromptManager
{
    private static PromptManager? s_Instance;

    public static PromptManager Instance => s_Instance ??= new PromptManager();
}
