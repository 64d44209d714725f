/*
 * Sums per-frame rates in OnUpdate until the interval runs out, then stores their mean in fps,
 * which OnGui draws until the next is ready.
 */
using System.Globalization;
using Platform;
using Platform.Rendering;

/// <summary>The frame-rate display on "__FPS": the mean rate over each half second, drawn at the top left while active.</summary>
public sealed class FPS : Behaviour
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public float fps;

    private static readonly GuiStyle s_Black = new() { FontSize = 25, TextColor = Color.Black };
    private static readonly GuiStyle s_White = new() { FontSize = 25, TextColor = Color.White };

    protected override void OnStart() => timeleft = updateInterval;

    protected override void OnUpdate()
    {
        timeleft -= Timing.DeltaTime;
        accum += Timing.TimeScale / Timing.DeltaTime;
        frames++;
        if (timeleft > 0f) return;
        // Averages rates, not frames over time: at time scale 1, two frames of 0.01 s and 0.03 s
        // give (100 + 33.3) / 2 = 66.7, not 50.
        fps = accum / frames;
        timeleft = updateInterval;
        accum = 0f;
        frames = 0;
    }

    protected override void OnGui()
    {
        var text = "FPS:" + fps.ToString("f2", CultureInfo.InvariantCulture);
        // Drawn first and 2 units lower right, so the white text lands on top.
        Gui.Label(new Rect(12, 12, 500, 500), text, s_Black);
        Gui.Label(new Rect(10, 10, 500, 500), text, s_White);
    }
}
