/*
 * Writes switch cases into the generated wrappers, one for each overload passed to EmitCase. An
 * emitted case tests the argument count and each argument, makes the call, stores the script value
 * in result and returns true; if a test fails it leaves the switch with nothing called. EmitCase
 * does not check the overload itself, so Eligible has to be asked first.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

/// <summary>
/// The unboxed path of a dispatcher: for overloads whose arguments can be read straight from script
/// values, it converts each as the bridge's ChangeType would and makes the result a script value
/// without boxing. An argument of any other kind makes it decline, and the boxed path runs instead.
/// </summary>
internal static class DirectCall
{
    /// <summary>
    /// Maps a parameter type to the FastArg method that reads it. The names are pasted into
    /// generated text, so a wrong one shows up only when that text is compiled. Types without an
    /// entry, enums among them, go through TryObject.
    /// </summary>
    private static readonly Dictionary<SpecialType, string> s_Readers = new()
    {
        [SpecialType.System_Double] = "TryDouble",
        [SpecialType.System_Single] = "TrySingle",
        [SpecialType.System_Int32] = "TryInt32",
        [SpecialType.System_UInt32] = "TryUInt32",
        [SpecialType.System_Int64] = "TryInt64",
        [SpecialType.System_UInt64] = "TryUInt64",
        [SpecialType.System_Int16] = "TryInt16",
        [SpecialType.System_UInt16] = "TryUInt16",
        [SpecialType.System_Byte] = "TryByte",
        [SpecialType.System_SByte] = "TrySByte",
        [SpecialType.System_Boolean] = "TryBoolean",
        [SpecialType.System_String] = "TryString",
    };

    public static bool Eligible(Overload overload)
    {
        // A variable number of arguments cannot satisfy the single exact length test that EmitCase
        // writes.
        if (overload.ParamsElement != null) return false;
        for (var i = 0; i < overload.Count; i++)
        {
            var parameter = overload.Parameters[i];
            // A script function becomes a callback only through ChangeType.
            if (parameter.RefKind != RefKind.None || IsDelegate(parameter.Type)) return false;
        }
        return true;
    }

    /// <summary>
    /// Delegate and MulticastDelegate are themselves classes, not of TypeKind.Delegate, so the base
    /// chain is searched as well, starting with the type itself.
    /// </summary>
    private static bool IsDelegate(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Delegate) return true;
        for (var t = type; t != null; t = t.BaseType)
            if (t.SpecialType is SpecialType.System_Delegate or SpecialType.System_MulticastDelegate) return true;
        return false;
    }

    /// <summary>
    /// For a static-style example, parameters (int, string) with Count 2 give the condition length
    /// == 2, then TryInt32 on args[0] into a0, then TryString on args[1] into a1, and the call
    /// receives a0 and a1.
    /// </summary>
    public static void EmitCase(CodeWriter w, WrapperModel model, Overload overload, int index)
    {
        w.Open("case " + index.ToString(CultureInfo.InvariantCulture) + ":");
        // The length test must come first: the tests are joined with &&, so it keeps the later
        // ones from reading slots beyond the arguments passed.
        var tests = new List<string> { "length == " + overload.Count.ToString(CultureInfo.InvariantCulture) };
        var arguments = new List<string>();
        for (var i = 0; i < overload.Parameters.Count; i++)
        {
            var parameter = overload.Parameters[i];
            // Parameters from Count on are not supplied by the script. With Count 1 of two
            // parameters, the test asks for length 1 and the second argument is written as its
            // default value.
            if (i >= overload.Count)
            {
                arguments.Add(TypeText.DefaultValue(parameter));
                continue;
            }
            var slot = "args[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var local = "a" + i.ToString(CultureInfo.InvariantCulture);
            // A script value parameter takes the slot as it is, so it adds no test and cannot make
            // the case decline.
            if (parameter.Type.ToDisplayString() == "Orvex.ScriptValue")
            {
                arguments.Add(slot);
            }
            else if (s_Readers.TryGetValue(parameter.Type.SpecialType, out var reader))
            {
                tests.Add("global::Orvex.Userdata.FastArg." + reader + "(" + slot + ", out var " + local + ")");
                arguments.Add(local);
            }
            else
            {
                tests.Add("global::Orvex.Userdata.FastArg.TryObject(" + slot + ", out var " + local + ")");
                arguments.Add(WrapperEmitter.Unbox(parameter.Type, local));
            }
        }
        w.Open("if (" + string.Join(" && ", tests) + ")");
        var call = WrapperEmitter.Invocation(model, overload, arguments);
        if (overload.Result == null)
        {
            w.Line(call + ";");
            // A method without a result still has to set result, so the script receives null.
            w.Line("result = global::Orvex.ScriptValue.Null;");
        }
        else
        {
            w.Line("result = " + Result(overload.Result, call) + ";");
        }
        w.Line("return true;");
        w.Close();
        // Reached when a test fails; C# also forbids falling through into the next case.
        w.Line("break;");
        w.Close();
    }

    // The same script value that ScriptValue.CreateValue makes of the boxed result.
    public static string Result(ITypeSymbol type, string call)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Double:
            case SpecialType.System_Int64:
            case SpecialType.System_String:
                return "new global::Orvex.ScriptValue(" + call + ")";
            case SpecialType.System_Single:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
                // The cast settles which constructor is chosen: a bare int converts implicitly to
                // long as well as to double, so without it the value might not be stored as a
                // double.
                return "new global::Orvex.ScriptValue((double)" + call + ")";
            case SpecialType.System_Boolean:
                return "(" + call + " ? global::Orvex.ScriptValue.True : global::Orvex.ScriptValue.False)";
        }
        if (type.ToDisplayString() == "Orvex.ScriptValue") return call;
        return "global::Orvex.ScriptValue.CreateValue(" + call + ")";
    }
}
