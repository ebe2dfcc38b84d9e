using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

/// <summary>
/// The test lot with the tutorial's guides on it and an end trigger a stretch ahead of the car, standing in for the
/// tutorial course. The loading scene is an empty one. Frames are 0.04 s, the race scenes' 25 a second, and the
/// keyboard and pointer are read before each one as the host reads them.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public const float Frame = 0.04f;
    /// <summary>How far ahead of the car's start the end trigger stands.</summary>
    public const float TriggerDistance = 40f;

    public readonly HeadlessRunner Runner;
    public DriveTestRig Lot = null!;
    public GuidePanelRig Guides = null!;
    public SceneObject EndTrigger = null!;

    public TutorialFixture()
    {
        CountersteerGame.ResetSharedState();
        Runner = new HeadlessRunner(seed: 3) { ReadsInput = true };
        Runner.Engine.RegisterScene(SceneNames.Loading, _ => { });
        Runner.Load(SceneNames.FirstTime, Build);
    }

    public FirstDemo Demo => Guides.Demo;
    public GameTime Time => Runner.Engine.Time;
    public int FrameCount => Time.FrameCount;
    public string SceneName => Runner.Engine.ActiveScene.Name;

    /// <summary>The engine's voices of every car, which a guide mutes.</summary>
    public IEnumerable<AudioSource> Voices()
    {
        foreach (var sounds in Lot.Manager.engineSounds)
            for (var i = 0; i < sounds.Transform.ChildCount; i++)
                if (sounds.Transform.GetChild(i).Owner.GetComponent<AudioSource>() is { } source) yield return source;
    }

    public SceneObject[] Blinkers => [Demo.GasBlinker, Demo.KeysBlinder, Demo.BrakeBlinker, Demo.AngleBlinker, Demo.DriftBlinker];

    /// <summary>The blinker showing now, or null between guides.</summary>
    public SceneObject? Showing => Array.Find(Blinkers, b => b.ActiveSelf);

    public void Frames(int n = 1) => Runner.Step(n, Frame);

    /// <summary>Runs frames until the condition holds; false if it did not within the frames given.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Frames();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>A key down for a frame and up on the next, the way a quick tap on the keyboard arrives.</summary>
    public void Tap(Key key)
    {
        Runner.Engine.Input.SetKey(key, true);
        Frames();
        Runner.Engine.Input.SetKey(key, false);
        Frames();
    }

    /// <summary>A mouse click: down for a frame, up on the next, at a point of the 1280×720 canvas.</summary>
    public void Click(Vector2 at)
    {
        Runner.Engine.Input.SetPointer(at, primaryDown: true);
        Frames();
        Runner.Engine.Input.SetPointer(at, primaryDown: false);
        Frames();
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    private void Build(Scene scene)
    {
        Lot = DriveTestScene.Build(scene, 1, props: false, groundSize: 2000f);
        EndTrigger = scene.CreateObject("EndTrigger");
        EndTrigger.Transform.Position = DriveTestScene.StartPosition + new Vector3(0f, 1f, TriggerDistance);
        EndTrigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(40f, 4f, 2f) });
        Guides = GuidePanel.Add(scene, Lot.Screen, EndTrigger);
    }
}
