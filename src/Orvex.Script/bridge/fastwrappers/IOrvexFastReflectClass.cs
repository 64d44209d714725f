using Orvex.Userdata;

namespace Orvex;

/// <summary>A generated binding class: one host type's members without reflection.</summary>
public interface IOrvexFastReflectClass
{
    UserdataMethodFastReflect GetConstructor();

    System.Type GetVariableType(string name);

    UserdataMethod? GetMethod(string name);

    bool TryGetValue(object? target, string name, out object? value);

    void SetValue(object? target, string name, ScriptValue value);
}
