/*
 * Small behaviours that tests attach to objects to see which hooks the platform calls, how often
 * and in what order. Recorder writes to one static log shared by all its instances, so a test must
 * clear it before comparing.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives to a shared log, as "name:Hook".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = [];

    /// <summary>
    /// Read at each hook, so a change made after AddComponent affects only later entries.
    /// </summary>
    public string Tag = "r";

    private void Add(string hook) => Log.Add($"{Tag}:{hook}");

    protected override void OnCreate() => Add("Create");
    protected override void OnEnable() => Add("Enable");
    protected override void OnStart() => Add("Start");
    protected override void OnUpdate() => Add("Update");
    protected override void OnFixedUpdate() => Add("Fixed");
    protected override void OnLateUpdate() => Add("Late");
    protected override void OnGui() => Add("Gui");
    protected override void OnDisable() => Add("Disable");
    protected override void OnDestroy() => Add("Destroy");
    protected override void OnPause(bool paused) => Add(paused ? "Pause" : "Resume");
    protected override void OnFocus(bool focused) => Add(focused ? "Focus" : "Blur");
}

/// <summary>Overrides nothing: must never be put in a per-frame list.</summary>
public sealed class Quiet : Behaviour { }

/// <summary>
/// Counts its updates; the reference and the list give the cloning test something to remap and to
/// duplicate.
/// </summary>
public sealed class Counter : Behaviour
{
    public int Updates;
    public Counter? Other;
    public List<int> Numbers = [];
    protected override void OnUpdate() => Updates++;
}
