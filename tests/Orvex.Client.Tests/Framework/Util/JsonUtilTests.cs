/*
 * Pins the exact text and the reading rules of JsonUtil in its two conventions, LibraryJson (the
 * default) and EngineJson, and for untyped values. The outputs are compared as whole strings, so a
 * change in member order, null handling or escaping fails here.
 */
using System.Text.Json;

namespace Orvex.Client.Tests.Framework;

public sealed class JsonUtilTests
{
    public sealed class Entry
    {
        public string? Name;
        public string? Md5;
        public long Size;
        /// <summary>
        /// A property without a setter, there to tell the conventions apart: library output
        /// includes it, engine output does not.
        /// </summary>
        public string Shown => "derived";
    }

    [Fact]
    public void LibraryJsonLeavesNullsOutAndEngineJsonWritesFieldsOnly()
    {
        var entry = new Entry { Name = "ui/主界面", Size = 12 };
        Assert.Equal("{\"Shown\":\"derived\",\"Name\":\"ui/主界面\",\"Size\":12}", JsonUtil.ToJson(entry));
        Assert.Equal("{\"Name\":\"ui/主界面\",\"Md5\":null,\"Size\":12}", JsonUtil.ToJson(entry, JsonType.EngineJson));
        Assert.Contains("\n", JsonUtil.ToJson(entry, JsonType.LibraryJson, prettyPrint: true));
    }

    [Fact]
    public void FromJsonReadsBothConventionsAndRaisesOnMalformedText()
    {
        // Library reading ignores the case of names and accepts a number written as a string.
        var library = JsonUtil.FromJson<Entry>("{\"name\":\"a\",\"size\":\"5\"}");
        Assert.Equal(("a", 5L), (library.Name, library.Size));
        var engine = JsonUtil.FromJson<Entry>("{\"Name\":\"b\",\"Size\":7}", JsonType.EngineJson);
        Assert.Equal(("b", 7L), (engine.Name, engine.Size));
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJson<Entry>("{\"Name\":"));
    }

    [Fact]
    public void UntypedValuesRoundTrip()
    {
        // The last number is -(2^53 + 1), which a double cannot hold exactly, so it shows that
        // whole numbers are read as long.
        const string text = "{\"a\":[1,2.5,\"三\",true,false,null],\"b\":{\"c\":-9007199254740993}}";
        var value = Assert.IsType<Dictionary<string, object?>>(JsonUtil.Deserialize(text));
        var list = Assert.IsType<List<object?>>(value["a"]);
        Assert.Equal(new object?[] { 1L, 2.5, "三", true, false, null }, list.ToArray());
        Assert.Equal(-9007199254740993L, ((Dictionary<string, object?>)value["b"]!)["c"]);
        Assert.Equal(text, JsonUtil.Serialize(value));
        Assert.Null(JsonUtil.Deserialize(null));
        Assert.ThrowsAny<JsonException>(() => JsonUtil.Deserialize("[1,"));
        // A second value after the first is an error and is not ignored.
        Assert.ThrowsAny<JsonException>(() => JsonUtil.Deserialize("1 2"));
    }
}
