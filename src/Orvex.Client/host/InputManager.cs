/// <summary>The game's one gesture manager; it adds no behaviour to the framework's.</summary>
public class InputManager : Orvex.Input.InputManager
{
    private static InputManager? s_Instance;

    public static InputManager Instance => s_Instance ??= new InputManager();
}
