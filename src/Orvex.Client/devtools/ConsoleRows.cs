using System.Numerics;
using Platform;

namespace Orvex.Debugger;

/// <summary>The one way the console's pages add a row made from a template.</summary>
internal static class ConsoleRows
{
    /// <summary>A shown copy of the template under the parent, at unit scale whatever the parent's scale.</summary>
    public static SceneObject Add(SceneObject template, Transform parent)
    {
        var row = PlatformObject.Instantiate(template, parent);
        row.Transform.LocalScale = Vector3.One;
        row.SetActive(true);
        return row;
    }
}
