namespace Platform;

/// <summary>
/// Resources compiled into the program: named text assets, named templates (scene object trees
/// built by code once, kept inactive, and copied with Instantiate) and named assets made by code once
/// (settings objects).
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, TextAsset> s_Texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SceneObject>> s_TemplateBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> s_Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<PlatformObject>> s_AssetMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PlatformObject> s_Assets = new(StringComparer.Ordinal);
    private static SceneObject? s_Holder;

    public static void AddText(string name, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_Texts[name] = new TextAsset(name, text);
    }

    public static void AddText(string name, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_Texts[name] = new TextAsset(name, bytes);
    }

    /// <summary>Registers a template; <paramref name="build"/> runs once, at the first load.</summary>
    public static void AddTemplate(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_TemplateBuilders[name] = build;
        s_Templates.Remove(name);
    }

    /// <summary>Registers an asset; <paramref name="make"/> runs once, at the first load.</summary>
    public static void AddAsset(string name, Func<PlatformObject> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        s_AssetMakers[name] = make;
        s_Assets.Remove(name);
    }

    public static TextAsset? LoadText(string name) => s_Texts.GetValueOrDefault(name);

    /// <summary>The asset registered under <paramref name="name"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? LoadAsset<T>(string name) where T : PlatformObject
    {
        if (s_Assets.TryGetValue(name, out var asset) && PlatformObject.Exists(asset)) return asset as T;
        if (!s_AssetMakers.TryGetValue(name, out var make)) return null;
        asset = make();
        if (asset is null) return null;
        if (string.IsNullOrEmpty(asset.Name)) asset.Name = name;
        s_Assets[name] = asset;
        return asset as T;
    }

    /// <summary>The template's original, to pass to Instantiate; null when no template has that name.</summary>
    public static SceneObject? LoadTemplate(string name)
    {
        if (s_Templates.TryGetValue(name, out var template) && PlatformObject.Exists(template)) return template;
        if (!s_TemplateBuilders.TryGetValue(name, out var build)) return null;
        if (!PlatformObject.Exists(s_Holder))
        {
            s_Holder = new SceneObject("__BuiltinTemplates");
            s_Holder.SetActive(false);
            Scenes.KeepAcrossLoads(s_Holder);
        }
        // Built under the inactive holder, so the template's hooks never run; copies run theirs.
        var outer = Scenes.s_NewObjectParent;
        Scenes.s_NewObjectParent = s_Holder!.Transform;
        try { template = build(); }
        finally { Scenes.s_NewObjectParent = outer; }
        template.Name = string.IsNullOrEmpty(template.Name) ? name : template.Name;
        template.Transform.SetParent(s_Holder!.Transform, false);
        s_Templates[name] = template;
        return template;
    }

    /// <summary>A text asset, a template or an asset by name.</summary>
    public static PlatformObject? Load(string name) => (PlatformObject?)LoadText(name) ?? LoadTemplate(name) ?? LoadAsset<PlatformObject>(name);

    // The made objects belonged to the old world; the makers stay and make them again.
    internal static void ForgetTemplates()
    {
        s_Templates.Clear();
        s_Assets.Clear();
        s_Holder = null;
    }
}
