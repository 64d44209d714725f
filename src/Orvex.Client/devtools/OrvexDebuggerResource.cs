/*
 * Builds the debug console's entire window as a tree of scene objects, wiring components to one
 * another by assigning their fields in code. Register hands Build to the template registry; Build
 * makes the canvas and the window component, then calls one builder for each page and one for the
 * minimised command bar. Those builders create objects, add behaviours, bind clicks by method name
 * and place things through the small helpers at the end (Pin, Inset, Bar, Label and so on), which
 * hold the shared layout arithmetic. Rows, popup buttons and option widgets are built once as
 * inactive templates and handed to the component that uses them.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// The built-in resource "OrvexDebugger": the console window as a template, built in code as every
/// desktop resource is. An overlay canvas above the game (720 x 1280 design units) holds the maximised
/// panel (a tab strip for the console and options pages) and the minimised one (a floating button and
/// a command line). Hosts register it once; <see cref="OrvexDebugger.WindowInstance"/> makes copies.
/// </summary>
public static class OrvexDebuggerResource
{
    /// <summary>
    /// An open dropdown list on the options page sorts at this value plus one (30001), so the two
    /// move together when it changes.
    /// </summary>
    public const int SortingOrder = 30000;
    /// <summary>
    /// Covers two stacked rows of half this height, 52 each. The log list uses the same value as
    /// its top inset, so it begins where the search row ends.
    /// </summary>
    public const float TopBarHeight = 104f;
    /// <summary>
    /// Shared by the console page's bottom bar, the log list's bottom inset, the gap below the
    /// command popup (64 + 8 = 72) and the minimised command bar, so a change here moves all four.
    /// </summary>
    public const float CommandBarHeight = 64f;
    public const float RowHeight = 34f;

    // Translucent, so the game (and the map overlay) stays in sight behind the log.
    private static readonly Color s_Panel = new(0.07f, 0.08f, 0.11f, 0.62f);
    private static readonly Color s_Strip = new(0.12f, 0.13f, 0.17f, 1f);
    private static readonly Color s_Control = new(0.22f, 0.24f, 0.30f, 1f);
    private static readonly Color s_Field = new(0.15f, 0.16f, 0.20f, 1f);
    private static readonly Color s_Text = new(0.92f, 0.93f, 0.96f, 1f);
    private static readonly Color s_Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Passes the Build method itself rather than a finished window. The name is the same constant
    /// that Build gives the canvas.
    /// </summary>
    public static void Register() => BuiltinResources.AddTemplate(OrvexDebugger.WindowResourceName, Build);

    /// <summary>
    /// Makes a new tree on each call and returns the canvas object. It starts with the maximised
    /// panel active and showing the console page, and with the minimised panel inactive.
    /// </summary>
    public static SceneObject Build()
    {
        var canvas = UIFactory.Canvas(OrvexDebugger.WindowResourceName, new Vector2(720, 1280), 0.5f, SortingOrder);
        var root = canvas.SceneObject;
        var window = root.AddComponent<OrvexDebuggerWindow>();

        var maximize = UIFactory.Stretch("Maximize", root.Transform);
        maximize.SceneObject.AddComponent<AutoSafeArea>();
        Fill("Background", maximize, s_Panel);
        window.maximize = maximize.SceneObject;

        var items = UIFactory.Stretch("Items", maximize);
        // Only the lower-left offset moves, so the pages begin one TabWidth from the left and
        // leave that column to the tab strip.
        items.OffsetMin = new Vector2(OrvexDebuggerWindow.TabWidth, 0);
        window.items = items;
        var consolePage = BuildConsolePage(items);
        var optionsPage = BuildOptionsPage(items);
        // Must agree with the on: false given to the Options tab below, so that one page shows at
        // the start. The pages are built before the tabs because each tab takes its page as an
        // argument.
        optionsPage.SetActive(false);

        var tabs = UIFactory.Rect("Tabs", maximize, Vector2.Zero, new Vector2(OrvexDebuggerWindow.TabWidth, 0));
        // Ties the strip to the whole left edge. With Y anchors at 0 and 1, a Y size of 0 means
        // the parent's full height, while the X anchors coincide and make the X size the real
        // width. Position and size are assigned again because both are measured from the anchors.
        tabs.AnchorMin = new Vector2(0, 0);
        tabs.AnchorMax = new Vector2(0, 1);
        tabs.Pivot = new Vector2(0, 0.5f);
        tabs.AnchoredPosition = Vector2.Zero;
        tabs.SizeDelta = new Vector2(OrvexDebuggerWindow.TabWidth, 0);
        Fill("Background", tabs, s_Strip);
        window.tabs = tabs;
        var tabGroup = tabs.SceneObject.AddComponent<OrvexToggleGroup>();
        Tab(tabs, "Console", 0, consolePage, tabGroup, on: true);
        Tab(tabs, "Options", 1, optionsPage, tabGroup, on: false);
        // Clicks are bound to a component and a method name. Using nameof makes the compiler catch
        // a renamed handler, but the method still has to exist on the component passed in.
        ClickBinding.Bind(StripButton(tabs, "Minimize", "Minimize", 1), window, nameof(OrvexDebuggerWindow.OnClickMinimize));
        ClickBinding.Bind(StripButton(tabs, "Close", "Close", 0), window, nameof(OrvexDebuggerWindow.OnClickClose));
        // The handle sits just outside the strip's right edge, so it stays in view when the strip slides away.
        var showHide = UIFactory.Button("ShowHide", tabs, Vector2.Zero, new Vector2(36, 80), "◁", s_Control, 22);
        Pin((UIRect)showHide.Transform, new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 80));
        // The factory returns only the button, so the label holding the arrow is looked up among
        // its children and given to the window.
        window.hideText = showHide.SceneObject.GetComponentInChildren<UILabel>(includeInactive: true);
        ClickBinding.Bind(showHide, window, nameof(OrvexDebuggerWindow.OnClickShowHide));

        var minimize = UIFactory.Stretch("Minimize", root.Transform);
        minimize.SceneObject.AddComponent<AutoSafeArea>();
        window.minimize = minimize.SceneObject;
        var mini = BuildMiniCommandWindow(minimize);
        // Half the 720-unit design width is 360, and taking off half of the button's 90 gives 315,
        // which puts its right side on the panel's right edge at that width.
        var floating = UIFactory.Button("Float", minimize, new Vector2(360 - 45, 300), new Vector2(90, 90), "GM", new Color(0.85f, 0.35f, 0.2f, 0.9f), 28);
        window.autoEdge = floating.SceneObject.AddComponent<AutoEdge>();
        // Lists the command bar alone; the floating button is handed to the window separately,
        // through its AutoEdge.
        window.minimizeObjects = [mini];
        minimize.SceneObject.SetActive(false);
        return root;
    }

    // ---- console page ----

    private static SceneObject BuildConsolePage(UIRect items)
    {
        // The ConsoleWindow goes on the page object first, because the filters, the row template
        // and the click bindings below all need a reference to it.
        var page = UIFactory.Stretch("Console", items);
        var console = page.SceneObject.AddComponent<ConsoleWindow>();

        // Two rows: the filters with the list's buttons, then the search field across the page.
        var top = Bar("TopBar", page, top: true, TopBarHeight / 2);
        console.infoFilter = Filter(top, console, "Info", 0, new Color(0.85f, 0.87f, 0.9f, 1));
        console.warnFilter = Filter(top, console, "Warn", 1, new Color(1f, 0.8f, 0.25f, 1));
        console.errorFilter = Filter(top, console, "Error", 2, new Color(1f, 0.35f, 0.3f, 1));
        ClickBinding.Bind(BarButton(top, "Clear", "Clear", 1, 76), console, nameof(ConsoleWindow.OnClickClear));
        ClickBinding.Bind(BarButton(top, "Bottom", "▼▼", 0, 76), console, nameof(ConsoleWindow.OnClickStickToBottom));
        var searchBar = Bar("SearchBar", page, top: true, TopBarHeight / 2);
        // Y grows upwards, so minus half of 104 moves this bar down 52 units, directly under the
        // filter row.
        searchBar.AnchoredPosition = new Vector2(0, -TopBarHeight / 2);
        console.inputSearch = Input(searchBar, "Search", "search", 6, -6);

        // The two insets equal the heights of the bars above and below, so the list fills exactly
        // the space between them.
        var scroll = ScrollArea("List", page, TopBarHeight, CommandBarHeight, out var content);
        var list = content.SceneObject.AddComponent<VirtualVerticalLayoutGroup>();
        list.StickToBottom = true;
        list.Spacing = 2;
        // The row template hangs under the scroll area and not under its content, which keeps it
        // from being a child of the layout group that arranges the real rows.
        list.ItemTemplate = LogRow(scroll.Transform, console);
        console.listView = list;

        var bottom = Bar("CommandBar", page, top: false, CommandBarHeight);
        // Leaves room for four buttons of 68 with a gap of 4: 4 * 72 + 12 = 300. The leftmost
        // button reaches 290 units in from the right, so 10 units stay free. Change this together
        // with the number or width of the buttons below.
        var input = Input(bottom, "Command", "command", 6, -(4 * 72 + 12));
        console.inputCommand = input;
        // The handler names come from ConsoleInputPart although the target is the ConsoleWindow;
        // the same object is passed to BuildCommands as a ConsoleInputPart.
        ClickBinding.Bind(BarButton(bottom, "Commands", "Cmds", 3, 68), console, nameof(ConsoleInputPart.OnClickCommands));
        ClickBinding.Bind(BarButton(bottom, "Last", "▲", 2, 68), console, nameof(ConsoleInputPart.OnClickLast));
        ClickBinding.Bind(BarButton(bottom, "Next", "▼", 1, 68), console, nameof(ConsoleInputPart.OnClickNext));
        ClickBinding.Bind(BarButton(bottom, "Enter", "Enter", 0, 68), console, nameof(ConsoleInputPart.OnClickEnter));

        // Both popups stretch over the page and are created after the bars and the list, so they
        // come later among the page's children. Each is returned inactive.
        console.logInfo = BuildLogInfo(page);
        console.commands = BuildCommands(page, console);
        return page.SceneObject;
    }

    /// <summary>
    /// Builds one filter box that carries both the toggle and the filter component, with the name
    /// on the left and the count on the right. Slots run from the left in steps of 128 (122 wide, 6
    /// between), so 0, 1 and 2 start at 6, 134 and 262.
    /// </summary>
    private static ConsoleLogFilter Filter(UIRect bar, ConsoleWindow console, string name, int slot, Color color)
    {
        var image = UIFactory.Image(name, bar, Vector2.Zero, Vector2.Zero, s_Control);
        Pin((UIRect)image.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6 + slot * 128, 0), new Vector2(122, TopBarHeight / 2 - 8));
        var toggle = image.SceneObject.AddComponent<OrvexToggle>();
        toggle.Set(true, false);
        var label = Label("Label", image.Transform, name, 18, TextAlignment.MiddleLeft, color);
        // The name ends 40 short of the right side and the count starts 60 from the left, so in a
        // box of 122 their areas overlap from 60 to 82. The opposite alignments keep short texts
        // apart there; a longer name or a large count needs these insets revisited.
        Inset((UIRect)label.Transform, 8, 40, 0, 0);
        var count = Label("Count", image.Transform, "0", 18, TextAlignment.MiddleRight, s_Text);
        Inset((UIRect)count.Transform, 60, 8, 0, 0);
        var filter = image.SceneObject.AddComponent<ConsoleLogFilter>();
        filter.toggle = toggle;
        filter.count = count;
        filter.consoleWindow = console;
        return filter;
    }

    /// <summary>
    /// Builds the template for one log line and leaves it inactive. The fixed height is given
    /// twice, as the rectangle's size and as the layout element's preferred height, so what the
    /// layout reads matches what is drawn.
    /// </summary>
    private static UIRect LogRow(Transform parent, ConsoleWindow console)
    {
        var row = UIFactory.Image("LogRow", parent, Vector2.Zero, new Vector2(400, RowHeight), new Color(1, 1, 1, 0.04f));
        var element = row.SceneObject.AddComponent<UILayoutElement>();
        element.PreferredHeight = RowHeight;
        var button = row.SceneObject.AddComponent<UIButton>();
        button.TargetVisual = row;
        var icon = UIFactory.Image("Icon", row.Transform, Vector2.Zero, Vector2.Zero, Color.White);
        Pin((UIRect)icon.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(18, 18));
        // Keeps the icon from taking the pointer, so a click on it counts as a click on the row's
        // button. The Label helper does the same for the text.
        icon.HitTarget = false;
        var text = Label("Text", row.Transform, "", 18, TextAlignment.MiddleLeft, s_Text);
        Inset((UIRect)text.Transform, 34, 6, 0, 0);
        // Rows have one fixed height, so a long message must stay on one line and be cut off
        // instead of wrapping.
        text.Wrap = false;
        text.Truncate = true;
        var item = row.SceneObject.AddComponent<ConsoleLogItem>();
        item.imageLogType = icon;
        item.textLogStr = text;
        item.consoleWindow = console;
        // The colour is painted into each dot, and the icon's own colour is white so that it adds
        // no tint. The warning and error dots use the same values as the matching filter names, so
        // change them in both places.
        item.spriteInfo = Dot(new Color(0.8f, 0.82f, 0.86f, 1));
        item.spriteWarn = Dot(new Color(1f, 0.8f, 0.25f, 1));
        item.spriteError = Dot(new Color(1f, 0.35f, 0.3f, 1));
        row.SceneObject.SetActive(false);
        return (UIRect)row.Transform;
    }

    /// <summary>
    /// Builds the log detail popup: a dimmed sheet over the page, a box inset from it, the text,
    /// and a row of operation buttons along the box's bottom. The layer is switched off at the end,
    /// once its parts are wired.
    /// </summary>
    private static ConsoleLogInfo BuildLogInfo(UIRect page)
    {
        var layer = UIFactory.Stretch("LogInfo", page);
        var info = layer.SceneObject.AddComponent<ConsoleLogInfo>();
        var collider = Fill("Collider", layer, s_Dim);
        // The dimmed sheet fills the layer and is itself a button, which makes the area around the
        // box clickable.
        ClickBinding.Bind(collider.SceneObject.AddComponent<UIButton>(), info, nameof(ConsoleLogInfo.OnClickCollider));
        var box = Fill("Box", layer, s_Strip);
        Inset((UIRect)box.Transform, 24, 24, 120, 120);
        var text = Label("Text", box.Transform, "", 18, TextAlignment.UpperLeft, s_Text);
        // The bottom inset of 80 keeps the text clear of the button row, which starts 8 up and is
        // 64 high, so it ends at 72.
        Inset((UIRect)text.Transform, 16, 16, 16, 80);
        info.text = text;
        var buttons = UIFactory.Rect("Buttons", box.Transform, Vector2.Zero, Vector2.Zero);
        // Inset supplies the zero lower anchor, and the lines below then override the rest. With
        // anchors (0,0) and (1,0) the row follows the box's width, so an X size of -32 means 16
        // free on each side, and the Y size is the true height of 64.
        Inset(buttons, 16, 16, 0, 0);
        buttons.AnchorMax = new Vector2(1, 0);
        buttons.Pivot = new Vector2(0.5f, 0);
        buttons.SizeDelta = new Vector2(-32, 64);
        buttons.AnchoredPosition = new Vector2(0, 8);
        var row = buttons.SceneObject.AddComponent<UIHorizontalLayout>();
        row.Spacing = 8;
        row.ChildControlHeight = true;
        row.ChildControlWidth = false;
        row.ChildForceExpandHeight = true;
        info.buttons = buttons;
        // Parented to the box and not to the button row, so the inactive template is not among the
        // children the horizontal layout arranges.
        var template = UIFactory.Button("Operation", box.Transform, Vector2.Zero, new Vector2(140, 48), "", s_Control, 20);
        template.SceneObject.SetActive(false);
        info.itemTemplate = template.SceneObject;
        layer.SceneObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds the command list popup: a dimmed clickable sheet with a scrolling box over it, and
    /// the template for one command row. The input part is passed on to the row's component, which
    /// links a row to the command field's owner.
    /// </summary>
    private static ConsoleCommands BuildCommands(UIRect page, ConsoleInputPart input)
    {
        var layer = UIFactory.Stretch("Commands", page);
        var commands = layer.SceneObject.AddComponent<ConsoleCommands>();
        var collider = Fill("Collider", layer, s_Dim);
        ClickBinding.Bind(collider.SceneObject.AddComponent<UIButton>(), commands, nameof(ConsoleCommands.OnClickCollider));
        var view = UIFactory.ScrollView("Box", layer, Vector2.Zero, Vector2.Zero, s_Strip, 6);
        var rect = (UIRect)view.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // The box stops 72 units above the page's bottom, which leaves the command bar uncovered
        // by it with 8 to spare, and 240 below the top.
        rect.OffsetMin = new Vector2(24, CommandBarHeight + 8);
        rect.OffsetMax = new Vector2(-24, -240);
        commands.items = view.Content;
        var item = UIFactory.Button("CommandItem", rect, Vector2.Zero, new Vector2(400, 60), "", s_Control, 20);
        RemoveLabel(item);
        item.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = 60;
        var entry = item.SceneObject.AddComponent<ConsoleCommandItem>();
        entry.labelEN = Label("EN", item.Transform, "", 20, TextAlignment.UpperLeft, s_Text);
        // The insets split the 60-unit row in two: this label has the upper 24 units and the next
        // one the lower 24. At the template's width of 400 both end at 200, where the parameter
        // label begins; in a wider row the areas overlap, and only the alignment separates the
        // texts.
        Inset((UIRect)entry.labelEN.Transform, 10, 200, 6, 30);
        entry.lableCN = Label("CN", item.Transform, "", 18, TextAlignment.LowerLeft, new Color(0.7f, 0.75f, 0.85f, 1));
        Inset((UIRect)entry.lableCN.Transform, 10, 200, 30, 6);
        entry.labelParam = Label("Param", item.Transform, "", 18, TextAlignment.MiddleRight, new Color(0.6f, 0.85f, 0.6f, 1));
        Inset((UIRect)entry.labelParam.Transform, 200, 10, 0, 0);
        entry.consoleInputPart = input;
        item.SceneObject.SetActive(false);
        commands.itemTemplate = item.SceneObject;
        layer.SceneObject.SetActive(false);
        return commands;
    }

    // The factory's button comes with a label filling it; command rows have three labels of their own.
    private static void RemoveLabel(UIButton button)
    {
        // A button without a child named Label is left as it is. The removal is immediate, so the
        // old label is gone before the caller adds new ones.
        if (button.Transform.Find("Label") is { } label) PlatformObject.DestroyImmediate(label.SceneObject);
    }

    // ---- options page ----

    private static SceneObject BuildOptionsPage(UIRect items)
    {
        var page = UIFactory.Stretch("Options", items);
        var window = page.SceneObject.AddComponent<OptionWindow>();
        var view = UIFactory.ScrollView("Groups", page, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0), 10);
        var rect = (UIRect)view.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        // Lets the column set the height of each group instead of keeping the template's nominal
        // 100. The null-forgiving marks add no check: this throws if the factory's view has no
        // content or its content has no vertical layout.
        view.Content!.SceneObject.GetComponent<UIVerticalLayout>()!.ChildControlHeight = true;
        window.items = view.Content.SceneObject;

        var group = UIFactory.Image("Group", rect, Vector2.Zero, new Vector2(500, 100), s_Strip);
        var flow = group.SceneObject.AddComponent<FlowLayoutGroup>();
        flow.Spacing = 8;
        flow.Padding = UIPadding.All(10);
        var title = Label("Title", group.Transform, "", 22, TextAlignment.MiddleLeft, new Color(0.6f, 0.8f, 1f, 1));
        var titleSize = title.SceneObject.AddComponent<UILayoutElement>();
        // Far wider than the 500-unit group, so no widget fits beside the title in the flow and it
        // gets a line of its own.
        titleSize.PreferredWidth = 10000;
        titleSize.PreferredHeight = 32;
        group.SceneObject.AddComponent<GroupItem>().title = title;
        group.SceneObject.SetActive(false);
        window.groupItemTemplate = group.SceneObject;

        // Pairs each option type with an inactive prototype. The prototypes sit under the scroll
        // view beside its content, so they are not among the groups being laid out. A new option
        // type needs an entry here and a builder like those below.
        window.templates =
        [
            new() { type = OptionType.Label, template = LabelTemplate(rect) },
            new() { type = OptionType.Button, template = ButtonTemplate(rect) },
            new() { type = OptionType.Toggle, template = ToggleTemplate(rect) },
            new() { type = OptionType.Dropdown, template = DropdownTemplate(rect) },
            new() { type = OptionType.Input, template = InputTemplate(rect) },
            new() { type = OptionType.Slider, template = SliderTemplate(rect) },
            new() { type = OptionType.Image, template = ImageTemplate(rect) },
            new() { type = OptionType.RawImage, template = RawImageTemplate(rect) },
        ];
        return page.SceneObject;
    }

    /// <summary>
    /// Shared start of the option templates: makes an image if a background is given and a bare
    /// rectangle otherwise, repeats the size as preferred size for the flow layout, and adds the
    /// item component. The object is already inactive when returned, so callers add their children
    /// and further components to an inactive object.
    /// </summary>
    private static SceneObject Widget<T>(UIRect parent, string name, float width, float height, out T item, Color? background = null) where T : OptionItemBase, new()
    {
        SceneObject obj = background is { } color
            ? UIFactory.Image(name, parent, Vector2.Zero, new Vector2(width, height), color).SceneObject
            : UIFactory.Rect(name, parent, Vector2.Zero, new Vector2(width, height)).SceneObject;
        var element = obj.AddComponent<UILayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        item = obj.AddComponent<T>();
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject LabelTemplate(UIRect parent)
    {
        var obj = Widget<OptionLabel>(parent, "OptionLabel", 220, 36, out var item);
        item.label = Label("Label", obj.Transform, "", 20, TextAlignment.MiddleLeft, s_Text);
        return obj;
    }

    /// <summary>
    /// The button goes on the widget itself, so the whole background responds. GetComponent finds
    /// an image only because a background colour is passed to Widget; without one there would be
    /// none to use as the target visual.
    /// </summary>
    private static SceneObject ButtonTemplate(UIRect parent)
    {
        var obj = Widget<OptionButton>(parent, "OptionButton", 180, 44, out var item, s_Control);
        var button = obj.AddComponent<UIButton>();
        button.TargetVisual = obj.GetComponent<UIImage>();
        item.text = Label("Label", obj.Transform, "", 20, TextAlignment.MiddleCenter, s_Text);
        return obj;
    }

    private static SceneObject ToggleTemplate(UIRect parent)
    {
        var obj = Widget<OptionToggle>(parent, "OptionToggle", 220, 44, out var item);
        var box = UIFactory.Image("Box", obj.Transform, Vector2.Zero, Vector2.Zero, s_Field);
        Pin((UIRect)box.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(32, 32));
        var check = UIFactory.Image("Check", box.Transform, Vector2.Zero, new Vector2(20, 20), new Color(0.4f, 0.85f, 0.45f, 1));
        check.HitTarget = false;
        var toggle = obj.AddComponent<UIToggle>();
        toggle.TargetVisual = box;
        toggle.Graphic = check;
        // A hit anywhere on the row flips it.
        obj.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0);
        item.toggle = toggle;
        item.label = Label("Label", obj.Transform, "", 20, TextAlignment.MiddleLeft, s_Text);
        // The box takes 4 to 36 on the left, so starting the label at 44 leaves a gap of 8.
        Inset((UIRect)item.label.Transform, 44, 4, 0, 0);
        return obj;
    }

    /// <summary>
    /// Builds a closed dropdown: the widget shows the caption and arrow, while the list and the
    /// template for one choice are separate inactive children.
    /// </summary>
    private static SceneObject DropdownTemplate(UIRect parent)
    {
        var obj = Widget<OptionDropdown>(parent, "OptionDropdown", 220, 44, out var item, s_Field);
        var dropdown = obj.AddComponent<UIDropdown>();
        dropdown.TargetVisual = obj.GetComponent<UIImage>();
        dropdown.Caption = Label("Caption", obj.Transform, "", 20, TextAlignment.MiddleLeft, s_Text);
        Inset((UIRect)dropdown.Caption.Transform, 10, 30, 0, 0);
        var arrow = Label("Arrow", obj.Transform, "▼", 16, TextAlignment.MiddleRight, s_Text);
        Inset((UIRect)arrow.Transform, 0, 8, 0, 0);
        // The open list draws above the widgets that follow it.
        var list = UIFactory.Image("List", obj.Transform, Vector2.Zero, Vector2.Zero, s_Strip);
        var listRect = (UIRect)list.Transform;
        // Both anchors lie on the widget's bottom edge and the pivot is the list's top, so the
        // list is as wide as the widget and grows downwards. Its height of 0 is only a start; the
        // size fitter below sets it from the choices.
        listRect.AnchorMin = new Vector2(0, 0);
        listRect.AnchorMax = new Vector2(1, 0);
        listRect.Pivot = new Vector2(0.5f, 1);
        listRect.SizeDelta = new Vector2(0, 0);
        listRect.AnchoredPosition = Vector2.Zero;
        var listCanvas = list.SceneObject.AddComponent<UICanvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = SortingOrder + 1;
        var column = list.SceneObject.AddComponent<UIVerticalLayout>();
        // Choices keep their own height of 40, which the fitter adds up: three of them make a list
        // 120 high, before any spacing or padding.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        list.SceneObject.AddComponent<UISizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        // A child of the widget and not of the list, so the template adds nothing to the list's
        // fitted height.
        var choice = UIFactory.Button("Choice", obj.Transform, Vector2.Zero, new Vector2(220, 40), "", s_Control, 20);
        choice.SceneObject.SetActive(false);
        list.SceneObject.SetActive(false);
        dropdown.List = listRect;
        dropdown.ItemTemplate = choice;
        item.dropdown = dropdown;
        return obj;
    }

    private static SceneObject InputTemplate(UIRect parent)
    {
        var obj = Widget<OptionInput>(parent, "OptionInput", 240, 44, out var item, s_Field);
        var input = obj.AddComponent<UITextInput>();
        input.TextLabel = Label("Text", obj.Transform, "", 20, TextAlignment.MiddleLeft, s_Text);
        Inset((UIRect)input.TextLabel.Transform, 10, 10, 0, 0);
        item.input = input;
        return obj;
    }

    /// <summary>
    /// In the 300-unit widget the track runs from 4 to 204 and is 12 high (44 less 16 above and
    /// below), and the value text starts at 210. Widening either side means changing both insets.
    /// </summary>
    private static SceneObject SliderTemplate(UIRect parent)
    {
        var obj = Widget<OptionSlider>(parent, "OptionSlider", 300, 44, out var item);
        var track = UIFactory.Image("Track", obj.Transform, Vector2.Zero, Vector2.Zero, s_Field);
        var trackRect = (UIRect)track.Transform;
        Inset(trackRect, 4, 96, 16, 16);
        var fill = UIFactory.Image("Fill", trackRect, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.6f, 0.95f, 1));
        var fillRect = (UIRect)fill.Transform;
        Inset(fillRect, 0, 0, 0, 0);
        // The fill and the handle ignore the pointer, so presses on them reach the track, where
        // the UISlider sits.
        fill.HitTarget = false;
        var handle = UIFactory.Image("Handle", trackRect, Vector2.Zero, new Vector2(20, 28), s_Text);
        var handleRect = (UIRect)handle.Transform;
        handleRect.AnchorMin = new Vector2(0, 0.5f);
        handleRect.AnchorMax = new Vector2(0, 0.5f);
        handle.HitTarget = false;
        var slider = track.SceneObject.AddComponent<UISlider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        item.slider = slider;
        item.label = Label("Value", obj.Transform, "", 20, TextAlignment.MiddleRight, s_Text);
        Inset((UIRect)item.label.Transform, 210, 4, 0, 0);
        return obj;
    }

    private static SceneObject ImageTemplate(UIRect parent)
    {
        var obj = Widget<OptionImage>(parent, "OptionImage", 100, 100, out var item);
        // White leaves the colours of the shown picture untinted.
        item.image = Fill("Image", (UIRect)obj.Transform, Color.White);
        return obj;
    }

    private static SceneObject RawImageTemplate(UIRect parent)
    {
        var obj = Widget<OptionRawImage>(parent, "OptionRawImage", 100, 100, out var item);
        item.rawImage = UIFactory.Stretch("Image", obj.Transform).SceneObject.AddComponent<UITextureImage>();
        return obj;
    }

    // ---- minimised panel ----

    private static SceneObject BuildMiniCommandWindow(UIRect minimize)
    {
        var bar = Bar("MiniCommand", minimize, top: true, CommandBarHeight);
        Fill("Background", bar, s_Panel);
        var mini = bar.SceneObject.AddComponent<MiniCommandWindow>();
        // Two buttons of the default width 88 with a gap of 4 give 2 * 92 + 12 = 196; the buttons
        // reach 186 in from the right, so 10 units stay free.
        mini.inputCommand = Input(bar, "Command", "command", 6, -(2 * 92 + 12));
        ClickBinding.Bind(BarButton(bar, "Enter", "Enter", 1), mini, nameof(ConsoleInputPart.OnClickEnter));
        ClickBinding.Bind(BarButton(bar, "Maximize", "Max", 0), mini, nameof(MiniCommandWindow.OnClickMaximize));
        return bar.SceneObject;
    }

    // ---- small builders ----

    private static UIImage Fill(string name, UIRect parent, Color color)
    {
        var image = UIFactory.Stretch(name, parent).SceneObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The label fills its parent until the caller narrows it with Inset. It never takes the
    /// pointer, so clicks on the text go to the button or field underneath.
    /// </summary>
    private static UILabel Label(string name, Transform parent, string text, int size, TextAlignment alignment, Color color)
    {
        var label = UIFactory.Stretch(name, parent).SceneObject.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.HitTarget = false;
        return label;
    }

    /// <summary>A full-width bar pinned to the top or bottom of <paramref name="parent"/>.</summary>
    private static UIRect Bar(string name, UIRect parent, bool top, float height)
    {
        var bar = UIFactory.Rect(name, parent, Vector2.Zero, Vector2.Zero);
        // Serves as both anchor and pivot, so a top bar hangs down from the top edge and a bottom
        // bar stands on the lower one. As both Y anchors are equal, SizeDelta.Y is the bar's real
        // height, which BarButton relies on.
        float y = top ? 1 : 0;
        bar.AnchorMin = new Vector2(0, y);
        bar.AnchorMax = new Vector2(1, y);
        bar.Pivot = new Vector2(0.5f, y);
        bar.SizeDelta = new Vector2(0, height);
        bar.AnchoredPosition = Vector2.Zero;
        return bar;
    }

    /// <summary>A square-ish button at the right end of a bar, <paramref name="slot"/> places from the right.</summary>
    private static UIButton BarButton(UIRect bar, string name, string text, int slot, float width = 88)
    {
        var button = UIFactory.Button(name, bar, Vector2.Zero, Vector2.Zero, text, s_Control, 20);
        // Leaves 6 units above and below: 52 in the 64-unit command bar, 40 in a 52-unit row.
        float height = bar.SizeDelta.Y - 12;
        // Each slot moves left by the button's own width plus 4, so buttons sharing a bar need the
        // same width to line up. At width 76, slot 0 ends 6 units from the right edge and slot 1
        // ends 86 from it.
        Pin((UIRect)button.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6 - slot * (width + 4), 0), new Vector2(width, height));
        return button;
    }

    /// <summary>A text field across a bar from <paramref name="left"/> to <paramref name="right"/> (negative: from the right edge).</summary>
    private static UITextInput Input(UIRect bar, string name, string placeholder, float left, float right)
    {
        var image = UIFactory.Image(name, bar, Vector2.Zero, Vector2.Zero, s_Field);
        var rect = (UIRect)image.Transform;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 1);
        rect.OffsetMin = new Vector2(left, 6);
        // The right value is used as it stands, so callers pass a negative number to stay inside
        // the bar, whereas Inset takes positive distances and negates them.
        rect.OffsetMax = new Vector2(right, -6);
        var input = image.SceneObject.AddComponent<UITextInput>();
        input.TextLabel = Label("Text", rect, "", 20, TextAlignment.MiddleLeft, s_Text);
        input.TextLabel.Wrap = false;
        Inset((UIRect)input.TextLabel.Transform, 10, 10, 0, 0);
        var hint = Label("Placeholder", rect, placeholder, 20, TextAlignment.MiddleLeft, new Color(0.55f, 0.58f, 0.65f, 1));
        // The same insets as the text label, so the hint appears exactly where typed text will
        // begin.
        Inset((UIRect)hint.Transform, 10, 10, 0, 0);
        input.Placeholder = hint;
        return input;
    }

    /// <summary>
    /// Builds a vertical scroll view by hand: a faint background with the scroll component, a
    /// clipping viewport in it, and the content in that. The content is returned through the out
    /// parameter so the caller can add its own layout group.
    /// </summary>
    private static UIScrollView ScrollArea(string name, UIRect page, float top, float bottom, out UIRect content)
    {
        var background = UIFactory.Image(name, page, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.1f));
        var rect = (UIRect)background.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(0, bottom);
        rect.OffsetMax = new Vector2(0, -top);
        var scroll = background.SceneObject.AddComponent<UIScrollView>();
        scroll.Horizontal = false;
        var viewport = UIFactory.Stretch("Viewport", rect);
        viewport.SceneObject.AddComponent<UIClip>();
        content = UIFactory.Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        // The content spans the viewport's width and is held by its top edge, so it grows
        // downwards as the fitter raises its height from 0.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<UISizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// Builds a tab that controls one page. Slots count down from the top in steps of 64 (56 high,
    /// 8 between), so slot 0 starts 10 below the top and slot 1 starts 74 below.
    /// </summary>
    private static void Tab(UIRect tabs, string name, int slot, SceneObject page, OrvexToggleGroup group, bool on)
    {
        var image = UIFactory.Image(name, tabs, Vector2.Zero, Vector2.Zero, s_Control);
        Pin((UIRect)image.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10 - slot * 64), new Vector2(OrvexDebuggerWindow.TabWidth - 16, 56));
        Label("Label", image.Transform, name, 22, TextAlignment.MiddleCenter, s_Text);
        var toggle = image.SceneObject.AddComponent<OrvexToggle>();
        toggle.activeSceneObjects = [page];
        toggle.activeColor = new Color(0.3f, 0.45f, 0.75f, 1);
        toggle.deactiveColor = s_Control;
        toggle.group = group;
        // Comes last, when the page, colours and group are all assigned, so the starting state is
        // set on a complete toggle.
        toggle.Set(on, false);
    }

    /// <summary>
    /// Mirrors Tab from the other end: slots count upwards from the strip's bottom, at 10 and 74,
    /// so Minimize in slot 1 stands above Close in slot 0.
    /// </summary>
    private static UIButton StripButton(UIRect tabs, string name, string text, int slot)
    {
        var button = UIFactory.Button(name, tabs, Vector2.Zero, Vector2.Zero, text, s_Control, 22);
        Pin((UIRect)button.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10 + slot * 64), new Vector2(OrvexDebuggerWindow.TabWidth - 16, 56));
        return button;
    }

    /// <summary>Anchors both corners at <paramref name="anchor"/>, with the pivot, position and size given.</summary>
    private static void Pin(UIRect rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the actual size and the position is the
        // distance from that point to the pivot. The anchors go first because the other values are
        // measured from them.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    /// <summary>Stretches the rectangle over its parent less the given insets.</summary>
    private static void Inset(UIRect rect, float left, float right, float top, float bottom)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(left, bottom);
        // The upper-right offset is measured from the parent's upper-right corner, so insets turn
        // negative here. Insets of 24, 24, 120, 120 give offsets (24, 120) and (-24, -120).
        rect.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// Draws a filled circle with a soft edge into a new 16 x 16 texture and wraps it in a sprite.
    /// Each call makes its own texture, so it suits one-time setup and not per-row use.
    /// </summary>
    private static Sprite Dot(Color color)
    {
        const int size = 16;
        var texture = new Texture2D(size, size) { Name = "console-dot" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The added half measures from the pixel's centre, which keeps the circle
                // symmetric although the texture has an even size.
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                // Opacity is the radius of 8 less the distance, held to 0..1, so only the last
                // unit at the rim fades. Pixel (8, 8) is 0.71 from the middle and gets 1; (0, 8)
                // is about 7.52 away and gets 0.48; corner (0, 0) is 10.6 away and gets 0.
                float alpha = Math.Clamp(size / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, color with { A = color.A * alpha });
            }
        // Called once after the loop, so all pixel writes are committed together before the sprite
        // is made from the texture.
        texture.Apply();
        return Sprite.Create(texture);
    }
}
