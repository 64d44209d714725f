using Orvex.Runtime;
using Platform;

/// <summary>
/// The component that shows a localised text on its object. So far only the supplier of the text
/// table is here; the script host installs it when it is constructed.
/// </summary>
public class UIString : Behaviour
{
    /// <summary>Supplies the table of texts (a script map keyed by text id); null before the script host exists.</summary>
    public static Func<ScriptMap?>? GetAllUIStringValues;
}
