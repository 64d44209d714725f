/*
 * Checks the bridge to Java against class models built in C#, the Android classes that
 * AndroidStandIn supplies, and the messages native code sends to scene objects. A JavaClassModel
 * is registered under a class name; JavaBridge.New and FindClass then look that name up and return
 * disposable JavaRef handles, through which members are reached by name and by the requested type.
 * NativeMessages.Send takes another path: it queues a text for a named object, and stepping the
 * host delivers it. Registered models, live handles and the AndroidStandIn settings are static
 * state, so handles are disposed and the host is ended after each test.
 */
using Platform;
using Platform.Device;

namespace Orvex.Platform.Tests.Device;

public sealed class JavaBridgeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnNative(string text) => Got.Add(text);

        /// <summary>
        /// Throws on purpose, to show that a failing receiver ends as a log message and does not
        /// stop the messages behind it.
        /// </summary>
        public void Fails(string text) => throw new InvalidOperationException("receiver broke on " + text);
    }

    [Fact]
    public void CallsFieldsAndObjectsAreTypedAsTheJavaSideChecksThem()
    {
        var counter = new JavaClassModel("test.Counter");
        // The lambdas receive boxed arguments and return boxed results. "add" returns the value of
        // its assignment, an int, and "copy" returns the very instance it was called on. The
        // constructor accepts no arguments as well, leaving count at 0.
        counter.Constructor(args =>
        {
            var c = new JavaInstance(counter);
            c.Fields["count"] = args.Length > 0 ? (int)args[0]! : 0;
            return c;
        })
            .Method("add", (c, args) => c.Fields["count"] = (int)c.Fields["count"]! + (int)args[0]!)
            .Method("copy", (c, _) => c)
            .StaticValue("LIMIT", 10)
            .Static("twice", args => (int)args[0]! * 2);
        JavaBridge.Register(counter);

        // Taken as a baseline, so the check after the block measures just the handles made inside
        // it: both c and copy must be gone by then.
        int before = JavaBridge.LiveHandles;
        using (var c = JavaBridge.New("test.Counter", 5))
        {
            Assert.Equal(8, c.Invoke<int>("add", 3));
            Assert.Equal(8, c.Read<int>("count"));
            c.Write("count", 1);
            using var copy = c.Invoke<JavaRef>("copy");
            // Two separate references to one Java object: a write through either would show in the
            // other, yet each holds its own handle and needs its own Dispose.
            Assert.Same(c.Instance, copy.Instance);
            Assert.NotSame(c, copy);
            Assert.Equal(10, c.ReadStatic<int>("LIMIT"));
            Assert.Equal(4, c.InvokeStatic<int>("twice", 2));

            // No silent conversion: a method giving an int has no float or text form.
            Assert.Throws<JavaException>(() => c.Invoke<string>("add", 1));
            Assert.Throws<JavaException>(() => c.Invoke<float>("add", 1));
            Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => c.Invoke("missing")).Message);
            Assert.Contains("NoSuchFieldError", Assert.Throws<JavaException>(() => c.Read<int>("missing")).Message);
        }
        Assert.Equal(before, JavaBridge.LiveHandles);

        using var type = JavaBridge.FindClass("test.Counter");
        Assert.True(type.IsClass);
        Assert.Equal(6, type.InvokeStatic<int>("twice", 3));
        Assert.Throws<JavaException>(() => type.Invoke<int>("add", 1)); // an instance method needs an object
        Assert.Contains("ClassNotFoundException", Assert.Throws<JavaException>(() => JavaBridge.FindClass("no.Such")).Message);

        var released = JavaBridge.New("test.Counter");
        released.Dispose();
        // A second Dispose has to pass quietly; what must throw is using the reference afterwards,
        // whether as the target of a call or as an argument to one.
        released.Dispose();
        Assert.Throws<JavaException>(() => released.Invoke<int>("add", 1));
        Assert.Throws<JavaException>(() => type.InvokeStatic<int>("twice", released));
    }

    [Fact]
    public void TheStandInsAnswerAsAPhoneDoes()
    {
        // Walks the chain from the player class to its static activity, to the player field, to
        // the view. Each step returns a new handle, hence a using on each.
        using var player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
        using var activity = player.ReadStatic<JavaRef>("currentActivity");
        using var playerObject = activity.Read<JavaRef>(AndroidStandIn.PlayerField);
        using var view = playerObject.Invoke<JavaRef>("getView");
        using var rect = JavaBridge.New("android.graphics.Rect");
        AndroidStandIn.KeyboardHeight = 300;
        // The view writes its answer into the rect passed in, as Java does with out-objects. The
        // keyboard takes its height off the visible frame: a screen 1280 high would leave 980.
        view.Invoke("getWindowVisibleDisplayFrame", rect);
        Assert.Equal(Screen.Height - 300, rect.Invoke<int>("height"));

        using var plugin = JavaBridge.FindClass(AndroidStandIn.PluginClassName);
        // The set lists refusals, so a permission that is not in it, like VIBRATE below, counts as
        // granted.
        AndroidStandIn.DeniedPermissions.Add("android.permission.CAMERA");
        Assert.False(plugin.InvokeStatic<bool>("CheckPermission", "android.permission.CAMERA"));
        Assert.True(plugin.InvokeStatic<bool>("CheckPermission", "android.permission.VIBRATE"));
        plugin.InvokeStatic("OpenSetting");
        Assert.Equal(["OpenSetting"], AndroidStandIn.Record);

        // A new world puts the stand-ins back as they were.
        JavaBridge.Register(new JavaClassModel(AndroidStandIn.PluginClassName));
        // The model just registered has no methods, so GetManufacturer answering below shows that
        // Reset put the supplied class back under that name. Reset also empties the record that
        // OpenSetting wrote to.
        JavaBridge.Reset();
        using var again = JavaBridge.FindClass(AndroidStandIn.PluginClassName);
        Assert.Equal("Orvex", again.InvokeStatic<string>("GetManufacturer"));
        Assert.Empty(AndroidStandIn.Record);
    }

    [Fact]
    public void NativeMessagesReachTheNamedObjectOnTheMainThreadAtTheNextFrame()
    {
        var receiver = new SceneObject("__Receiver").AddComponent<Receiver>();
        var sent = new Thread(() => NativeMessages.Send("__Receiver", "OnNative", "from a worker"));
        sent.Start();
        // Waiting for the thread makes sure the message has been sent before the check. Got is
        // still empty then, which shows that Send only queues and does not call the receiver on
        // the worker.
        sent.Join();
        Assert.Empty(receiver.Got);
        m_Host.Step();
        Assert.Equal(["from a worker"], receiver.Got);

        var logged = new List<string>();
        App.LogMessageReceived += (message, _, _) => logged.Add(message);
        NativeMessages.Send("__Receiver", "Fails", "x");
        // Sent after the failing message, so its own log entry also shows that the exception did
        // not end the delivery.
        NativeMessages.Send("__Nobody", "OnNative", "y");
        m_Host.Step(2);
        Assert.Contains(logged, l => l.Contains("receiver broke on x", StringComparison.Ordinal));
        Assert.Contains(logged, l => l.Contains("__Nobody", StringComparison.Ordinal));
    }
}
