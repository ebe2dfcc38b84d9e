using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Race;

/// <summary>The race manager: where race components find the player's car, the effects' shared objects and the tuning.</summary>
public sealed class GameManager : Component
{
    /// <summary>The manager of the current race; set when it starts, so it may still be the previous race's before.</summary>
    public static GameManager? manager;
    /// <summary>The skid-mark builder of the current race scene, or none.</summary>
    public static skidmarks? skidController;
    /// <summary>The race is over: the player's controls stop driving the car.</summary>
    public static bool isEnded;

    /// <summary>The drift-smoke template every car's smoke emitter copies; none for the built-in smoke.</summary>
    public SceneObject? Smoke;
    public Material skidmat = null!;
    public CameraFollow? cam;
    public CarController carController = null!;
    /// <summary>The opponents' cars by bot number; all three entries stay empty in a solo race.</summary>
    public CarController[] botControll = new CarController[3];
    public EngineSounds[] engineSounds = Array.Empty<EngineSounds>();
    /// <summary>Smoothing fraction of the on-screen pedal and steer buttons, per frame.</summary>
    public float BUTTONGRAVITY = 0.25f;

    protected override void OnCreate()
    {
        isEnded = false;
        skidController = GetComponent<skidmarks>();
    }

    protected override void OnStart()
    {
        manager = this;
        skidController = GetComponent<skidmarks>();
        engineSounds = Scene.FindAll<EngineSounds>().ToArray();
    }

    public void MuteSounds()
    {
        foreach (var sounds in engineSounds) sounds.MuteSounds();
    }

    public void UnMuteSounds()
    {
        foreach (var sounds in engineSounds) sounds.UnMuteSounds();
    }
}
