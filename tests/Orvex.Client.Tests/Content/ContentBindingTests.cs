/*
 * Checks that scripts can use the content classes: reading and setting the static paths of
 * ResourceConst, and passing a script function where C# expects a download callback. The first
 * test goes from script to C#, the second back from C# into the script.
 */
using Orvex.Client.Tests.Bindings;
using Orvex.Resource;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class ContentBindingTests
{
    [Fact]
    public void ScriptsReadTheContentFoldersAndBundlesThroughWrappers()
    {
        var script = BoundScript.Create();
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(ResourceConst)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Platform.Assets.Bundle)));

        // The script changes a static path that other tests use too, so the finally block puts it
        // back even when a check fails.
        var before = ResourceConst.PersistentDataPath;
        try
        {
            Assert.Equal("FileList.json", script.LoadString("main", "return importType(\"Orvex.Resource.ResourceConst\").FileListName", null).ToString());
            script.LoadString("main", "importType(\"Orvex.Resource.ResourceConst\").PersistentDataPath = \"/data/\"", null);
            // AssetBundlesWebPath follows the new value: /data/ plus AssetBundlesWeb/.
            Assert.Equal("/data/AssetBundlesWeb/", script.LoadString("main", "return importType(\"Orvex.Resource.ResourceConst\").AssetBundlesWebPath", null).ToString());
        }
        finally
        {
            ResourceConst.PersistentDataPath = before;
        }
    }

    [Fact]
    public void ScriptFunctionsBecomeDownloadCallbacks()
    {
        using var host = new Platform.HeadlessHost();
        MainThreadUtility.Init();
        // The delegate factory is set up before CreateDelegate asks it for a callback type.
        DelegateFactory.Initialize();
        var script = new Script();
        script.LoadString("main", "told = null; function onDone(code) { told = code }", null);
        var callback = (Action<Downloader.Code>)OrvexDelegateFactoryManager.CreateDelegate(typeof(Action<Downloader.Code>), script.GetGlobal("onDone").Get()!);
        callback(Downloader.Code.NotFound);
        // The enum value arrives in the script, and its text is the member name.
        Assert.Equal("NotFound", script.GetGlobal("told").ToString());
    }
}
