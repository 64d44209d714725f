using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Color;
using Material = Platform.Rendering.Material;
using Texture = Platform.Rendering.Texture;

namespace Orvex.Desktop;

/// <summary>
/// Compiles the shaders of <see cref="RaylibShaderSources"/> on first use, one program per pass and
/// set of switched-on keywords, and feeds each program its material's properties by the names of its
/// uniforms: numbers, vectors (or colours) and textures, each texture on its own unit. A property the
/// material lacks reads as zero (a texture as plain white), so one program serves many materials.
/// </summary>
internal sealed unsafe partial class RaylibPrograms : IDisposable
{
    internal enum UniformKind
    {
        Float,
        Vec2,
        Vec3,
        Vec4,
        Sampler,
    }

    internal readonly record struct Uniform(string Name, UniformKind Kind, int Location);

    internal sealed class Program
    {
        public uint Id;
        public RaylibPassBlend Blend;
        public Uniform[] Uniforms = [];
        public int ObjectToView, ViewToClip, FlipV;
    }

    private readonly Dictionary<string, RaylibShaderSource> m_Sources = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, int Pass, int Keywords), Program?> m_Programs = [];
    private readonly HashSet<string> m_Warned = new(StringComparer.Ordinal);

    public RaylibPrograms()
    {
        foreach (var source in RaylibShaderSources.All) m_Sources[source.Name] = source;
    }

    public bool Knows(string shader) => m_Sources.ContainsKey(shader);

    [GeneratedRegex(@"uniform\s+(float|vec2|vec3|vec4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();

    /// <summary>The program of <paramref name="shader"/>'s pass for the material's keywords; null when the name has none or it does not compile.</summary>
    public Program? Find(string shader, int pass, Material? material)
    {
        if (!m_Sources.TryGetValue(shader, out var source) || (uint)pass >= (uint)source.Passes.Length) return null;
        int mask = 0;
        for (int i = 0; i < source.Keywords.Length; i++)
            if (material is not null && material.IsKeywordEnabled(source.Keywords[i])) mask |= 1 << i;
        if (m_Programs.TryGetValue((shader, pass, mask), out var program)) return program;
        program = Compile(source, pass, mask);
        m_Programs[(shader, pass, mask)] = program;
        return program;
    }

    private Program? Compile(RaylibShaderSource source, int pass, int mask)
    {
        var defines = new StringBuilder("#version 330\n");
        for (int i = 0; i < source.Keywords.Length; i++)
            if ((mask & (1 << i)) != 0) defines.Append("#define ").Append(source.Keywords[i]).Append('\n');
        string vertex = defines + source.Vertex, fragment = defines + source.Passes[pass];
        uint id;
        var vs = Encoding.UTF8.GetBytes(vertex + "\0");
        var fs = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // The library answers a failed link with its own default program, and a failed compile with 0.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            if (m_Warned.Add(source.Name + "/" + pass)) PlatformLog.Warning($"The shader \"{source.Name}\" (pass {pass}) did not compile; what it draws is left out.");
            return null;
        }
        var program = new Program
        {
            Id = id,
            Blend = source.Blends[Math.Min(pass, source.Blends.Length - 1)],
            ObjectToView = Location(id, "objectToView"),
            ViewToClip = Location(id, "viewToClip"),
            FlipV = Location(id, "flipV"),
        };
        var uniforms = new List<Uniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformPattern().Matches(vertex + "\n" + fragment))
        {
            string name = m.Groups[2].Value;
            if (!name.StartsWith('_') || !seen.Add(name)) continue;
            int location = Location(id, name);
            if (location < 0) continue; // declared but unused: the compiler dropped it
            var kind = m.Groups[1].Value switch
            {
                "float" => UniformKind.Float,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                _ => UniformKind.Sampler,
            };
            uniforms.Add(new Uniform(name, kind, location));
        }
        program.Uniforms = [.. uniforms];
        return program;
    }

    private static int Location(uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    /// <summary>Every program of every source in every keyword variant, compiled now; the names of those that failed.</summary>
    public List<string> CompileAll()
    {
        var failed = new List<string>();
        foreach (var source in m_Sources.Values)
        {
            for (int pass = 0; pass < source.Passes.Length; pass++)
            {
                for (int mask = 0; mask < 1 << source.Keywords.Length; mask++)
                {
                    if (!m_Programs.TryGetValue((source.Name, pass, mask), out var program))
                        m_Programs[(source.Name, pass, mask)] = program = Compile(source, pass, mask);
                    if (program is null) failed.Add($"{source.Name} pass {pass} keywords {mask}");
                }
            }
        }
        return failed;
    }

    /// <summary>
    /// Enables <paramref name="program"/> and sets its uniforms from <paramref name="material"/>:
    /// "_MainTex" is <paramref name="mainTexture"/> (a GL texture) and "_Color" is <paramref name="tint"/>.
    /// Returns the number of texture units bound, for <see cref="Unbind"/>.
    /// </summary>
    public int Bind(Program program, Material? material, uint mainTexture, Color tint, Func<Texture, uint> textureId)
    {
        Rlgl.EnableShader(program.Id);
        int units = 0;
        foreach (var u in program.Uniforms)
        {
            switch (u.Kind)
            {
                case UniformKind.Float:
                {
                    float value = material is not null && material.TryGetFloat(u.Name, out float f) ? f : 0f;
                    Rlgl.SetUniform(u.Location, &value, (int)ShaderUniformDataType.Float, 1);
                    break;
                }
                case UniformKind.Sampler:
                {
                    uint id = u.Name == PropertyBlock.MainTexName ? mainTexture
                        : material?.GetTexture(u.Name) is { IsDestroyed: false } t ? textureId(t) : 0u;
                    if (id == 0) id = Rlgl.GetTextureIdDefault();
                    int unit = units++;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    Rlgl.SetUniform(u.Location, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
                }
                default:
                {
                    var v = VectorOf(material, u.Name, tint);
                    var type = u.Kind switch
                    {
                        UniformKind.Vec2 => ShaderUniformDataType.Vec2,
                        UniformKind.Vec3 => ShaderUniformDataType.Vec3,
                        _ => ShaderUniformDataType.Vec4,
                    };
                    Rlgl.SetUniform(u.Location, &v, (int)type, 1);
                    break;
                }
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return units;
    }

    private static Vector4 VectorOf(Material? material, string name, Color tint)
    {
        if (name == PropertyBlock.ColorName) return new Vector4(tint.R, tint.G, tint.B, tint.A);
        if (material is null) return Vector4.Zero;
        if (material.TryGetVector(name, out var v)) return v;
        if (material.Colors.TryGetValue(name, out var c)) return new Vector4(c.R, c.G, c.B, c.A);
        return Vector4.Zero;
    }

    public static void Unbind(int units)
    {
        for (int unit = units - 1; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var program in m_Programs.Values)
            if (program is not null) Rlgl.UnloadShaderProgram(program.Id);
        m_Programs.Clear();
    }
}
