/*
 * Checks the two steps that turn material JSON into a material: Parse validates the bytes, and
 * Build makes the named material from the result. One test reads a complete asset back, one feeds
 * Parse well-formed JSON of the wrong shape, and one runs randomly damaged copies of the good
 * asset through both steps.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Material assets: a shader by name with colour and named numbers; misshapen and damaged ones refused cleanly.</summary>
public sealed class MaterialReaderTests
{
    private const string c_Solid = """{"shader":"Unlit/VertexColor","color":[1,0.5,0,1],"floats":{"_ZOffset":-4},"vectors":{"_UVOffset":[0,0,0.5,0.5]}}""";

    [Fact]
    public void AMaterialAssetNamesItsShaderAndSetsItsProperties()
    {
        var material = MaterialReader.Build(MaterialReader.Parse(Encoding.UTF8.GetBytes(c_Solid)), "solid");
        Assert.Equal(("solid", "Unlit/VertexColor", true), (material.Name, material.Shader.Name, material.Shader.DepthTest));
        // The values used, such as 0.5 and -4, are exact in binary floating point, so the
        // comparisons need no tolerance.
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.Color);
        Assert.Equal(-4f, material.GetFloat(PropertyBlock.ZOffsetName));
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), material.GetVector(PropertyBlock.UVOffsetName));
    }

    /// <summary>
    /// Refused in turn: no shader, an empty shader name, a colour of three numbers instead of four,
    /// a float given as text, and vectors given as a list instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"shader":""}""")]
    [InlineData("""{"shader":"a","color":[1,1,1]}""")]
    [InlineData("""{"shader":"a","floats":{"x":"y"}}""")]
    [InlineData("""{"shader":"a","vectors":[]}""")]
    public void MisshapenAssetsAreRefused(string json) =>
        Assert.Throws<InvalidDataException>(() => MaterialReader.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void DamagedAssetsParseOrFailCleanly()
    {
        var random = new Random(31);
        var original = Encoding.UTF8.GetBytes(c_Solid);
        for (int round = 0; round < 500; round++)
        {
            var data = (byte[])original.Clone();
            for (int n = random.Next(1, 6); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(32, 127);
            if (random.Next(3) == 0) data = data[..random.Next(data.Length)];
            try
            {
                // Whatever Parse lets through, Build must handle too. JsonException also counts as
                // a clean failure here, since damage can break the JSON syntax itself.
                MaterialReader.Build(MaterialReader.Parse(data), "fuzz");
            }
            catch (InvalidDataException) { }
            catch (JsonException) { }
        }
    }
}
