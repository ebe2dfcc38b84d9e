using Countersteer.Engine;
using Countersteer.Engine.Audio;

namespace Countersteer.Game.Content;

/// <summary>Pitches a car's looping engine hum with its speed and lets the skid hiss swell with the slide.</summary>
public sealed class ShowcaseEngineSound : Component
{
    public ShowcaseCarMover Car = null!;
    public AudioSource Hum = null!;
    public AudioSource? Skid;

    protected override void OnFrame()
    {
        var revs = Maths.Clamp01(Car.Speed / 30f) * (1f - 0.3f * Car.SlideAmount) + 0.35f * Car.SlideAmount;
        Hum.Pitch = 0.7f + 1.1f * revs;
        Hum.Volume = 0.35f + 0.3f * revs;
        if (Skid is null) return;
        Skid.Volume = Maths.Clamp01((Car.SlideAmount - 0.25f) * 1.5f) * 0.5f;
        if (Skid.Volume > 0.01f && !Skid.IsPlaying) Skid.Play();
        else if (Skid.Volume <= 0.01f && Skid.IsPlaying) Skid.Stop();
    }
}
