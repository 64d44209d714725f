using System.Text.Json;

namespace Platform.Assets;

/// <summary>The JSON dialect of the authored assets: comments and trailing commas allowed, nesting bounded by each reader.</summary>
internal static class AssetJson
{
    public static JsonDocumentOptions Options(int maxDepth) => new()
    {
        MaxDepth = maxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
