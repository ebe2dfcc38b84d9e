using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Effects;

/// <summary>
/// A car's engine and tyre sounds, on the car's sound object. Every fixed step it voices the controller: the
/// engine loop's pitch and volume follow the engine speed, the skid loop runs while a drift is pending or the
/// wheels spin at a standing start, and the backfire and turbo answer the limiter, gear changes and the
/// controller's one-shot requests. The audio sources sit on the sound object's children: engine, backfire,
/// skid, then turbo.
/// </summary>
public sealed class EngineSounds : Component
{
    public bool allowTurbo = true;
    /// <summary>Tyre noise from speed alone, for cars off the tarmac.</summary>
    public bool isOffRoad;
    public AudioSource engineSounds = null!;
    public AudioSource backfireSound = null!;
    public AudioSource skidSound = null!;
    public AudioSource? turboSound;
    /// <summary>Engine pitch at engine speed 0.</summary>
    public float startPitch;
    /// <summary>Engine pitch at engine speed 11; linear in between.</summary>
    public float endPitch;
    /// <summary>Pitch per unit of engine speed, worked out at start.</summary>
    public float factor;
    /// <summary>The on-road rule has started the skid sound and not yet stopped it.</summary>
    public bool isSkidOn;
    public CarController carController = null!;

    protected override void OnStart()
    {
        // Sound object → driven object → car root; the controller is on the root's child 1.
        var root = Transform.Parent!.Parent!;
        carController = root.GetChild(1).Owner.GetComponent<CarController>()!;
        engineSounds = ChildSource(0);
        backfireSound = ChildSource(1);
        skidSound = ChildSource(2);
        if (allowTurbo) turboSound = ChildSource(3);
        factor = (endPitch - startPitch) / 11f;
    }

    protected override void OnFixedStep()
    {
        var car = carController;
        Skid(car);

        engineSounds.Pitch = startPitch + car.currentRPM * factor;
        engineSounds.Volume = car.isGasGoingUp ? car.currentRPM * 0.1f
            : car.speed > 10f ? car.currentRPM * 0.1f / 2.5f
            : 0.0001f;

        if (car.isRiving && car.allowRev)
        {
            if (car.currentRPM > 0.78f) engineSounds.Pitch += Random.Range(0.01f, 0.07f);
            if (!backfireSound.IsPlaying) backfireSound.Play();
        }

        if (car.isGearSound)
        {
            if (!backfireSound.IsPlaying) backfireSound.Play();
            car.isGearSound = false;
        }

        if (car.currentRPM >= 8.8f && !backfireSound.IsPlaying) backfireSound.Play();

        if (allowTurbo && car.isTurboSound)
        {
            turboSound!.Play();
            car.isTurboSound = false;
        }
    }

    private void Skid(CarController car)
    {
        if (isOffRoad)
        {
            if (car.speed > 1f)
            {
                skidSound.Volume = car.speed / 100f;
                if (!skidSound.IsPlaying) skidSound.Play();
            }
            else skidSound.Stop();
            return;
        }

        var standingStart = car.currentGear == 1 && !car.isReverse && car.currentRPM < 5f && car.isGasGoingUp;
        // Not the negation of a standing start: at exactly 5 neither rule acts.
        var noWheelSpin = car.currentGear != 1 || car.isReverse || car.currentRPM > 5f || !car.isGasGoingUp;
        if ((car.tempDrift > 0f || standingStart) && !isSkidOn)
        {
            isSkidOn = true;
            skidSound.Play();
        }
        else if (car.tempDrift == 0f && noWheelSpin && isSkidOn)
        {
            isSkidOn = false;
            skidSound.Stop();
        }
    }

    public void MuteSounds() => SetMute(true);

    public void UnMuteSounds() => SetMute(false);

    private void SetMute(bool mute)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var source = Transform.GetChild(i).Owner.GetComponent<AudioSource>();
            if (source is not null) source.Mute = mute;
        }
    }

    private AudioSource ChildSource(int index) => Transform.GetChild(index).Owner.GetComponent<AudioSource>()!;
}
