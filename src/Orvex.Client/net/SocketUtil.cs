using Platform;

namespace Orvex.Net;

public static class SocketUtil
{
    /// <summary>
    /// A "__Socket" object whose behaviour drains the socket's events at every fixed step. It goes with
    /// the scene it is made in; the socket itself is not closed by that.
    /// </summary>
    public static SceneObject RegisterSocketBehaviour(OrvexSocket socket)
    {
        var sceneObject = new SceneObject("__Socket");
        sceneObject.AddComponent<SocketBehaviour>().socket = socket;
        return sceneObject;
    }
}
