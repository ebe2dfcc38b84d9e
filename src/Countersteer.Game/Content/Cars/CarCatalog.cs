/*
 * Holds the complete hand-entered data for the cars as one static list, built once when the class
 * is first used and shared by its callers. A caller picks a CarDefinition by position with At or
 * by id with Find, then passes it to CarBuilder, which shapes the body from Shape, sets up the
 * wheel colliders from Wheels and Mass, and copies Tuning into the controller. No code here
 * computes tuning from ratings: both are typed in as literals, so changing a rating alters nothing
 * in the driving until the matching tuning values are edited by hand.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// The twenty cars in carousel order, "Car1" to "Car20". The first is free and prices rise from there. The ratings
/// are what the garage's bars show and the tuning follows them:
/// speed: maxSpeed = 100 + 100 × rating, and torque to match (about 1.4 × (900 + 900 × rating) per 1200 kg);
/// drift: DRIFTMULTIPLIYER = 0.6 + 0.35 × rating, a slightly lower drift-set side grip and the centre of mass a
/// little further back; control: maxSteer 16 to 17 and a stiffer drift-set side curve that catches the slide.
/// The centre of mass sits about 20 % of the half wheelbase ahead of the middle (some 60 % of the weight on the
/// front wheels). Each tyre grips with an even share of the car's weight, so that longer rear lever is what holds a
/// slide at its angle: with the weight in the middle a held slide spins, and twice as far forward it settles near
/// 20° and the cars brake long, as only the rear wheels brake. Car20, the strongest in the low gears, carries
/// its weight a little further forward, or a slide entered slowly swings past 60°. The tyre forces act 0.45 m up,
/// near the centre of mass's 0.5 m: much lower (0.35 m), the load thrown onto the outer wheels makes a slide
/// entered fast snap round.
/// The drift-set curve inputs are otherwise the controller's defaults.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// List position is the index At takes, so "Car7" sits at index 6 and moving an entry changes
    /// which car an index gives. Worked for Car1: speed 0.3 gives torque 1.4 × 1170 × 1050 / 1200,
    /// about 1430; drift 0.4 gives extremumValue 0.53 - 0.1 × 0.4 = 0.49; control 0.8 gives
    /// sidewayStifness 0.675 + 0.5 × 0.8 = 1.075. Spring is about 27 and Damper about 2.3 per kg of
    /// Mass, so change them together: RestCompression then stays near 0.02 + 0.09 = 0.11 m of the
    /// 0.2 m travel, leaving room both ways.
    /// </summary>
    public static readonly IReadOnlyList<CarDefinition> Cars =
    [
        new("Car1", "Daybreak Hatch",
            new BodyShape(3.85f, 1.72f, 1.45f, 0.24f, 0.2f, 0f, 0.3f),
            new Colour(0.95f, 0.74f, 0.16f), new Colour(0.2f, 0.8f, 1f),
            SpeedRating: 0.3f, DriftRating: 0.4f, ControlRating: 0.8f, Price: 0,
            new CarTuning
            {
                motorTorque = 1430, maxSpeed = 130, brakeStrenght = 9990000, maxSteer = 17f, allowRev = true, DRIFTMULTIPLIYER = 0.74f,
                extremumSlip = 1.15f, extremumValue = 0.49f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.075f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 28400, Damper: 2420, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1050, CentreOfMass: new Vector3(0f, 0.5f, 0.252f)),
        new("Car2", "Tumbleweed",
            new BodyShape(4.05f, 1.76f, 1.38f, 0.22f, 0.24f, 0f, 0.31f),
            new Colour(0.78f, 0.42f, 0.2f), new Colour(1f, 0.6f, 0.1f),
            SpeedRating: 0.34f, DriftRating: 0.5f, ControlRating: 0.7f, Price: 2500,
            new CarTuning
            {
                motorTorque = 1550, maxSpeed = 134, brakeStrenght = 9990000, maxSteer = 16.6f, allowRev = true, DRIFTMULTIPLIYER = 0.77f,
                extremumSlip = 1.15f, extremumValue = 0.48f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.025f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 29700, Damper: 2530, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1100, CentreOfMass: new Vector3(0f, 0.5f, 0.263f)),
        new("Car3", "Lantern Coupe",
            new BodyShape(4.2f, 1.78f, 1.32f, 0.2f, 0.27f, 0.1f, 0.32f),
            new Colour(0.85f, 0.12f, 0.12f), new Colour(1f, 0.9f, 0.3f),
            SpeedRating: 0.4f, DriftRating: 0.45f, ControlRating: 0.75f, Price: 5000,
            new CarTuning
            {
                motorTorque = 1680, maxSpeed = 140, brakeStrenght = 9990000, maxSteer = 16.8f, allowRev = true, DRIFTMULTIPLIYER = 0.76f,
                extremumSlip = 1.15f, extremumValue = 0.485f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.05f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 30800, Damper: 2620, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1140, CentreOfMass: new Vector3(0f, 0.5f, 0.274f)),
        new("Car4", "Quillback",
            new BodyShape(4.1f, 1.8f, 1.3f, 0.18f, 0.26f, 0.16f, 0.32f),
            new Colour(0.2f, 0.55f, 0.3f), new Colour(0.3f, 1f, 0.4f),
            SpeedRating: 0.42f, DriftRating: 0.6f, ControlRating: 0.62f, Price: 8000,
            new CarTuning
            {
                motorTorque = 1670, maxSpeed = 142, brakeStrenght = 9990000, maxSteer = 16.3f, allowRev = true, DRIFTMULTIPLIYER = 0.81f,
                extremumSlip = 1.15f, extremumValue = 0.47f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.985f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 30200, Damper: 2580, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1120, CentreOfMass: new Vector3(0f, 0.5f, 0.263f)),
        new("Car5", "Saltflat Runner",
            new BodyShape(4.4f, 1.8f, 1.28f, 0.2f, 0.3f, 0f, 0.33f),
            new Colour(0.92f, 0.92f, 0.9f), new Colour(0.2f, 0.6f, 1f),
            SpeedRating: 0.5f, DriftRating: 0.4f, ControlRating: 0.72f, Price: 11500,
            new CarTuning
            {
                motorTorque = 1870, maxSpeed = 150, brakeStrenght = 9990000, maxSteer = 16.7f, allowRev = false, DRIFTMULTIPLIYER = 0.74f,
                extremumSlip = 1.15f, extremumValue = 0.49f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.035f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 32100, Damper: 2740, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1190, CentreOfMass: new Vector3(0f, 0.5f, 0.288f)),
        new("Car6", "Gravel Moth",
            new BodyShape(4f, 1.82f, 1.36f, 0.2f, 0.24f, 0.22f, 0.33f),
            new Colour(0.55f, 0.5f, 0.42f), new Colour(1f, 0.5f, 0.1f),
            SpeedRating: 0.46f, DriftRating: 0.7f, ControlRating: 0.58f, Price: 15000,
            new CarTuning
            {
                motorTorque = 1670, maxSpeed = 146, brakeStrenght = 9990000, maxSteer = 16.1f, allowRev = true, DRIFTMULTIPLIYER = 0.84f,
                extremumSlip = 1.15f, extremumValue = 0.46f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.965f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 29400, Damper: 2510, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1090, CentreOfMass: new Vector3(0f, 0.5f, 0.254f)),
        new("Car7", "Copperline",
            new BodyShape(4.35f, 1.8f, 1.3f, 0.2f, 0.29f, 0.08f, 0.33f),
            new Colour(0.72f, 0.38f, 0.18f), new Colour(1f, 0.4f, 0.2f),
            SpeedRating: 0.55f, DriftRating: 0.55f, ControlRating: 0.68f, Price: 19000,
            new CarTuning
            {
                motorTorque = 1920, maxSpeed = 155, brakeStrenght = 9990000, maxSteer = 16.5f, allowRev = true, DRIFTMULTIPLIYER = 0.79f,
                extremumSlip = 1.15f, extremumValue = 0.475f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.015f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 31900, Damper: 2710, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1180, CentreOfMass: new Vector3(0f, 0.5f, 0.281f)),
        new("Car8", "Nightjar",
            new BodyShape(4.3f, 1.84f, 1.26f, 0.18f, 0.3f, 0.14f, 0.34f),
            new Colour(0.1f, 0.1f, 0.14f), new Colour(0.7f, 0.2f, 1f),
            SpeedRating: 0.6f, DriftRating: 0.62f, ControlRating: 0.64f, Price: 23500,
            new CarTuning
            {
                motorTorque = 1970, maxSpeed = 160, brakeStrenght = 9990000, maxSteer = 16.4f, allowRev = true, DRIFTMULTIPLIYER = 0.82f,
                extremumSlip = 1.15f, extremumValue = 0.468f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.995f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 31600, Damper: 2690, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1170, CentreOfMass: new Vector3(0f, 0.5f, 0.275f)),
        new("Car9", "Ashgrove RS",
            new BodyShape(4.25f, 1.82f, 1.3f, 0.19f, 0.27f, 0.24f, 0.33f),
            new Colour(0.62f, 0.64f, 0.66f), new Colour(1f, 0.2f, 0.2f),
            SpeedRating: 0.62f, DriftRating: 0.7f, ControlRating: 0.6f, Price: 28500,
            new CarTuning
            {
                motorTorque = 1970, maxSpeed = 162, brakeStrenght = 9990000, maxSteer = 16.2f, allowRev = true, DRIFTMULTIPLIYER = 0.84f,
                extremumSlip = 1.15f, extremumValue = 0.46f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.975f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 31300, Damper: 2670, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1160, CentreOfMass: new Vector3(0f, 0.5f, 0.270f)),
        new("Car10", "Stormpetrel",
            new BodyShape(4.5f, 1.84f, 1.24f, 0.18f, 0.32f, 0.1f, 0.34f),
            new Colour(0.16f, 0.3f, 0.62f), new Colour(0.3f, 0.8f, 1f),
            SpeedRating: 0.66f, DriftRating: 0.58f, ControlRating: 0.72f, Price: 34000,
            new CarTuning
            {
                motorTorque = 2130, maxSpeed = 166, brakeStrenght = 9990000, maxSteer = 16.7f, allowRev = false, DRIFTMULTIPLIYER = 0.8f,
                extremumSlip = 1.15f, extremumValue = 0.472f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.035f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 32900, Damper: 2810, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1220, CentreOfMass: new Vector3(0f, 0.5f, 0.289f)),
        new("Car11", "Cinder Twelve",
            new BodyShape(4.45f, 1.86f, 1.22f, 0.17f, 0.33f, 0.18f, 0.34f),
            new Colour(0.9f, 0.36f, 0.08f), new Colour(1f, 0.7f, 0.1f),
            SpeedRating: 0.7f, DriftRating: 0.66f, ControlRating: 0.62f, Price: 40000,
            new CarTuning
            {
                motorTorque = 2160, maxSpeed = 170, brakeStrenght = 9990000, maxSteer = 16.3f, allowRev = true, DRIFTMULTIPLIYER = 0.83f,
                extremumSlip = 1.15f, extremumValue = 0.464f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.985f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 32700, Damper: 2780, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1210, CentreOfMass: new Vector3(0f, 0.5f, 0.284f)),
        new("Car12", "Harrowgate",
            new BodyShape(4.2f, 1.86f, 1.28f, 0.18f, 0.28f, 0.26f, 0.34f),
            new Colour(0.36f, 0.12f, 0.38f), new Colour(1f, 0.3f, 0.8f),
            SpeedRating: 0.68f, DriftRating: 0.78f, ControlRating: 0.56f, Price: 46500,
            new CarTuning
            {
                motorTorque = 2010, maxSpeed = 168, brakeStrenght = 9990000, maxSteer = 16f, allowRev = true, DRIFTMULTIPLIYER = 0.87f,
                extremumSlip = 1.15f, extremumValue = 0.452f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.955f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 30800, Damper: 2620, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1140, CentreOfMass: new Vector3(0f, 0.5f, 0.264f)),
        new("Car13", "Bluefin Sprint",
            new BodyShape(4.55f, 1.86f, 1.2f, 0.17f, 0.34f, 0.12f, 0.35f),
            new Colour(0.1f, 0.52f, 0.72f), new Colour(0.2f, 1f, 0.9f),
            SpeedRating: 0.75f, DriftRating: 0.6f, ControlRating: 0.7f, Price: 53500,
            new CarTuning
            {
                motorTorque = 2260, maxSpeed = 175, brakeStrenght = 9990000, maxSteer = 16.6f, allowRev = false, DRIFTMULTIPLIYER = 0.81f,
                extremumSlip = 1.15f, extremumValue = 0.47f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.025f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 33200, Damper: 2830, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1230, CentreOfMass: new Vector3(0f, 0.5f, 0.292f)),
        new("Car14", "Wrenfield GT",
            new BodyShape(4.6f, 1.88f, 1.22f, 0.18f, 0.33f, 0.16f, 0.35f),
            new Colour(0.15f, 0.34f, 0.2f), new Colour(0.6f, 1f, 0.3f),
            SpeedRating: 0.78f, DriftRating: 0.68f, ControlRating: 0.66f, Price: 61000,
            new CarTuning
            {
                motorTorque = 2340, maxSpeed = 178, brakeStrenght = 9990000, maxSteer = 16.4f, allowRev = true, DRIFTMULTIPLIYER = 0.84f,
                extremumSlip = 1.15f, extremumValue = 0.462f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.005f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 33800, Damper: 2880, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1250, CentreOfMass: new Vector3(0f, 0.5f, 0.293f)),
        new("Car15", "Halcyon Vane",
            new BodyShape(4.4f, 1.9f, 1.2f, 0.16f, 0.31f, 0.28f, 0.35f),
            new Colour(0.96f, 0.82f, 0.3f), new Colour(1f, 1f, 0.4f),
            SpeedRating: 0.8f, DriftRating: 0.8f, ControlRating: 0.58f, Price: 69000,
            new CarTuning
            {
                motorTorque = 2250, maxSpeed = 180, brakeStrenght = 9990000, maxSteer = 16.1f, allowRev = true, DRIFTMULTIPLIYER = 0.88f,
                extremumSlip = 1.15f, extremumValue = 0.45f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.965f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 32100, Damper: 2740, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1190, CentreOfMass: new Vector3(0f, 0.5f, 0.276f)),
        new("Car16", "Ironbark",
            new BodyShape(4.65f, 1.9f, 1.24f, 0.18f, 0.34f, 0.2f, 0.36f),
            new Colour(0.3f, 0.3f, 0.32f), new Colour(1f, 0.5f, 0.1f),
            SpeedRating: 0.82f, DriftRating: 0.72f, ControlRating: 0.7f, Price: 77500,
            new CarTuning
            {
                motorTorque = 2410, maxSpeed = 182, brakeStrenght = 9990000, maxSteer = 16.6f, allowRev = true, DRIFTMULTIPLIYER = 0.85f,
                extremumSlip = 1.15f, extremumValue = 0.458f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.025f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 34000, Damper: 2900, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1260, CentreOfMass: new Vector3(0f, 0.5f, 0.294f)),
        new("Car17", "Sable Wisp",
            new BodyShape(4.7f, 1.9f, 1.18f, 0.16f, 0.36f, 0.14f, 0.36f),
            new Colour(0.06f, 0.06f, 0.07f), new Colour(0.2f, 0.9f, 1f),
            SpeedRating: 0.86f, DriftRating: 0.7f, ControlRating: 0.74f, Price: 86500,
            new CarTuning
            {
                motorTorque = 2480, maxSpeed = 186, brakeStrenght = 9990000, maxSteer = 16.8f, allowRev = false, DRIFTMULTIPLIYER = 0.84f,
                extremumSlip = 1.15f, extremumValue = 0.46f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.045f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 34300, Damper: 2920, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1270, CentreOfMass: new Vector3(0f, 0.5f, 0.298f)),
        new("Car18", "Thornback V8",
            new BodyShape(4.5f, 1.94f, 1.2f, 0.16f, 0.34f, 0.3f, 0.36f),
            new Colour(0.7f, 0.04f, 0.06f), new Colour(1f, 0.2f, 0.1f),
            SpeedRating: 0.88f, DriftRating: 0.86f, ControlRating: 0.6f, Price: 96000,
            new CarTuning
            {
                motorTorque = 2410, maxSpeed = 188, brakeStrenght = 9990000, maxSteer = 16.2f, allowRev = true, DRIFTMULTIPLIYER = 0.9f,
                extremumSlip = 1.15f, extremumValue = 0.444f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 0.975f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 32900, Damper: 2810, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1220, CentreOfMass: new Vector3(0f, 0.5f, 0.281f)),
        new("Car19", "Aurelian",
            new BodyShape(4.75f, 1.94f, 1.16f, 0.15f, 0.37f, 0.22f, 0.37f),
            new Colour(0.88f, 0.88f, 0.84f), new Colour(1f, 0.85f, 0.4f),
            SpeedRating: 0.93f, DriftRating: 0.78f, ControlRating: 0.72f, Price: 106000,
            new CarTuning
            {
                motorTorque = 2610, maxSpeed = 193, brakeStrenght = 9990000, maxSteer = 16.7f, allowRev = true, DRIFTMULTIPLIYER = 0.87f,
                extremumSlip = 1.15f, extremumValue = 0.452f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.035f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 34800, Damper: 2970, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1290, CentreOfMass: new Vector3(0f, 0.5f, 0.299f)),
        new("Car20", "Obsidian Crown",
            new BodyShape(4.8f, 1.96f, 1.14f, 0.15f, 0.38f, 0.32f, 0.37f),
            new Colour(0.18f, 0.1f, 0.3f), new Colour(0.6f, 0.3f, 1f),
            SpeedRating: 0.98f, DriftRating: 0.88f, ControlRating: 0.78f, Price: 120000,
            new CarTuning
            {
                motorTorque = 2700, maxSpeed = 198, brakeStrenght = 9990000, maxSteer = 16.9f, allowRev = true, DRIFTMULTIPLIYER = 0.91f,
                extremumSlip = 1.15f, extremumValue = 0.442f, asymptoteSlip = 4.33f, asymptoteValue = 8.61f,
                forwardStifness = 1.15f, sidewayStifness = 1.065f,
            },
            new WheelSetup(SuspensionDistance: 0.2f, Spring: 35100, Damper: 2990, TargetPosition: 0.1f, WheelMass: 20, TyreForceHeight: 0.45f),
            Mass: 1300, CentreOfMass: new Vector3(0f, 0.5f, 0.33f)),
    ];

    /// <summary>The car of a carousel index (0 to 19).</summary>
    public static CarDefinition At(int index) => Cars[index];

    /// <summary>The car with a given id, such as "Car7", or null.</summary>
    public static CarDefinition? Find(string id)
    {
        // Scans in list order and returns the first match, so a duplicated id would hide the later
        // car. The comparison is ordinal and case-sensitive: "Car7" matches the seventh entry,
        // while "car7" or "Car07" matches none. A null id is compared without throwing and also
        // matches none. With twenty entries a plain scan needs no separate lookup table that would
        // have to be kept in step with the list.
        foreach (var car in Cars)
            if (car.Id == id) return car;
        // An unknown id, such as "Car21", ends here as null rather than an exception, so callers
        // must check the result before using it. At behaves differently: an index outside the
        // list, such as -1 or 20, throws.
        return null;
    }
}
