namespace Orvex.Userdata;

/// <summary>A host object with its runtime type; members are read and written through its description.</summary>
public class ScriptUserdataObject : ScriptUserdata
{
    protected UserdataType m_UserdataType;

    public ScriptUserdataObject(object value, UserdataType type) : base(value, value.GetType()) => m_UserdataType = type;

    public UserdataType UserdataType => m_UserdataType;

    // Text keys are always members; they never reach the host indexer.
    public override ScriptValue GetValue(string key) => m_UserdataType.GetInstanceScriptValue(key, m_Value);

    public override ScriptValue GetValue(double key) => GetItem(new ScriptValue(key));

    public override ScriptValue GetValue(long key) => GetItem(new ScriptValue(key));

    public override ScriptValue GetValue(object key) => GetItem(ScriptValue.CreateValue(key));

    public override void SetValue(string key, ScriptValue value) => m_UserdataType.SetValue(m_Value, key, value);

    public override void SetValue(double key, ScriptValue value) => SetItem(new ScriptValue(key), value);

    public override void SetValue(long key, ScriptValue value) => SetItem(new ScriptValue(key), value);

    public override void SetValue(object key, ScriptValue value) => SetItem(ScriptValue.CreateValue(key), value);

    private ScriptValue GetItem(ScriptValue key)
    {
        var method = m_UserdataType.GetOperator(UserdataOperator.GetItemIndex)
            ?? throw new ExecutionException("类[" + m_ValueType.Name + "]找不到[ [] get ]运算符重载");
        var parameters = OrvexUtil.Parameters;
        parameters[0] = key;
        return method.CallValue(false, m_Value, parameters, 1);
    }

    private void SetItem(ScriptValue key, ScriptValue value)
    {
        var method = m_UserdataType.GetOperator(UserdataOperator.SetItemIndex)
            ?? throw new ExecutionException("类[" + m_ValueType.Name + "]找不到[ [] set ]运算符重载");
        var parameters = OrvexUtil.Parameters;
        parameters[0] = key;
        parameters[1] = value;
        method.CallValue(false, m_Value, parameters, 2);
    }

    // The wrapper is always the left operand: the host member receives (this object, other operand).
    private ScriptValue Operator(int index, ScriptValue other)
    {
        var method = m_UserdataType.GetOperator(index)
            ?? throw new ExecutionException("类[" + m_ValueType.Name + "]找不到[" + UserdataOperator.GetOperatorByIndex(index) + "]运算符重载");
        var parameters = OrvexUtil.Parameters;
        parameters[0] = ThisValue;
        parameters[1] = other;
        return method.CallValue(true, null, parameters, 2);
    }

    private bool Compare(int index, ScriptValue other) => Operator(index, other).IsTrue;

    public override bool Less(ScriptValue obj) => Compare(UserdataOperator.LessIndex, obj);

    public override bool LessOrEqual(ScriptValue obj) => Compare(UserdataOperator.LessOrEqualIndex, obj);

    public override bool Greater(ScriptValue obj) => Compare(UserdataOperator.GreaterIndex, obj);

    public override bool GreaterOrEqual(ScriptValue obj) => Compare(UserdataOperator.GreaterOrEqualIndex, obj);

    public override ScriptValue Plus(ScriptValue obj) => Operator(UserdataOperator.PlusIndex, obj);

    public override ScriptValue Minus(ScriptValue obj) => Operator(UserdataOperator.MinusIndex, obj);

    public override ScriptValue Multiply(ScriptValue obj) => Operator(UserdataOperator.MultiplyIndex, obj);

    public override ScriptValue Divide(ScriptValue obj) => Operator(UserdataOperator.DivideIndex, obj);

    public override ScriptValue Modulo(ScriptValue obj) => Operator(UserdataOperator.ModuloIndex, obj);

    public override ScriptValue InclusiveOr(ScriptValue obj) => Operator(UserdataOperator.InclusiveOrIndex, obj);

    public override ScriptValue Combine(ScriptValue obj) => Operator(UserdataOperator.CombineIndex, obj);

    public override ScriptValue XOR(ScriptValue obj) => Operator(UserdataOperator.XORIndex, obj);

    public override ScriptValue Shi(ScriptValue obj) => Operator(UserdataOperator.ShiIndex, obj);

    public override ScriptValue Shr(ScriptValue obj) => Operator(UserdataOperator.ShrIndex, obj);
}
