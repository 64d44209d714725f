using System.Globalization;
using System.Text;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>A mutable text; numeric keys index its UTF-16 code units, text keys reach the StringBuilder type.</summary>
public class ScriptStringBuilder : ScriptInstanceBase
{
    public StringBuilder Builder { get; } = new();

    public ScriptStringBuilder(Script script) : base(script.TypeStringBuilder) { }

    public ScriptStringBuilder(Script script, ScriptValue[] parameters, int length) : base(script.TypeStringBuilder)
    {
        parameters = ScriptArray.Detach(parameters, length);
        for (var i = 0; i < length; i++) Builder.Append(parameters[i].ToString());
    }

    // A code unit read is a host character value, neither a number nor a text.

    public override ScriptValue GetValue(double key) => new(Builder[ScriptValue.DoubleToInt32(key)]);

    public override ScriptValue GetValue(long key) => new(Builder[unchecked((int)key)]);

    public override ScriptValue GetValue(object key) => new(Builder[Convert.ToInt32(key, CultureInfo.InvariantCulture)]);

    // Writing replaces a code unit and never appends.

    public override void SetValue(double key, ScriptValue value) => Builder[ScriptValue.DoubleToInt32(key)] = value.ToChar();

    public override void SetValue(long key, ScriptValue value) => Builder[unchecked((int)key)] = value.ToChar();

    public override void SetValue(object key, ScriptValue value) =>
        Builder[Convert.ToInt32(key, CultureInfo.InvariantCulture)] = value.ToChar();

    public override string ToString() => Builder.ToString();

    public override void SerializerJson(OrvexJsonSerializer serializer) => serializer.Serializer(Builder.ToString());
}
