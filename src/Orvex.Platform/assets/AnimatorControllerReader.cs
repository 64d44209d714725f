/*
 * Turns untrusted-shape JSON into a controller in two steps that must run in order. Parse walks
 * the whole document, throws InvalidDataException at the first wrong member and returns a copy
 * that outlives the parser. Build walks the same members again, fills in defaults and creates the
 * layers, states, behaviours and transitions. Both go through the same small readers (List, Text,
 * Number, Flag, EnumOf); Parse calls them for their checks, while Build uses their values and
 * relies on required names being there.
 */
using System.Text.Json;
using Platform.Animation;

namespace Platform.Assets;

/// <summary>
/// Reads an animator controller from our JSON, checking its shape and bounds:
/// <code>
/// { "parameters": [ { "name": "hit", "kind": "Trigger", "default": 0 } ],
///   "layers": [ { "name": "Base Layer", "default": "idle", "weight": 1,
///     "states": [ { "name": "idle", "clip": "idle", "length": 2, "loop": true, "speed": 1, "speedParameter": "s",
///       "behaviours": [ { "type": "SomeBehaviour", "fields": { "m_TriggerTime": 0.5 } } ],
///       "transitions": [ { "to": "shake", "exitTime": 0.9, "duration": 0.1, "fixedDuration": true, "offset": 0,
///                          "conditions": [ { "parameter": "hit", "mode": "If", "threshold": 0 } ] } ] } ],
///     "anyState": [ { "to": "shake", "canTransitionToSelf": false, "conditions": [ ... ] } ] } ] }
/// </code>
/// A state's clip is a clip of that name and length (a skeleton driven by the animator plays the
/// skeleton animation of that name); behaviours are made from registered types and get their fields
/// as a template's components do.
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>
    /// 4194304 bytes, compared before any parsing is done.
    /// </summary>
    public const int MaxBytes = 4 << 20;
    public const int MaxLayers = 64;
    /// <summary>
    /// Holds for a single layer's list and also for the sum over all layers.
    /// </summary>
    public const int MaxStates = 4096;
    public const int MaxParameters = 1024;
    /// <summary>
    /// Applies separately to each list of behaviours, transitions, any-state transitions and
    /// conditions.
    /// </summary>
    public const int MaxListLength = 256;
    /// <summary>
    /// Follows the depth limit for field values, because behaviour fields lie inside the
    /// controller's own nesting. Deeper input fails in the parser and comes out as
    /// InvalidDataException.
    /// </summary>
    private const int MaxJsonDepth = 2 * SerializedFields.MaxDepth + 16;

    /// <summary>A detached copy of the checked document.</summary>
    public static JsonElement Parse(ReadOnlyMemory<byte> json)
    {
        if (json.Length > MaxBytes) throw new InvalidDataException($"The animator controller is larger than {MaxBytes} bytes.");
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                MaxDepth = MaxJsonDepth,
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The animator controller is not a JSON object.");
            var parameters = List(root, "parameters", MaxParameters, "the controller");
            foreach (var p in parameters)
            {
                // The results are dropped here and below; the calls are made for the exceptions
                // they throw.
                Text(p, "name", "a parameter", required: true);
                EnumOf<AnimatorParameterKind>(p, "kind", "a parameter");
                Number(p, "default", "a parameter");
            }
            var layers = List(root, "layers", MaxLayers, "the controller");
            int states = 0;
            foreach (var layer in layers)
            {
                Text(layer, "name", "a layer", required: true);
                Text(layer, "default", "a layer");
                Number(layer, "weight", "a layer");
                foreach (var state in List(layer, "states", MaxStates, "a layer"))
                {
                    // List limits one layer, this count limits them all: two layers of 3000 states
                    // each pass List, but the 4097th state stops the reading.
                    if (++states > MaxStates) throw new InvalidDataException($"The animator controller has more than {MaxStates} states.");
                    Text(state, "name", "a state", required: true);
                    Text(state, "clip", "a state");
                    Text(state, "speedParameter", "a state");
                    Number(state, "length", "a state");
                    Number(state, "speed", "a state");
                    Flag(state, "loop", "a state");
                    foreach (var b in List(state, "behaviours", MaxListLength, "a state"))
                    {
                        Text(b, "type", "a behaviour", required: true);
                        // Unlike the other optional members, "fields" may not be null: it is
                        // either left out or an object.
                        if (b.TryGetProperty("fields", out var f) && f.ValueKind != JsonValueKind.Object)
                            throw new InvalidDataException("The \"fields\" of a behaviour is not a JSON object.");
                    }
                    foreach (var t in List(state, "transitions", MaxListLength, "a state")) CheckTransition(t);
                }
                foreach (var t in List(layer, "anyState", MaxListLength, "a layer")) CheckTransition(t);
            }
            // The clone has its own memory; elements of the parsed document can no longer be used
            // once it is disposed at the end of this block.
            return root.Clone();
        }
        catch (JsonException e)
        {
            // Gives callers one exception type for bad syntax and bad content; the
            // InvalidDataExceptions thrown above pass through unchanged.
            throw new InvalidDataException("The animator controller is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Checks form only. Whether "to" names a state or "parameter" a declared parameter is not
    /// looked at; the animator treats a condition on an unknown parameter as not met.
    /// </summary>
    private static void CheckTransition(JsonElement t)
    {
        Text(t, "to", "a transition", required: true);
        Number(t, "exitTime", "a transition");
        Number(t, "duration", "a transition");
        Number(t, "offset", "a transition");
        Flag(t, "fixedDuration", "a transition");
        Flag(t, "canTransitionToSelf", "a transition");
        foreach (var c in List(t, "conditions", MaxListLength, "a transition"))
        {
            Text(c, "parameter", "a condition", required: true);
            EnumOf<AnimatorConditionMode>(c, "mode", "a condition");
            Number(c, "threshold", "a condition");
        }
    }

    /// <summary>
    /// Makes the controller of a checked document. <paramref name="resolve"/> finds the assets that
    /// behaviour fields refer to; unknown behaviour types and fields are reported and left out.
    /// </summary>
    internal static AnimatorController Build(JsonElement root, string name, SerializedFields.Resolver resolve, Action<string> warn)
    {
        // Expects an element returned by Parse: the required names are read without a null check,
        // and the empty descriptions would make poor error messages.
        var controller = new AnimatorController(name);
        foreach (var p in List(root, "parameters", MaxParameters, ""))
        {
            var kind = EnumOf<AnimatorParameterKind>(p, "kind", "") ?? AnimatorParameterKind.Float;
            controller.AddParameter(Text(p, "name", "")!, kind, Number(p, "default", "") ?? 0f);
        }
        foreach (var l in List(root, "layers", MaxLayers, ""))
        {
            var layer = controller.AddLayer(Text(l, "name", "")!);
            // May be null, in which case the animator starts the layer in its first state.
            layer.DefaultState = Text(l, "default", "");
            // Brought into the range 0 to 1, so a weight of 1.5 becomes 1; a missing weight means
            // full.
            layer.DefaultWeight = Math.Clamp(Number(l, "weight", "") ?? 1f, 0f, 1f);
            foreach (var s in List(l, "states", MaxStates, ""))
            {
                var stateName = Text(s, "name", "")!;
                // Each state gets a clip, named after the state if none is given, with a length of
                // 1 and no looping as defaults.
                var clip = new AnimationClip(Text(s, "clip", "") ?? stateName)
                {
                    Length = Number(s, "length", "") ?? 1f,
                    IsLooping = Flag(s, "loop", "") ?? false,
                };
                var state = layer.AddState(stateName, clip);
                state.Speed = Number(s, "speed", "") ?? 1f;
                state.SpeedParameter = Text(s, "speedParameter", "");
                foreach (var b in List(s, "behaviours", MaxListLength, ""))
                {
                    var typeName = Text(b, "type", "")!;
                    var type = StateBehaviourTypes.Find(typeName);
                    if (type is null)
                    {
                        warn($"{name}: the state behaviour type \"{typeName}\" of the state \"{stateName}\" is not registered; left out");
                        // Leaves out this behaviour alone; the state and its other behaviours are
                        // still built.
                        continue;
                    }
                    // Register accepts only concrete StateBehaviour types with a public
                    // parameterless constructor, which is what this creation and cast depend on.
                    var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
                    if (b.TryGetProperty("fields", out var fields))
                        SerializedFields.Apply(behaviour, fields, resolve, warn, $"{name}.{stateName}.{typeName}");
                    // This instance is the template that each StateAnimator copies when it binds
                    // the controller.
                    state.Behaviours.Add(behaviour);
                }
                foreach (var t in List(s, "transitions", MaxListLength, "")) state.Transitions.Add(Transition(t));
            }
            foreach (var t in List(l, "anyState", MaxListLength, "")) layer.AnyStateTransitions.Add(Transition(t));
        }
        return controller;
    }

    private static AnimatorTransition Transition(JsonElement t)
    {
        var transition = new AnimatorTransition(Text(t, "to", "")!);
        // The presence of the member turns the exit time on, so an "exitTime" of 0 is not the same
        // as none. Without it, a transition needs at least one condition to be taken.
        if (Number(t, "exitTime", "") is { } exit)
        {
            transition.HasExitTime = true;
            transition.ExitTime = exit;
        }
        // A negative duration counts as 0, which the animator finishes in the update that starts
        // it.
        transition.Duration = Math.Max(0f, Number(t, "duration", "") ?? 0f);
        // Durations are in seconds unless the document says false; they are then shares of the
        // length of the state being left.
        transition.FixedDuration = Flag(t, "fixedDuration", "") ?? true;
        transition.Offset = Number(t, "offset", "") ?? 0f;
        transition.CanTransitionToSelf = Flag(t, "canTransitionToSelf", "") ?? false;
        // A condition that gives only a parameter gets the mode If with threshold 0, so it holds
        // while the value is not 0.
        foreach (var c in List(t, "conditions", MaxListLength, ""))
            transition.When(Text(c, "parameter", "")!, EnumOf<AnimatorConditionMode>(c, "mode", "") ?? AnimatorConditionMode.If, Number(c, "threshold", "") ?? 0f);
        return transition;
    }

    private static JsonElement.ArrayEnumerator List(JsonElement owner, string member, int max, string what)
    {
        // A missing or null list gives the default enumerator, which yields nothing, so callers
        // can loop without a check.
        if (!owner.TryGetProperty(member, out var list) || list.ValueKind == JsonValueKind.Null) return default;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"The \"{member}\" of {what} is not a list.");
        if (list.GetArrayLength() > max) throw new InvalidDataException($"The \"{member}\" of {what} has more than {max} entries.");
        // Checks all entries before the caller sees the first one, since looking up a property on
        // anything but an object would throw InvalidOperationException.
        foreach (var item in list.EnumerateArray())
            if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"An entry of the \"{member}\" of {what} is not a JSON object.");
        return list.EnumerateArray();
    }

    /// <summary>
    /// Missing and null both count as absent. A required text must also be non-empty, while an
    /// optional one may be "" and is returned as such.
    /// </summary>
    private static string? Text(JsonElement owner, string member, string what, bool required = false)
    {
        if (!owner.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) throw new InvalidDataException($"{Capital(what)} has no \"{member}\".");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || (required && v.GetString()!.Length == 0))
            throw new InvalidDataException($"The \"{member}\" of {what} is not a text.");
        return v.GetString();
    }

    private static float? Number(JsonElement owner, string member, string what)
    {
        if (!owner.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // The finite check catches numbers too large for a float: 1e39 can be read as infinity and
        // is refused here.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var n) || !float.IsFinite(n))
            throw new InvalidDataException($"The \"{member}\" of {what} is not a finite number.");
        return n;
    }

    private static bool? Flag(JsonElement owner, string member, string what)
    {
        if (!owner.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // Only the JSON literals count; the text "true" and the number 1 are refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InvalidDataException($"The \"{member}\" of {what} is not true or false.");
        return v.GetBoolean();
    }

    private static T? EnumOf<T>(JsonElement owner, string member, string what) where T : struct, Enum
    {
        var text = Text(owner, member, what);
        if (text is null) return null;
        // Case is ignored, so "trigger" works. TryParse would also take "1" as a numeric value,
        // which the test of the first character refuses. An empty text already fails in TryParse,
        // so text[0] is not reached for it.
        if (!Enum.TryParse<T>(text, true, out var value) || !Enum.IsDefined(value) || char.IsDigit(text[0]) || text[0] == '-')
            throw new InvalidDataException($"The \"{member}\" of {what} is not one of {string.Join(", ", Enum.GetNames<T>())}.");
        return value;
    }

    /// <summary>
    /// Makes a description fit the start of a sentence, "a layer" becoming "A layer"; the empty one
    /// that Build passes is returned as it is.
    /// </summary>
    private static string Capital(string what) => what.Length == 0 ? what : char.ToUpperInvariant(what[0]) + what[1..];
}
