using Orvex;

/// <summary>The call shared by the SDK callback adapters: each forwards a callback to the script table's function of the same name.</summary>
internal static class SdkCallbackForwarder
{
    /// <summary>
    /// Calls the table's function of that name with the table as `this`; a member that is no script object
    /// is skipped. The lookup on an unset table raises the engine's own error; a failing call is rethrown
    /// with the adapter's prefix and the callback named.
    /// </summary>
    public static ScriptValue Call(ScriptValue table, string prefix, string functionName, object?[] args)
    {
        var function = table.GetValue(functionName);
        if (!function.IsScriptObject) return ScriptValue.Null;
        try
        {
            return function.call(table, args);
        }
        catch (Exception e)
        {
            throw new Exception(prefix + functionName + " error:" + e);
        }
    }
}
