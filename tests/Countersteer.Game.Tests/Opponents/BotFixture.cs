using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Tests.Opponents;

/// <summary>
/// A headless race scene for bots: the project's layer settings, a <see cref="BotCourse"/> built by the test, and
/// one fixed step (0.02 s) per frame. Started on construction, so the bots have read their tuning.
/// </summary>
internal sealed class BotFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly HeadlessRunner Runner;
    public BotCourse Course = null!;

    public BotFixture(Action<BotCourse> build, int seed = 1)
    {
        CountersteerGame.ResetSharedState();
        Runner = new HeadlessRunner(seed);
        OpponentLayers.Configure(Runner.Engine.Physics.Layers);
        Runner.Load("bots", scene =>
        {
            Course = new BotCourse(scene);
            build(Course);
        });
        // Starts everything without a fixed step.
        Runner.Step(1, 0.001f);
    }

    public BotController Bot => Course.Bots[0];

    public void Steps(int n = 1) => Runner.Step(n, Step);

    /// <summary>
    /// One step of the bot with its car held at a pose and its controller switched off, reading as moving at a speed
    /// with a drift angle: the bot's rays start exactly where asked and what it writes stays for the test to read.
    /// </summary>
    public void Hold(Vector3 position, float heading, float speed, float drift = 0f, BotController? bot = null)
    {
        bot ??= Bot;
        var car = bot.carController;
        car.Enabled = false;
        bot.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));
        bot.rigid.Velocity = Vector3.Zero;
        bot.rigid.AngularVelocity = Vector3.Zero;
        car.speed = speed;
        car.SpeedRatio = speed / car.maxSpeed;
        car.DrfitSigned = drift;
        Steps();
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
