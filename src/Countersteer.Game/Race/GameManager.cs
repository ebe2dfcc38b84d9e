using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Race;

/// <summary>
/// The race manager: on creation it paces the frames, activates the player's chosen car and points the chase camera
/// at it; when it starts it paints the car, gives the cars skid-mark emitters and, in compete mode, turns three more
/// cars into opponents. Race components find the player's car, the opponents, the effects' shared objects and the
/// bots' tuning here. A scene without a car container (the test lot, test rigs) wires its cars itself.
/// </summary>
public sealed class GameManager : Component
{
    public const string BotTag = "AI";
    public const int WallMask = 1 << 11;
    public const int FakeWallMask = 1 << 13;

    /// <summary>The manager of the current race; set when it starts, so it may still be the previous race's before.</summary>
    public static GameManager? manager;
    /// <summary>The skid-mark builder of the current race scene, or none.</summary>
    public static skidmarks? skidController;
    /// <summary>The race is over: the player's controls stop driving the car.</summary>
    public static bool isEnded;

    /// <summary>The drift-smoke template every car's smoke emitter copies; none for the built-in smoke.</summary>
    public SceneObject? Smoke;
    /// <summary>The bots' rays see the walls on layer 13 instead of 11.</summary>
    public bool isFakeCollider;
    /// <summary>Length of the bots' steering rays.</summary>
    public float BaseStearLenght;
    /// <summary>Length of the bots' sideways braking rays.</summary>
    public float BaseBrakeLenght;
    /// <summary>Length of the bots' forward braking ray.</summary>
    public float LongBrake = 24f;
    /// <summary>Sideways spacing of the bots' starting places along each car's right; negative is to the left.</summary>
    public float spawnDistance = -1.5f;
    public Transform? ReplayPoint;
    /// <summary>One body material per car number; the player's takes the chosen paint.</summary>
    public Material[] CarMats = [];
    public Material skidmat = null!;
    public CameraFollow? cam;
    public CarController carController = null!;
    /// <summary>The opponents' cars by bot number; all three entries stay empty in a solo race.</summary>
    public CarController[] botControll = new CarController[3];
    public BotController[]? AIcontroller;
    public EngineSounds[] engineSounds = [];
    /// <summary>Smoothing fraction of the on-screen pedal and steer buttons, per frame.</summary>
    public float BUTTONGRAVITY = 0.25f;
    public Material? EnviromentLights;
    /// <summary>The twenty cars in car-number order, all inactive until set-up activates the ones racing.</summary>
    public Transform? Cars;
    public UVChanger[] uvChangers = [];
    /// <summary>The player's car body: child 0 of its car root.</summary>
    public SceneObject? carBody;

    // The cars it activates on creation read it when they start.
    protected override int StartOrder => -100;

    protected override void OnCreate()
    {
        Engine.Pacing.KeepScreenAwake = true;
        isEnded = false;
        Engine.Pacing.QualityLevel = 5;
        Engine.Pacing.VSyncCount = 0;
        Engine.Pacing.TargetFrameRate = 25;
        skidController = GetComponent<skidmarks>();
        SetCarVariables();
        botControll = new CarController[3];
    }

    protected override void OnStart()
    {
        AIcontroller = null;
        manager = this;
        if (Cars is { } cars)
        {
            var root = cars.GetChild(MainMenuHandler.currentCar).Owner;
            root.SetActive(true);
            Log.Info(" car nubmer " + MainMenuHandler.currentCar);
            carBody = root.Transform.GetChild(0).Owner;
            // The tutorial's car keeps its material's own colour.
            if (Scene.Name != SceneNames.FirstTime) CarMats[MainMenuHandler.currentCar].Colour = MainMenuHandler.carColor;
            if (Scene.Name != SceneNames.Arena)
            {
                skidController = GetComponent<skidmarks>();
                AddSkidWheels(root.Transform);
            }
            if (MainMenuHandler.isBot) SetBotCar();
        }
        // Bots were activated above, so their engine sounds are among the active ones.
        engineSounds = Scene.FindAll<EngineSounds>().ToArray();
    }

    /// <summary>Activates the player's car, points the camera at its body and publishes its controller.</summary>
    public void SetCarVariables()
    {
        if (Cars is not { } cars) return;
        var root = cars.GetChild(MainMenuHandler.currentCar);
        root.Owner.SetActive(true);
        if (cam is not null) cam.Target = root.GetChild(0);
        carController = root.GetChild(1).Owner.GetComponent<CarController>()!;
    }

    /// <summary>Activates three more cars as opponents, side by side with the player's, each with its bot driver.</summary>
    public void SetBotCar()
    {
        var cars = Cars!;
        for (var n = 0; n < 3; n++)
        {
            var k = Random.Range(0, 20);
            // Retries draw from the first four only; with at most three cars active one of them is free.
            while (cars.GetChild(k).Owner.ActiveSelf) k = Random.Range(0, 4);
            var root = cars.GetChild(k);
            root.Owner.SetActive(true);
            if (Scene.Name != SceneNames.Arena)
            {
                skidController = GetComponent<skidmarks>();
                AddSkidWheels(root);
            }
            var driven = root.GetChild(1);
            var bot = driven.Owner.AddComponent<BotController>();
            driven.Position += driven.Right * spawnDistance * (n + 1);
            driven.Owner.Tag = BotTag;

            bot.BaseMaxLenght = BaseStearLenght;
            bot.MaxLenght = bot.BaseMaxLenght;
            bot.BaseShortBrake = BaseBrakeLenght;
            bot.ShortBrake = bot.BaseShortBrake;
            bot.BaseLongBrake = LongBrake;
            bot.LongBrake = bot.BaseLongBrake;
            bot.mask = isFakeCollider ? FakeWallMask : WallMask;
            bot.minSpeed = Random.Range(25, 30);
            bot.BrakeMultipliyer = 1.4f;
            bot.steerFactor = 0.9f;
            botControll[n] = driven.Owner.GetComponent<CarController>()!;
            // Staggers the start; the bot driver raises every bot's gas to full later.
            bot.Gas = 1f / (n + 1);
        }
    }

    /// <summary>A skid-mark emitter on each of a car's four wheel-collider objects.</summary>
    public static void AddSkidWheels(Transform carRoot)
    {
        var wheels = carRoot.GetChild(1).GetChild(0);
        for (var i = 0; i < 4; i++) wheels.GetChild(i).Owner.AddComponent<SkidWheels>();
    }

    public void MuteSounds()
    {
        foreach (var sounds in engineSounds) sounds.MuteSounds();
    }

    public void UnMuteSounds()
    {
        foreach (var sounds in engineSounds) sounds.UnMuteSounds();
    }

    /// <summary>Straight to the garage: no loading scene, no advertisement.</summary>
    public void EndGame() => Engine.LoadScene(SceneNames.Garage);
}
