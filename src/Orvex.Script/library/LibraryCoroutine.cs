/*
 * Lets scripts run and steer coroutines by registering small handler objects through Load, most of
 * them in one table. The handlers for start and stopAll hold the Script they were loaded with
 * because they act on its scheduler; the others work only on their arguments. The handlers poll,
 * epoll and sleep do not block: each returns an awaitable object at once. An epoll object is
 * completed later, when a script passes it to done.
 */
using System.Collections;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The table "coroutine" over the engine's scheduler and its three awaitables, and the global
/// "sleep", a wall-clock timer whose end is fixed when it is called.
/// </summary>
public static class LibraryCoroutine
{
    public static void Load(Script script)
    {
        script.AddLibrary("coroutine", [
            ("start", new start(script)),
            ("stop", new stop()),
            ("stopAll", new stopAll(script)),
            ("poll", new poll()),
            ("epoll", new epoll()),
            ("done", new done()),
        ], 0);
        script.SetGlobal("sleep", script.CreateFunction(new sleep()));
    }

    private sealed class start(Script script) : OrvexHandle
    {
        /// <summary>
        /// Only a value holding an IEnumerator is started; a missing argument or anything else
        /// gives script null, not an error.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            length > 0 && args[0].Value is IEnumerator routine ? ScriptValue.CreateValue(script.StartCoroutine(routine)) : ScriptValue.Null;
    }

    private sealed class stop : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The coroutine has its own Stop, so no Script is needed. Other values are ignored.
            if (length > 0 && args[0].Value is ScriptCoroutine coroutine) coroutine.Stop();
            return ScriptValue.Null;
        }
    }

    private sealed class stopAll(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            script.StopAllCoroutine();
            return ScriptValue.Null;
        }
    }

    private sealed class poll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(
            new CoroutinePoll(OrvexUtil.GetArgsThrow(args, 0, length), OrvexUtil.GetArgsThrow(args, 1, length)));
    }

    private sealed class epoll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(new CoroutineEpoll());
    }

    private sealed class done : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Argument 0 is the epoll object and argument 1 the value handed to its Done.
            if (length > 0 && args[0].Value is CoroutineEpoll epoll) epoll.Done(OrvexUtil.GetArgs(args, 1, length));
            return ScriptValue.Null;
        }
    }

    private sealed class sleep : OrvexHandle
    {
        // Whole seconds: the count is truncated before it is scaled.
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // UnixNow counts milliseconds, hence the factor: sleep(2) at UnixNow 5000 gives end
            // 7000. A count of zero or less is already met at the first check.
            var end = LibraryIO.UnixNow + OrvexUtil.GetArgsThrow(args, 0, length).ToLong() * 1000;
            return ScriptValue.CreateValue(new CoroutineFuncPoll(() => LibraryIO.UnixNow >= end));
        }
    }
}
