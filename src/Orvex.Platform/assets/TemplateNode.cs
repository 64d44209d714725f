using System.Text.Json;

namespace Platform.Assets;

/// <summary>A template's JSON after its shape and bounds were checked; built into objects on the main thread.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(JsonElement root, int objectCount)
    {
        Root = root;
        ObjectCount = objectCount;
    }

    internal JsonElement Root { get; }

    public int ObjectCount { get; }
}
