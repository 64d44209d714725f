using Platform.Rendering;

/// <summary>Ids of the shader properties the actor code sets, looked up by name when the class is first used.</summary>
public static class ShaderConstants
{
    public static readonly int s_ActorTexID = Shader.PropertyId("_MainTex");
    public static readonly int s_ActorUVID = Shader.PropertyId("_UVOffset");
    public static readonly int s_ActorColorID = Shader.PropertyId("_Color");
    public static readonly int s_ActorZOffset = Shader.PropertyId("_ZOffset");
}
