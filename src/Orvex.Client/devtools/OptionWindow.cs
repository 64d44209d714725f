using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// The options page: every option of the console as a widget made from the template of its kind,
/// under a group box per title; boxes appear in the order of their first option, widgets in the order
/// of registration. Options added while the page exists appear at once.
/// </summary>
public class OptionWindow : Behaviour
{
    public sealed class Template
    {
        public OptionType type;
        /// <summary>Carries an <see cref="OptionItemBase"/> and a layout element.</summary>
        public SceneObject? template;
    }

    public SceneObject? groupItemTemplate;
    public SceneObject? items;
    public Template[] templates = [];
    public Dictionary<OptionType, SceneObject> templateDic = new();
    public Dictionary<string, GroupItem> groups = new();

    private Action<OptionEntry>? m_OnAdd;

    protected override void OnCreate()
    {
        templateDic = new Dictionary<OptionType, SceneObject>();
        groups = new Dictionary<string, GroupItem>(StringComparer.Ordinal);
        foreach (var entry in templates)
            if (entry.template is not null) templateDic[entry.type] = entry.template;
        m_OnAdd = AddOption;
        var console = OrvexDebugger.Instance;
        console.addOption += m_OnAdd;
        foreach (var option in console.OptionEntries.ToArray())
        {
            // One option the page cannot show must not keep the others from showing.
            try { AddOption(option); }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException) { logger.error("OptionWindow: " + e.Message); }
        }
    }

    protected override void OnDestroy()
    {
        if (m_OnAdd is not null) OrvexDebugger.Instance.addOption -= m_OnAdd;
    }

    /// <summary>Shows an option; an option kind without a template is a lookup error (the option stays registered).</summary>
    public void AddOption(OptionEntry optionEntry)
    {
        if (!groups.TryGetValue(optionEntry.title, out var group))
        {
            var box = ConsoleRows.Add(groupItemTemplate!, items!.Transform);
            group = box.GetComponent<GroupItem>()!;
            group.SetTitle(optionEntry.title);
            groups[optionEntry.title] = group;
        }
        if (!templateDic.TryGetValue(optionEntry.type, out var template))
            throw new KeyNotFoundException($"The options page has no template for options of type {optionEntry.type}.");
        var widget = ConsoleRows.Add(template, group.Transform);
        var item = widget.GetComponent<OptionItemBase>();
        optionEntry.optionItem = item;
        var value = optionEntry.value;
        if (widget.GetComponent<UILayoutElement>() is { } element && value is not null)
        {
            if (value.width > 0) element.PreferredWidth = value.width;
            if (value.height > 0) element.PreferredHeight = value.height;
        }
        item?.SetEntry(value!);
    }
}
