using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// The outline a car's body is generated from, in metres. Cabin and bonnet are fractions of the length;
/// spoiler is the wing's height above the boot deck (0 for none); wheel size is the tyre radius.
/// </summary>
public sealed record BodyShape(float Length, float Width, float Height, float Cabin, float Bonnet, float Spoiler, float WheelSize);

/// <summary>
/// The values a car's controller is configured with; the names are the controller's own fields. Every one is
/// required, so a car in the catalogue states all of its tuning and never falls back on a default.
/// </summary>
public sealed record CarTuning
{
    public required float motorTorque { get; init; }
    public required float maxSpeed { get; init; }
    public required float brakeStrenght { get; init; }
    public required float maxSteer { get; init; }
    public required bool allowRev { get; init; }
    public required float DRIFTMULTIPLIYER { get; init; }
    public required float extremumSlip { get; init; }
    public required float extremumValue { get; init; }
    public required float asymptoteSlip { get; init; }
    public required float asymptoteValue { get; init; }
    public required float forwardStifness { get; init; }
    public required float sidewayStifness { get; init; }
}

/// <summary>
/// Suspension and wheel settings shared by a car's four wheel colliders (the radius comes from the body shape).
/// Tyre force height lifts where the tyre forces act towards the centre of mass, so hard cornering leans the
/// car instead of rolling it.
/// </summary>
public sealed record WheelSetup(float SuspensionDistance, float Spring, float Damper, float TargetPosition, float WheelMass, float TyreForceHeight);

/// <summary>
/// One car of the carousel: identity, looks, the garage's ratings (0 to 1) and price, and every physics value.
/// Centre of mass is in the driven object's local space, whose origin sits on the ground under the car's middle.
/// </summary>
public sealed record CarDefinition(
    string Id,
    string Name,
    BodyShape Shape,
    Colour Paint,
    Colour Neon,
    float SpeedRating,
    float DriftRating,
    float ControlRating,
    float Price,
    CarTuning Tuning,
    WheelSetup Wheels,
    float Mass,
    Vector3 CentreOfMass);
