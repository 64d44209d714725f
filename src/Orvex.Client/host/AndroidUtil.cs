/*
 * Forwards each operation to a single member of JavaBridge or JavaRef and keeps no state between
 * calls. A script first obtains a handle from NewJavaClass, NewJavaObject or an operation that
 * returns an object, passes it as the first argument of later operations, and finally hands it to
 * Dispose. The typed forms fix the type argument of the generic helpers at the end, which pass the
 * request on to the handle; the calls without a result go to the handle directly. Instance and
 * static members take separate paths all the way down.
 */
using Platform.Device;

/// <summary>
/// Typed access to the Java layer for scripts: class and object handles, calls, field reads and writes,
/// one operation per result or value type, so scripts never need the bridge's generic members. The
/// field readers share the call names, told apart by their argument count: CallInt(handle, name)
/// reads a field, CallInt(handle, name, args) calls a method (only the bool readers are Get...).
/// Failures of the bridge reach the caller. Scripts own each handle until they Dispose it.
/// </summary>
public static class AndroidUtil
{
    public static JavaRef NewJavaClass(string className) => JavaBridge.FindClass(className);

    /// <summary>
    /// The arguments reach the bridge unchanged, and a null array is not replaced by an empty one
    /// here.
    /// </summary>
    public static JavaRef NewJavaObject(string className, object?[]? args) => JavaBridge.New(className, args);

    /// <summary>
    /// Uses the non-generic Invoke, as there is no result to convert, and so does not pass through
    /// CallInternal.
    /// </summary>
    public static void Call(JavaRef handle, string methodName, object?[]? args) => handle.Invoke(methodName, args);

    public static void CallStatic(JavaRef handle, string methodName, object?[]? args) => handle.InvokeStatic(methodName, args);

    public static bool CallBool(JavaRef handle, string methodName, object?[]? args) => CallInternal<bool>(handle, methodName, args);

    /// <summary>
    /// The third argument selects this overload even when it is null: CallInt(handle, "size", null)
    /// calls a method, while CallInt(handle, "size") reads a field.
    /// </summary>
    public static int CallInt(JavaRef handle, string methodName, object?[]? args) => CallInternal<int>(handle, methodName, args);

    public static float CallFloat(JavaRef handle, string methodName, object?[]? args) => CallInternal<float>(handle, methodName, args);

    public static string CallString(JavaRef handle, string methodName, object?[]? args) => CallInternal<string>(handle, methodName, args);

    /// <summary>
    /// The result is a further handle with its own lifetime, to be disposed separately from the one
    /// the method was called on.
    /// </summary>
    public static JavaRef CallObject(JavaRef handle, string methodName, object?[]? args) => CallInternal<JavaRef>(handle, methodName, args);

    public static bool CallStaticBool(JavaRef handle, string methodName, object?[]? args) => CallStaticInternal<bool>(handle, methodName, args);

    public static int CallStaticInt(JavaRef handle, string methodName, object?[]? args) => CallStaticInternal<int>(handle, methodName, args);

    public static float CallStaticFloat(JavaRef handle, string methodName, object?[]? args) => CallStaticInternal<float>(handle, methodName, args);

    public static string CallStaticString(JavaRef handle, string methodName, object?[]? args) => CallStaticInternal<string>(handle, methodName, args);

    public static JavaRef CallStaticObject(JavaRef handle, string methodName, object?[]? args) => CallStaticInternal<JavaRef>(handle, methodName, args);

    // ---- field reads

    public static bool GetBool(JavaRef handle, string fieldName) => GetInternal<bool>(handle, fieldName);

    /// <summary>
    /// Dropping the args from a method call still compiles but lands here, and the method's name is
    /// then looked up as a field.
    /// </summary>
    public static int CallInt(JavaRef handle, string fieldName) => GetInternal<int>(handle, fieldName);

    public static float CallFloat(JavaRef handle, string fieldName) => GetInternal<float>(handle, fieldName);

    public static string CallString(JavaRef handle, string fieldName) => GetInternal<string>(handle, fieldName);

    public static JavaRef CallObject(JavaRef handle, string fieldName) => GetInternal<JavaRef>(handle, fieldName);

    /// <summary>
    /// The bool readers have names of their own, so CallStaticBool with two arguments does not
    /// compile, unlike CallStaticInt.
    /// </summary>
    public static bool GetStaticBool(JavaRef handle, string fieldName) => GetStaticInternal<bool>(handle, fieldName);

    public static int CallStaticInt(JavaRef handle, string fieldName) => GetStaticInternal<int>(handle, fieldName);

    public static float CallStaticFloat(JavaRef handle, string fieldName) => GetStaticInternal<float>(handle, fieldName);

    public static string CallStaticString(JavaRef handle, string fieldName) => GetStaticInternal<string>(handle, fieldName);

    /// <summary>
    /// As with the calls that return an object, the handle read from the field is the script's to
    /// dispose.
    /// </summary>
    public static JavaRef CallStaticObject(JavaRef handle, string fieldName) => GetStaticInternal<JavaRef>(handle, fieldName);

    // ---- field writes

    public static void SetBool(JavaRef handle, string fieldName, bool value) => SetInternal(handle, fieldName, value);

    /// <summary>
    /// T is inferred from the value's declared type, so the write goes through SetInternal with
    /// int.
    /// </summary>
    public static void SetInt(JavaRef handle, string fieldName, int value) => SetInternal(handle, fieldName, value);

    public static void SetFloat(JavaRef handle, string fieldName, float value) => SetInternal(handle, fieldName, value);

    /// <summary>
    /// The explicit type argument makes T object where inference would choose string. SetObject
    /// does the same, so both share one form of SetInternal, and a null value carries no type of
    /// its own to the bridge.
    /// </summary>
    public static void SetString(JavaRef handle, string fieldName, string value) => SetInternal<object>(handle, fieldName, value);

    public static void SetObject(JavaRef handle, string fieldName, JavaRef value) => SetInternal<object>(handle, fieldName, value);

    public static void SetStaticBool(JavaRef handle, string fieldName, bool value) => SetStaticInternal(handle, fieldName, value);

    public static void SetStaticInt(JavaRef handle, string fieldName, int value) => SetStaticInternal(handle, fieldName, value);

    public static void SetStaticFloat(JavaRef handle, string fieldName, float value) => SetStaticInternal(handle, fieldName, value);

    /// <summary>
    /// Names object as T for static fields too, which keeps the static writes in step with
    /// SetString and SetObject.
    /// </summary>
    public static void SetStaticString(JavaRef handle, string fieldName, string value) => SetStaticInternal<object>(handle, fieldName, value);

    public static void SetStaticObject(JavaRef handle, string fieldName, JavaRef value) => SetStaticInternal<object>(handle, fieldName, value);

    /// <summary>
    /// Releases only the handle passed in; other handles obtained through it need their own call.
    /// </summary>
    public static void Dispose(JavaRef handle) => handle.Dispose();

    // ---- the generic helpers each typed form instantiates; the Java side checks a text result like any other

    public static T GetInternal<T>(JavaRef handle, string fieldName) => handle.Read<T>(fieldName);

    public static T GetStaticInternal<T>(JavaRef handle, string fieldName) => handle.ReadStatic<T>(fieldName);

    public static void SetInternal<T>(JavaRef handle, string fieldName, T value) => handle.Write(fieldName, value);

    /// <summary>
    /// Differs from SetInternal only in using WriteStatic; the two are kept apart because the
    /// handle does not decide by itself which kind of field is meant.
    /// </summary>
    public static void SetStaticInternal<T>(JavaRef handle, string fieldName, T value) => handle.WriteStatic(fieldName, value);

    /// <summary>
    /// T appears only in the result, so it cannot be inferred and each typed form has to name it.
    /// Supporting another result type takes one more such form, provided that the bridge's Invoke
    /// can deliver that type.
    /// </summary>
    public static T CallInternal<T>(JavaRef handle, string methodName, object?[]? args) => handle.Invoke<T>(methodName, args);

    public static T CallStaticInternal<T>(JavaRef handle, string methodName, object?[]? args) => handle.InvokeStatic<T>(methodName, args);
}
