namespace Platform;

/// <summary>
/// Resources compiled into the program: named text assets and named templates (scene object trees
/// built by code once, kept inactive, and copied with Instantiate).
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, TextAsset> s_Texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SceneObject>> s_TemplateBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> s_Templates = new(StringComparer.Ordinal);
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

    public static TextAsset? LoadText(string name) => s_Texts.GetValueOrDefault(name);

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

    /// <summary>A text asset or a template by name.</summary>
    public static PlatformObject? Load(string name) => (PlatformObject?)LoadText(name) ?? LoadTemplate(name);

    internal static void ForgetTemplates()
    {
        s_Templates.Clear();
        s_Holder = null;
    }
}
