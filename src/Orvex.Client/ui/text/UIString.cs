using System.Globalization;
using Orvex;
using Orvex.Runtime;
using Platform;
using Platform.RichText;
using Platform.UI;

/// <summary>
/// Puts the localised text of an id (or of a short key mapped to an id) into the text of its object,
/// optionally formatted with arguments. The table of texts belongs to the scripts, which supply it
/// through <see cref="GetAllUIStringValues"/> at its first use; <see cref="ResetUIStringValues"/> makes the
/// next use ask again (after a language change). An id missing from the table shows as itself.
/// </summary>
public class UIString : Behaviour
{
    /// <summary>The text table, by text id; null until first use.</summary>
    public static Dictionary<string, string>? uiStringValues;

    /// <summary>Supplies the table of texts (a script map keyed by text id); null before the script host exists.</summary>
    public static Func<ScriptMap?>? GetAllUIStringValues;

    public bool setOnStart = true;
    public string stringID = "";
    public UIStringValue[]? stringIds;

    /// <summary>-1 not yet looked for, 0 none, 1 a rich text, 2 a label.</summary>
    public int mTextType = -1;
    public UIRichText? mTmpText;
    public UILabel? mText;

    /// <summary>Makes the table ready: asks the supplier once, until the next reset. A missing supplier or map leaves it empty.</summary>
    public static void InitUIStringValues()
    {
        if (uiStringValues is not null) return;
        var table = uiStringValues = new Dictionary<string, string>(StringComparer.Ordinal);
        var map = GetAllUIStringValues?.Invoke();
        if (map is null) return;
        foreach (var (key, value) in map)
        {
            if (key is not string id) continue;
            try
            {
                table[id] = value.GetValue("Content", map.script).ToString();
            }
            catch (ExecutionException e)
            {
                logger.error("UIString: text " + id + " has no Content : " + e.Message);
            }
        }
    }

    /// <summary>Forgets the table, so that the next use asks the scripts again.</summary>
    public static void ResetUIStringValues() => uiStringValues = null;

    /// <summary>The object's text ("" without a text component).</summary>
    public string text
    {
        get
        {
            CacheText();
            return mTextType switch
            {
                1 => mTmpText!.Text,
                2 => mText!.Text,
                _ => "",
            };
        }
        set
        {
            CacheText();
            if (mTextType == 1) mTmpText!.Text = value ?? "";
            else if (mTextType == 2) mText!.Text = value ?? "";
        }
    }

    /// <summary>Shows the table's text of the id, or the id itself when the table has none.</summary>
    public string id
    {
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            InitUIStringValues();
            text = uiStringValues!.TryGetValue(value, out var entry) ? entry : value;
        }
    }

    /// <summary>Shows the text of the key's id, or "key : " and the key when no pair has that key.</summary>
    public string key
    {
        set
        {
            if (string.IsNullOrEmpty(value) || stringIds is null) return;
            var pair = Find(value);
            if (pair is not null) id = pair.id;
            else text = "key : " + value;
        }
    }

    public string GetID(string key) => Find(key)?.id ?? "";

    private UIStringValue? Find(string key)
    {
        if (stringIds is null) return null;
        foreach (var pair in stringIds)
            if (pair is not null && pair.key == key) return pair;
        return null;
    }

    /// <summary>The table's text of <see cref="stringID"/> formatted with <paramref name="args"/> ({0}, {1} ...).</summary>
    public void SetText(params object?[]? args)
    {
        InitUIStringValues();
        if (string.IsNullOrEmpty(stringID) || !uiStringValues!.TryGetValue(stringID, out var entry))
        {
            text = stringID;
            return;
        }
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, entry, args ?? []);
        }
        catch (FormatException)
        {
            text = stringID;
            logger.error(string.Format("UIString.SetText文本格式化错误:{0} - {1} , Number:{2}", stringID, entry, args?.Length ?? 0));
        }
    }

    /// <summary>The table's text of <paramref name="value"/> formatted; on a formatting error the unformatted text.</summary>
    public void SetID(string value, params object?[]? args)
    {
        InitUIStringValues();
        if (string.IsNullOrEmpty(value) || !uiStringValues!.TryGetValue(value, out var entry))
        {
            text = value;
            return;
        }
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, entry, args ?? []);
        }
        catch (FormatException)
        {
            text = entry;
            logger.error(string.Format("UIString.SetID文本格式化错误:{0} - {1} , Number:{2}", value, entry, args?.Length ?? 0));
        }
    }

    public void SetKey(string value, params object?[]? args)
    {
        var pair = Find(value);
        if (pair is not null) SetID(pair.id, args);
        else text = "Key : " + value;
    }

    /// <summary>Finds the text component once; without one it says so once and stays silent afterwards.</summary>
    public void CacheText()
    {
        if (mTextType != -1) return;
        mTextType = 0;
        if (SceneObject.GetComponent<UIRichText>() is { } rich)
        {
            mTmpText = rich;
            mTextType = 1;
        }
        else if (SceneObject.GetComponent<UILabel>() is { } label)
        {
            mText = label;
            mTextType = 2;
        }
        else
        {
            logger.error("找不到Text组件 : " + SceneObject.Name);
        }
    }

    protected override void OnCreate()
    {
        if (setOnStart && mTextType == -1) id = stringID;
    }
}
