using Platform;
using Platform.Rendering;

/// <summary>
/// Base of the procedural sky generators: a behaviour that builds a mesh into the mesh filter of its
/// object and feeds the matching shader of the folder "_TS/SS/" through its renderer's own material.
/// Every parameter write that may come before the material exists goes through
/// <see cref="ValidatedMaterial"/>, which makes the material on first use.
/// </summary>
public abstract class SS_AGenerator : Behaviour
{
    public const string c_ShaderFolder = "_TS/SS/";

    /// <summary>The seed of every random draw the generator makes.</summary>
    public int seed;

    /// <summary>The shader's name inside the shader folder.</summary>
    public abstract string shaderName { get; }

    public virtual MeshRenderer? MeshR => SceneObject.GetComponent<MeshRenderer>();

    public virtual MeshFilter? MeshF => SceneObject.GetComponent<MeshFilter>();

    /// <summary>Run when the component is created and whenever a material is made for it.</summary>
    public abstract void OnMaterialCreated();

    public virtual Mesh? MyMesh
    {
        get => MeshF?.Mesh;
        set
        {
            if (MeshF is { } filter) filter.Mesh = value;
        }
    }

    protected override void OnCreate() => OnAwake();

    protected virtual void OnAwake()
    {
        if (SceneObject.GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
        if (SceneObject.GetComponent<MeshFilter>() is null) SceneObject.AddComponent<MeshFilter>();
        OnMaterialCreated();
    }

    protected override void OnStart() => SetShaderData();

    /// <summary>Builds the generator's mesh and stores it through <see cref="MyMesh"/>.</summary>
    public abstract void GenerateMesh();

    /// <summary>Writes the generator's parameters into its material.</summary>
    public abstract void SetShaderData();

    /// <summary>The renderer's own material (null while it has none); setting it puts it in place as the renderer's own.</summary>
    public Material? MyMaterial
    {
        get => MeshR is { Material: not null } renderer ? renderer.OwnMaterial : null;
        set
        {
            if (MeshR is { } renderer) renderer.OwnMaterial = value!;
        }
    }

    public Material ValidatedMaterial()
    {
        if (MyMaterial is { } existing) return existing;
        var made = CreateMaterial();
        MyMaterial = made;
        OnMaterialCreated();
        return MyMaterial ?? made;
    }

    public Material CreateMaterial() => new(Shader.Find(c_ShaderFolder + shaderName)) { Name = shaderName };

    public void SetShaderKeyword(string _keywordOn, bool _enable)
    {
        if (MyMaterial is not { } material) return;
        if (_enable) material.EnableKeyword(_keywordOn);
        else material.DisableKeyword(_keywordOn);
    }

    /// <summary>Switches <paramref name="_keyword"/> on when it is the active one of its group, off otherwise.</summary>
    public void SetShaderKeyword(string _keyword, string _activeKeyword) => SetShaderKeyword(_keyword, string.Equals(_keyword, _activeKeyword, StringComparison.Ordinal));

    public void GenerateMesh(int _seed)
    {
        seed = _seed;
        GenerateMesh();
    }

    /// <summary>Writes a fresh gradient texture to "_Gradient", destroying the one this generator wrote before.</summary>
    private protected void SetGradientTexture(Material material, Gradient? gradient)
    {
        var previous = material.GetTexture("_Gradient") as Texture2D;
        material.SetTexture("_Gradient", SS_GradientGenerator.GenerateGradient(gradient));
        if (previous is not null && previous.Name == SS_GradientGenerator.c_TextureName) DestroyImmediate(previous);
    }
}
