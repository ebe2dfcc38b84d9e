using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Effects;

/// <summary>Shows the frame rate, averaged over each <see cref="updateInterval"/> seconds, as a whole number.</summary>
public sealed class fps : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public float fpsF;
    public Text text = null!;

    protected override void OnStart() => timeleft = updateInterval;

    protected override void OnFrame()
    {
        // A frozen game has frames of no length: counting them would divide by zero and spoil the next reading.
        if (Time.DeltaTime <= 0f) return;
        timeleft -= Time.DeltaTime;
        accum += Time.Scale / Time.DeltaTime;
        frames++;
        if (timeleft > 0f) return;
        fpsF = accum / frames;
        text.SetNumber((int)fpsF);
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
