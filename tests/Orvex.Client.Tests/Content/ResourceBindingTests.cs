/*
 * Runs short scripts against the resource manager, version data and data tables, and compares each
 * result as text. The constructor needs its order: sample content, then the configuration text,
 * then the script. Dispose clears the static tables and configuration before the sample content
 * goes.
 */
using Orvex.Client.Tests.Bindings;
using Orvex.Config;
using Platform;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class ResourceBindingTests : IDisposable
{
    private readonly SampleContent m_Content = new();
    private readonly Script m_Script;

    public ResourceBindingTests()
    {
        BuiltinResources.AddText("GameConfig", "BuildID=b-17\nEnvironment=dev\n");
        // Drops any configuration read earlier, so that the text just added is used; its "dev"
        // appears in the expected logo version.
        GameConfig.Reset();
        m_Script = BoundScript.Create();
    }

    public void Dispose()
    {
        ClientCommonData.Unload();
        TGameData<CloudData>.Unload();
        BuiltinResources.AddText("GameConfig", "");
        GameConfig.Reset();
        m_Content.Dispose();
    }

    private string Run(string source) => m_Script.LoadString("main", source, null).ToString();

    [Fact]
    public void TheResourceManagerAndVersionDataAreServedByWrappers()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(ResourceManager)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(VersionData)));
    }

    /// <summary>
    /// Out parameters are passed as objects with a value field: ParsePatch splits
    /// "patches/p1/extra.bundle" into "p1" and "extra.bundle" that way. Versions compare by number,
    /// so 1.10.0 is above 1.9.99 because 10 is more than 9, where a comparison as text would say
    /// the opposite.
    /// </summary>
    [Theory]
    [InlineData("return R.Instance.LoadString(\"ui/main\", \"title\")", "main title")]
    [InlineData("return R.Instance.LoadString(\"p1\", \"ui/main\", \"title\")", "patch title")]
    [InlineData("var p = { value = null }\nvar b = { value = null }\nvar ok = R.Instance.ParsePatch(\"patches/p1/extra.bundle\", p, b)\nreturn ok + \":\" + p.value + \":\" + b.value", "true:p1:extra.bundle")]
    [InlineData("return R.Instance.InstantiateResource(\"ui/main\", \"panel\").Name", "Panel")]
    [InlineData("return R.Instance.GetAllDependencies(\"ui/main.bundle\").Length", "2")]
    [InlineData("return R.Instance.IsFixedPatch(\"p1\")", "true")]
    [InlineData("return importType(\"ClientCommonData\").Instance.GetConfig(\"greeting\")", "你好")]
    [InlineData("return importType(\"TGameData`1[CloudData]\").GetData(3).Size", "3")]
    [InlineData("return R.Instance.NewText().Name", "Text")]
    [InlineData("var v = V(\"1.2.3\")\nreturn v.getFullVersion()", "1.2.3 - 67.67")]
    [InlineData("var v = V(\"1.2.3\")\nv.iap = \"test\"\nreturn v.getLogoVersion()", "1.2.3\n67.67 - dev - test")]
    [InlineData("var v = V(\"1.10.0\")\nreturn (v > \"1.9.99\") + \":\" + (v < 1010000) + \":\" + v.IsNewAssets(\"20260101-100001\")", "true:true:true")]
    public void ScriptsLoadAndCompareThroughThem(string source, string expected) =>
        Assert.Equal(expected, Run("var R = importType(\"ResourceManager\")\nvar V = importType(\"VersionData\")\n" + source));
}
