namespace Orvex.Proto;

/// <summary>
/// Host arrays from script collections. The element conversion is the bridge's, which has not
/// landed yet: until it does, asking for a host array fails with a clear error.
/// </summary>
internal static class HostArray
{
    public static Array Convert(IEnumerable<ScriptValue> values, System.Type type) =>
        throw new ExecutionException("toArray 暂不支持转换为 " + type.FullName);
}
