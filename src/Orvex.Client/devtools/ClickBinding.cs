using System.Reflection;
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// Binds the button of its object to a public method without arguments of <see cref="target"/>, named
/// by <see cref="method"/>. The window resource wires its buttons this way: a click listener added while
/// the template is built would call the template's component, never the copy's, while the target
/// field is pointed at the copy when the window is made.
/// </summary>
public class ClickBinding : Behaviour
{
    public Behaviour? target;
    public string method = "";

    protected override void OnCreate()
    {
        var button = SceneObject.GetComponent<UIButton>();
        var found = target?.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (button is null || target is null || found is null || found.ReturnType != typeof(void))
        {
            logger.error($"ClickBinding on \"{Name}\": no button or no method {target?.GetType().Name}.{method}()");
            return;
        }
        button.OnClick.AddListener((Action)Delegate.CreateDelegate(typeof(Action), target, found));
    }

    public static void Bind(UIButton button, Behaviour target, string method)
    {
        var binding = button.SceneObject.AddComponent<ClickBinding>();
        binding.target = target;
        binding.method = method;
    }
}
