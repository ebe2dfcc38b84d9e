using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Menu;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Content.Scenes;

/// <summary>
/// One catalog car on a bare test lot, driven the way the player drives it: pressing the on-screen pedals and
/// steer buttons (so the controls switch the friction sets), or tilting the device. Frames are 0.04 s.
/// </summary>
internal sealed class DriveFixture : IDisposable
{
    public const float Frame = 0.04f;
    public readonly HeadlessRunner Runner;
    public readonly DriveTestRig Rig;

    public DriveFixture(int carNumber, float groundSize = 6000f)
    {
        CountersteerGame.ResetSharedState();
        Runner = new HeadlessRunner(seed: carNumber);
        DriveTestRig rig = null!;
        Runner.Load(SceneNames.DriveTest, scene => rig = DriveTestScene.Build(scene, carNumber, props: false, groundSize: groundSize));
        Rig = rig;
        // Let the car settle on its springs before anyone touches a control.
        Runner.Step(25, Frame);
    }

    public CarController Car => Rig.Car.Controller;
    public Vector3 Position => Rig.Car.Driven.Transform.Position;

    public void Press(Button button) => button.Press();
    public void Release(Button button) => button.Release(click: false);

    /// <summary>Steers with the tilt scheme: a device tilt giving this steering value.</summary>
    public void Tilt(float steer)
    {
        MainMenuHandler.currentController = 2;
        Runner.Engine.Input.Acceleration = new Vector3(steer / 2f, 0f, -1f);
    }

    public void Frames(int n = 1) => Runner.Step(n, Frame);

    /// <summary>Runs frames until the condition holds; returns the seconds it took, or null if it never did.</summary>
    public float? RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 1; i <= frames; i++)
        {
            Frames();
            if (condition()) return i * Frame;
        }
        return null;
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
