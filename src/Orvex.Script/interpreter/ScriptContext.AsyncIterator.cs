using System.Collections;

namespace Orvex.Runtime;

public sealed partial class ScriptContext
{
    /// <summary>
    /// One running asynchronous call, stepped by the coroutine scheduler. Its frame is borrowed from
    /// <see cref="AsyncValuePool"/> at the first step and given back exactly once: on a return, at the
    /// end of the code, on an error, or when it is disposed while suspended.
    /// </summary>
    internal sealed class AsyncIterator : IEnumerator<object?>
    {
        public const int StateCreated = 0;
        public const int StateFinished = -1;
        public const int StateRunning = -3;
        public const int StateAwait = 1;
        public const int StateNewAwait = 2;

        private int m_State;
        private object? m_Current;
        private readonly ScriptContext m_Context;
        private readonly ScriptValue m_ThisObject;
        private readonly InternalValue[]? m_InternalValues;
        // Usually the shared argument buffer: read only during the first step, before any call overwrites it.
        private ScriptValue[]? m_Args;
        private readonly int m_Length;
        private readonly ScriptType? m_BaseType;
        private readonly bool m_HasBaseType;
        private AsyncValue? m_AsyncValue;
        private Frame m_Frame;
        // This call's own returned value. An awaiter takes it from here rather than from the engine's
        // shared result, which any other coroutine finishing in between would have overwritten.
        private ScriptValue m_Result;

        public AsyncIterator(ScriptContext context, ScriptValue thisObject, ScriptValue[]? args, int length,
            InternalValue[]? internalValues, ScriptType? baseType, bool hasBaseType)
        {
            m_Context = context;
            m_ThisObject = thisObject;
            m_Args = args;
            m_Length = length;
            m_InternalValues = internalValues;
            m_BaseType = baseType;
            m_HasBaseType = hasBaseType;
        }

        public int State => m_State;

        /// <summary>What the function returned; null until it returns a value.</summary>
        public ScriptValue Result => m_Result;

        public object? Current => m_Current;

        object? IEnumerator.Current => m_Current;

        public bool MoveNext()
        {
            var script = m_Context.m_script;
            switch (m_State)
            {
                case StateCreated:
                    m_State = StateFinished;
                    SetUp();
                    m_State = StateRunning;
                    break;
                case StateAwait:
                    m_State = StateRunning;
                    break;
                case StateNewAwait:
                    m_State = StateRunning;
                    var shared = script.CoroutineResult;
                    m_Frame.stack[++m_Frame.sp] = m_Current switch
                    {
                        AsyncIterator awaited => awaited.m_Result,
                        null => ScriptValue.Null,
                        _ => shared,
                    };
                    break;
                default:
                    return false;
            }

            // The call records a failing call left pushed are this step's own: nothing else pops them.
            var records = script.CallRecordCount;
            try
            {
                var result = m_Context.m_CheckGroups
                    ? Dispatch<CoroutineFrame, CheckGroups>(ref m_Frame)
                    : Dispatch<CoroutineFrame, TrustGroups>(ref m_Frame);
                switch (result)
                {
                    case c_Await:
                        Suspend(m_Frame.stack[m_Frame.sp + 1].Value, StateAwait);
                        return true;
                    case c_NewAwait:
                        Suspend(m_Frame.stack[m_Frame.sp + 1].Value, StateNewAwait);
                        return true;
                    case >= 0:
                        Return(m_Frame.stack[result]);
                        break;
                }
            }
            catch
            {
                script.CallRecordCount = records;
                Release();
                throw;
            }
            Release();
            return false;
        }

        private void SetUp()
        {
            var context = m_Context;
            m_AsyncValue = TakeAsyncValue();
            m_Frame.context = context;
            m_Frame.constDouble = context.constDouble;
            m_Frame.variables = m_AsyncValue.variable;
            m_Frame.stack = m_AsyncValue.stack;
            m_Frame.tryStack = null!;
            m_Frame.thisObject = m_ThisObject;
            m_Frame.baseType = m_BaseType;
            m_Frame.hasBaseType = m_HasBaseType;
            m_Frame.tryIndex = -1;
            m_Frame.level = -1;
            m_Frame.ip = 0;
            m_Frame.variables[0] = m_ThisObject;
            m_Frame.cells = context.EnterCells(m_InternalValues);
            m_Frame.sp = context.PushArguments(m_Frame.stack, m_Args, 0, m_Length);
            m_Args = null;
        }

        private void Suspend(object? current, int state)
        {
            m_Current = current;
            m_State = state;
        }

        private void Return(ScriptValue value)
        {
            m_Result = value;
            m_Context.m_script.CoroutineResult = value;
        }

        private void Release()
        {
            m_State = StateFinished;
            var value = m_AsyncValue;
            if (value == null) return;
            m_AsyncValue = null;
            m_Frame = default;
            ReleaseAsyncValue(value);
        }

        public void Dispose()
        {
            if (m_State is StateRunning or StateAwait or StateNewAwait) Release();
        }

        public void Reset() => throw new NotSupportedException("an asynchronous call cannot be restarted");
    }
}
