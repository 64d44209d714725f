using Orvex.Resource;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class ContentBindingTests
{
    [Fact]
    public void ScriptsReadTheContentFoldersAndBundlesThroughWrappers()
    {
        var script = new Script();
        script.PushAssembly(typeof(ScriptClassManager).Assembly);
        script.PushAssembly(typeof(Platform.App).Assembly);
        ScriptClassManager.Initialize(script);
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(ResourceConst)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Platform.Assets.Bundle)));

        var before = ResourceConst.PersistentDataPath;
        try
        {
            Assert.Equal("FileList.json", script.LoadString("main", "return importType(\"Orvex.Resource.ResourceConst\").FileListName", null).ToString());
            script.LoadString("main", "importType(\"Orvex.Resource.ResourceConst\").PersistentDataPath = \"/data/\"", null);
            Assert.Equal("/data/AssetBundlesWeb/", script.LoadString("main", "return importType(\"Orvex.Resource.ResourceConst\").AssetBundlesWebPath", null).ToString());
        }
        finally
        {
            ResourceConst.PersistentDataPath = before;
        }
    }
}
