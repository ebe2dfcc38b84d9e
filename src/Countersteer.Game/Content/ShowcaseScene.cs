/*
 * Registers three scenes by name and builds their objects, meshes and materials in code. Build
 * sets the light, makes one track and passes it to the course and the cars; the movers that
 * BuildCars returns then feed the skid trail, effects, chase camera and display, so the cars must
 * exist before those. The raceLoad flag adds scenery, particles and display elements and makes the
 * skid mesh upload every frame. Once built, the scene is driven by its components' own frame
 * callbacks.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content;

/// <summary>
/// A demo of the engine's senses until the real scenes arrive: a lit course with a road loop, four
/// sliding cars, tyre marks in a dynamic mesh, smoke, dust and flames, engine sounds and music, and a
/// few UI elements. "showcase-load" scales it to a race's load for the frame-time benchmark.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const string LoadName = "showcase-load";
    /// <summary>A camera at the origin looking along +z at a red box to its right (+x) and a blue one above (+y).</summary>
    public const string AxesName = "showcase-axes";

    /// <summary>
    /// Indexed by car number and by standings row, so it needs an entry for each of the four; a
    /// fifth car would run past the end.
    /// </summary>
    private static readonly Colour[] s_paints =
    [
        new(0.85f, 0.10f, 0.08f), new(0.10f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.10f), new(0.15f, 0.70f, 0.30f),
    ];

    public static void Register(GameEngine engine)
    {
        engine.RegisterScene(Name, scene => Build(scene, raceLoad: false));
        engine.RegisterScene(LoadName, scene => Build(scene, raceLoad: true));
        engine.RegisterScene(AxesName, BuildAxes);
    }

    /// <summary>Checks the handedness of the picture: right must be right and up must be up.</summary>
    public static void BuildAxes(Scene scene)
    {
        scene.Lighting.FogEnabled = false;
        scene.CreateObject("Camera").AddComponent<Camera>();
        // Both boxes share this mesh and are unlit, so red and blue show plainly whatever the
        // light, and only their positions tell them apart.
        var box = MeshBuilder.CreateBox(Vector3.One);
        Renderer(scene.CreateObject("Right"), box, new Material("right", new Colour(1, 0, 0)) { Unlit = true }).Transform.Position = new Vector3(3, 0, 10);
        Renderer(scene.CreateObject("Up"), box, new Material("up", new Colour(0, 0, 1)) { Unlit = true }).Transform.Position = new Vector3(0, 2.5f, 10);
    }

    public static void Build(Scene scene, bool raceLoad)
    {
        var l = scene.Lighting;
        l.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
        l.SunColour = new Colour(1.0f, 0.93f, 0.80f);
        l.Ambient = new Colour(0.45f, 0.50f, 0.60f);
        l.SkyTop = new Colour(0.22f, 0.42f, 0.75f);
        l.SkyHorizon = new Colour(0.78f, 0.83f, 0.88f);
        // Fog fades to the horizon's own colour, so distant ground melts into the sky instead of
        // ending at a visible line.
        l.FogColour = l.SkyHorizon;
        l.FogStart = 70f;
        l.FogEnd = 420f;

        var track = new ShowcaseTrack(spacing: 0.5f);
        BuildCourse(scene, track, raceLoad);
        // The first car is the leader: the camera, the engine sound and the readout all follow
        // cars[0].
        var cars = BuildCars(scene, track);

        var trail = scene.CreateObject("Skid trail");
        var marks = trail.AddComponent<ShowcaseSkidTrail>();
        marks.Cars = cars;
        marks.RewriteEveryFrame = raceLoad;
        // Made here because the renderer on the next line needs the mesh now. It must be sized
        // from the trail's own Quads, since the trail wraps its writing position by that number.
        marks.Mesh = ShowcaseSkidTrail.CreateMesh(marks.Quads);
        // Each mark's darkness is stored in the alpha of its vertex colours, so both the
        // transparency and the vertex colours are needed; without them light and heavy slides
        // would look the same.
        Renderer(trail, marks.Mesh, new Material("skid", Colour.White, "skidmark") { Transparent = true, UseVertexColours = true, Unlit = true });

        AddEffects(scene, cars, raceLoad);

        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        // Beyond the 420 at which the fog is complete, so things are fully fogged before the far
        // plane cuts them off.
        camera.Far = 600f;
        var chase = cameraObject.AddComponent<ShowcaseChaseCamera>();
        chase.Target = cars[0].Transform;
        chase.Mover = cars[0];

        BuildUi(scene, cars[0], raceLoad);
    }

    private static void BuildCourse(Scene scene, ShowcaseTrack track, bool raceLoad)
    {
        // Flat ground needs few triangles; software GL pays per triangle, so the course's detail goes into the scenery.
        var ground = scene.CreateObject("Ground");
        Renderer(ground, new MeshBuilder().Plane(Vector3.Zero, new Vector2(900, 900), 16, 150).ToMesh("ground"),
            new Material("grass", Colour.White, "grass"));

        // Flat layers need distinct heights or they flicker through each other: grass at 0, road
        // lifted 0.02, skid marks at 0.03, kerbs 0.05. Keep the order when changing one.
        var road = scene.CreateObject("Road");
        Renderer(road, new MeshBuilder().Ribbon(track.Points, 11f, closed: true, metresPerRepeat: 11f, lift: 0.02f).ToMesh("road"),
            new Material("road", Colour.White, "road"));

        // Red and white kerbs on the inside and outside of the loop.
        var inner = Offset(track.Points, -6.2f);
        // The road is 11 wide, so its edge is 5.5 from the centre line. A 1.4 wide kerb centred at
        // 6.2 covers 5.5 to 6.9 and meets the road without a gap.
        var outer = Offset(track.Points, 6.2f);
        var kerbs = scene.CreateObject("Kerbs");
        Renderer(kerbs, new MeshBuilder().Ribbon(inner, 1.4f, true, 2f, 0.05f).Ribbon(outer, 1.4f, true, 2f, 0.05f).ToMesh("kerbs"),
            new Material("kerb", Colour.White, "kerb"));

        // Tyre walls and barriers round the outside, a grandstand, and trees beyond.
        // In pieces along the loop (and the trees in sectors round it) so the renderer can skip what is out of view.
        const int pieces = 8;
        var barriers = new MeshBuilder[pieces];
        for (var k = 0; k < pieces; k++) barriers[k] = new MeshBuilder();
        // Positive offsets lie to the right of travel, which is the outside of this loop. At 11
        // the wall leaves about 4 m beyond the kerb's outer edge.
        var wall = Offset(track.Points, 11f);
        // Points skipped per block. With points 0.5 apart, a step of 3 puts blocks about 1.5 m
        // apart and makes each about 1.38 m long; the race load's 2 gives more, shorter blocks.
        var step = raceLoad ? 2 : 3;
        for (var i = 0; i < wall.Length; i += step)
        {
            // Wraps to the first point, so the last block on the loop also has a direction to
            // face.
            var next = wall[(i + 1) % wall.Length];
            var rotation = Rotations.LookRotation(next - wall[i]);
            // Blocks a little shorter than their spacing, so neighbours never share a face.
            var length = Vector3.Distance(wall[i], next) * step * 0.92f;
            // Multiplying before the integer division spreads the points evenly over the pieces.
            // With 800 points, 0 to 99 go to piece 0, 100 starts piece 1 and 799 lands in piece 7;
            // dividing first would give 0 for every point.
            var barrier = barriers[i * pieces / wall.Length];
            // i / step is the block's number, so the colours alternate block by block whatever the
            // step.
            barrier.Colour = i / step % 2 == 0 ? new Colour(0.9f, 0.9f, 0.9f) : new Colour(0.15f, 0.35f, 0.8f);
            // Raised by half the block's 1 m height, so its base rests on the ground.
            barrier.At(wall[i] + new Vector3(0, 0.5f, 0), rotation).Box(Vector3.Zero, new Vector3(0.5f, 1f, length));
        }
        var barrierMaterial = new Material("barrier", Colour.White, "concrete") { UseVertexColours = true };
        for (var k = 0; k < pieces; k++)
            Renderer(scene.CreateObject($"Barriers {k}"), barriers[k].ToMesh("barriers"), barrierMaterial);

        var stand = new MeshBuilder();
        stand.Colour = new Colour(0.65f, 0.65f, 0.68f);
        stand.At(new Vector3(58, 0, 0), Rotations.Euler(0, -90, 0)).Wedge(new Vector3(0, 5, 0), new Vector3(70, 10, 14));
        stand.Colour = new Colour(0.85f, 0.2f, 0.15f);
        // The roof is 72 long over a 70 long stand, so it overhangs 1 m at each end, and its
        // underside at 11.2 clears the stand's top at 10.
        stand.At(new Vector3(58, 0, 0), Rotations.Euler(0, -90, 0)).Box(new Vector3(0, 11.5f, 5), new Vector3(72, 0.6f, 6));
        Renderer(scene.CreateObject("Grandstand"), stand.ToMesh("grandstand"), new Material("stand", Colour.White, "concrete") { UseVertexColours = true });

        var trees = new MeshBuilder[pieces];
        for (var k = 0; k < pieces; k++) trees[k] = new MeshBuilder();
        // A fixed seed plants the same trees on every run, which keeps benchmark runs comparable.
        // Each tree takes four draws in a set order, so the first 90 trees match in both loads,
        // and an extra draw in the loop would move every later tree.
        var random = new Random(4);
        var treeCount = raceLoad ? 240 : 90;
        for (var i = 0; i < treeCount; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            var distance = 95f + (float)random.NextDouble() * 150f;
            // The ring is stretched along z: trees stand 85.5 to 220.5 out along x and 123.5 to
            // 318.5 along z, well inside the ground's 450.
            var at = new Vector3(MathF.Cos(angle) * distance * 0.9f, 0, MathF.Sin(angle) * distance * 1.3f);
            var height = 5f + (float)random.NextDouble() * 5f;
            // The sector comes from the angle: 2 radians gives 2.5, so sector 2. The cap matters
            // because rounding to float can bring the angle up to a full turn, which would give
            // index 8.
            var tree = trees[Math.Min((int)(angle / MathF.Tau * pieces), pieces - 1)];
            tree.Colour = new Colour(0.35f, 0.24f, 0.15f);
            // Trunk and crown overlap so no gap shows. For a height of 10 the trunk spans 0 to 5,
            // the lower box 3.75 to 9.25 and the upper box 8 to 11.
            tree.At(at).Cylinder(new Vector3(0, height * 0.25f, 0), 0.35f, height * 0.5f, 6);
            tree.Colour = Colour.Lerp(new Colour(0.12f, 0.32f, 0.12f), new Colour(0.25f, 0.48f, 0.15f), (float)random.NextDouble());
            tree.At(at, Rotations.Euler(0, 45 * i, 0)).Box(new Vector3(0, height * 0.65f, 0), new Vector3(3.2f, height * 0.55f, 3.2f));
            // Turned 30 degrees from the box below, so the two do not line up as one block.
            tree.At(at, Rotations.Euler(0, 45 * i + 30, 0)).Box(new Vector3(0, height * 0.95f, 0), new Vector3(2f, height * 0.3f, 2f));
        }
        var treeMaterial = new Material("trees", Colour.White) { UseVertexColours = true };
        for (var k = 0; k < pieces; k++)
            Renderer(scene.CreateObject($"Trees {k}"), trees[k].ToMesh("trees"), treeMaterial);
    }

    private static ShowcaseCarMover[] BuildCars(Scene scene, ShowcaseTrack track)
    {
        // AddEffects uses cars 0, 1 and 2 by index, and s_paints has four colours, so the count
        // can only be three or four without changing those too.
        var cars = new ShowcaseCarMover[4];
        // A cylinder stands upright, so it is laid on its side to put the axle along x, the axis
        // the mover spins wheels about. Its radius must match the mover's WheelRadius, or the
        // wheels would seem to slip.
        var wheelMesh = new MeshBuilder().At(Vector3.Zero, Rotations.Euler(0, 0, 90)).Cylinder(Vector3.Zero, 0.36f, 0.3f, 14).ToMesh("wheel");
        // Slightly wider than the tyre, 0.32 against 0.3, so the rim stands 1 cm proud on each
        // side instead of being hidden inside it.
        var rimMesh = new MeshBuilder().At(Vector3.Zero, Rotations.Euler(0, 0, 90)).Cylinder(Vector3.Zero, 0.22f, 0.32f, 10).ToMesh("rim");
        var bodyMesh = new MeshBuilder().Box(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.55f, 4.1f))
            .Wedge(new Vector3(0, 0.62f, 2.3f), new Vector3(1.8f, 0.3f, 0.5f)).ToMesh("body");
        var cabinMesh = new MeshBuilder().Box(new Vector3(0, 1.15f, -0.25f), new Vector3(1.5f, 0.5f, 2.0f)).ToMesh("cabin");
        var lampMesh = new MeshBuilder().Box(new Vector3(-0.6f, 0.7f, 2.06f), new Vector3(0.35f, 0.14f, 0.04f))
            .Box(new Vector3(0.6f, 0.7f, 2.06f), new Vector3(0.35f, 0.14f, 0.04f)).ToMesh("lamps");
        // Meshes and these materials are made once and shared by the cars; only the paint is made
        // per car, so a change to one of these shows on all of them.
        var glass = new Material("glass", new Colour(0.10f, 0.13f, 0.18f)) { Specular = 0.9f };
        var tyre = new Material("tyre", new Colour(0.07f, 0.07f, 0.08f));
        var rim = new Material("rim", new Colour(0.75f, 0.76f, 0.8f)) { Specular = 0.6f };
        var lamp = new Material("lamp", new Colour(1f, 0.95f, 0.8f)) { Emission = new Colour(0.8f, 0.75f, 0.6f) };
        // A soft dark blob under each car stands in for a shadow and keeps it on the ground.
        var shadowMesh = new MeshBuilder().Plane(new Vector3(0, 0.04f, 0), new Vector2(3.2f, 5.8f)).ToMesh("shadow");
        var shadow = new Material("shadow", new Colour(0, 0, 0, 0.75f), "smoke") { Transparent = true, Unlit = true };
        for (var i = 0; i < cars.Length; i++)
        {
            var car = scene.CreateObject($"Car {i + 1}");
            Renderer(scene.CreateObject("Body", car.Transform), bodyMesh, new Material($"paint {i}", s_paints[i]) { Specular = 0.7f });
            Renderer(scene.CreateObject("Cabin", car.Transform), cabinMesh, glass);
            Renderer(scene.CreateObject("Lamps", car.Transform), lampMesh, lamp);
            Renderer(scene.CreateObject("Shadow", car.Transform), shadowMesh, shadow);
            var wheels = new Transform[4];
            for (var w = 0; w < 4; w++)
            {
                var wheel = scene.CreateObject($"Wheel {w}", car.Transform);
                // Even wheels are on the left and odd on the right; 0 and 1 are in front, 2 and 3
                // behind. The height equals the radius, so tyres touch the ground. The skid trail
                // has its own copy of the rear position, so move both together.
                wheel.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.85f : 0.85f, 0.36f, w < 2 ? 1.3f : -1.25f);
                Renderer(wheel, wheelMesh, tyre);
                // A child of the wheel, so it spins with it and needs no entry in the mover's
                // list.
                Renderer(scene.CreateObject("Rim", wheel.Transform), rimMesh, rim);
                wheels[w] = wheel.Transform;
            }
            var mover = car.AddComponent<ShowcaseCarMover>();
            mover.Track = track;
            mover.Wheels = wheels;
            // Staggered in front of the camera car, in both lanes.
            mover.Along = 30f + i * 9f;
            mover.Lane = i % 2 == 0 ? -2.2f : 2.2f;
            // Cars further ahead are slower, from 17 down to 15.2, so the first closes its 9 m gap
            // to the second in 15 seconds.
            mover.Speed = 17f - i * 0.6f;
            cars[i] = mover;
        }
        return cars;
    }

    private static void AddEffects(Scene scene, ShowcaseCarMover[] cars, bool raceLoad)
    {
        // Each effect is a child of its car, so it follows without code of its own. Smoke and
        // sounds go on the first car, flames on the second and dirt on the third.
        var leader = cars[0].Owner;
        var smoke = scene.CreateObject("Drift smoke", leader.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 0.3f, -2.1f);
        smoke.Transform.LocalRotation = Rotations.Euler(-20, 180, 0);
        var ps = smoke.AddComponent<ParticleSystem>();
        // The cap has to suit rate times lifetime. Normally 55 a second for 2.2 seconds keeps
        // about 121 alive, under 160; the race load would reach 308, so it runs at its cap of 300.
        ps.MaxParticles = raceLoad ? 300 : 160;
        ps.Emission.RateOverTime = raceLoad ? 140 : 55;
        ps.Lifetime = 2.2f;
        ps.StartSpeed = 2.5f;
        ps.ConeAngle = 35;
        ps.ShapeRadius = 0.6f;
        ps.StartSize = 0.9f;
        ps.EndSize = 4.2f;
        ps.StartColour = new Colour(0.92f, 0.92f, 0.94f, 0.55f);
        // Alpha ends at 0, so a puff fades away as it grows instead of vanishing at full size.
        ps.EndColour = new Colour(0.85f, 0.85f, 0.88f, 0f);
        ps.GravityModifier = -0.04f;
        ps.Drag = 0.9f;
        ps.PlayOnActivate = true;

        var dust = scene.CreateObject("Dirt", cars[2].Owner.Transform);
        dust.Transform.LocalPosition = new Vector3(0, 0.2f, -2f);
        dust.Transform.LocalRotation = Rotations.Euler(-35, 180, 0);
        var dirt = dust.AddComponent<ParticleSystem>();
        dirt.MaxParticles = 80;
        dirt.Emission.RateOverTime = 25;
        dirt.Lifetime = 1.2f;
        dirt.StartSpeed = 4f;
        dirt.StartSize = 0.4f;
        dirt.EndSize = 1.6f;
        dirt.StartColour = new Colour(0.55f, 0.42f, 0.28f, 0.7f);
        dirt.EndColour = new Colour(0.6f, 0.5f, 0.35f, 0f);
        dirt.GravityModifier = 0.3f;
        dirt.PlayOnActivate = true;

        var exhaust = scene.CreateObject("Exhaust", cars[1].Owner.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.35f, -2.1f);
        exhaust.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
        var flames = exhaust.AddComponent<ParticleSystem>();
        flames.MaxParticles = 40;
        flames.Emission.RateOverTime = 90;
        flames.Lifetime = 0.18f;
        flames.StartSpeed = 5f;
        flames.ConeAngle = 10;
        flames.StartSize = 0.45f;
        flames.EndSize = 0.15f;
        flames.StartColour = new Colour(1f, 0.7f, 0.25f, 1f);
        flames.EndColour = new Colour(0.9f, 0.2f, 0.05f, 0f);
        flames.Additive = true;
        // Starts and stops the flames, which is why they are not set to play on activation like
        // the smoke and dirt.
        var bursts = exhaust.AddComponent<ShowcaseFlameBursts>();
        bursts.Flames = flames;

        var engineObject = scene.CreateObject("Engine sound", leader.Transform);
        var engine = engineObject.AddComponent<AudioSource>();
        engine.Clip = SoundSynth.EngineHum();
        engine.Loop = true;
        engine.PlayOnActivate = true;
        var skidObject = scene.CreateObject("Skid sound", leader.Transform);
        var skid = skidObject.AddComponent<AudioSource>();
        skid.Clip = SoundSynth.SkidNoise();
        // Not set to play on activation: ShowcaseEngineSound starts it once the slide passes about
        // 0.26 and stops it below that.
        skid.Loop = true;
        var sound = leader.AddComponent<ShowcaseEngineSound>();
        sound.Car = cars[0];
        sound.Hum = engine;
        sound.Skid = skid;
    }

    private static void BuildUi(Scene scene, ShowcaseCarMover leader, bool raceLoad)
    {
        var ui = scene.CreateObject("Canvas");
        // Makes an element under the canvas, with the settings they all share, and returns it
        // typed so the caller can set the rest.
        T Element<T>(string name, Vector2 position, Vector2 size, Colour colour) where T : UiElement, new()
        {
            var e = scene.CreateObject(name, ui.Transform).AddComponent<T>();
            e.Position = position;
            e.Size = size;
            e.Colour = colour;
            return e;
        }

        var banner = Element<Panel>("Banner", new Vector2(190, 52), new Vector2(340, 76), new Colour(0.05f, 0.06f, 0.09f, 0.72f));
        banner.Roundness = 0.3f;
        var title = Element<Text>("Title", new Vector2(190, 42), new Vector2(320, 44), Colour.White);
        title.Value = "COUNTERSTEER";
        title.FontSize = 38;
        var subtitle = Element<Text>("Subtitle", new Vector2(190, 76), new Vector2(320, 20), new Colour(1f, 0.78f, 0.2f));
        subtitle.Value = "showcase";
        subtitle.FontSize = 18;

        var gauge = Element<Panel>("Speed panel", new Vector2(1140, 640), new Vector2(220, 120), new Colour(0.05f, 0.06f, 0.09f, 0.72f));
        gauge.Roundness = 0.25f;
        var speed = Element<Text>("Speed", new Vector2(1120, 628), new Vector2(140, 64), Colour.White);
        speed.FontSize = 60;
        var unit = Element<Text>("Unit", new Vector2(1210, 640), new Vector2(60, 24), new Colour(0.7f, 0.75f, 0.8f));
        unit.Value = "km/h";
        unit.FontSize = 20;
        var meterBack = Element<Image>("Slide meter back", new Vector2(1140, 684), new Vector2(180, 12), new Colour(1, 1, 1, 0.15f));
        meterBack.BlocksPointer = false;
        // Covers the same rectangle as the faint bar behind it, so the unfilled part of the meter
        // shows that bar. ShowcaseReadout sets the fill.
        var meter = Element<Image>("Slide meter", new Vector2(1140, 684), new Vector2(180, 12), new Colour(1f, 0.45f, 0.1f));
        meter.BlocksPointer = false;

        var pointsPanel = Element<Panel>("Points panel", new Vector2(640, 56), new Vector2(220, 80), new Colour(0.05f, 0.06f, 0.09f, 0.6f));
        pointsPanel.Roundness = 0.3f;
        var pointsLabel = Element<Text>("Points label", new Vector2(640, 32), new Vector2(200, 20), new Colour(1f, 0.78f, 0.2f));
        pointsLabel.Value = "DRIFT";
        pointsLabel.FontSize = 18;
        var points = Element<Text>("Points", new Vector2(640, 66), new Vector2(200, 44), Colour.White);
        points.FontSize = 42;

        var fps = Element<Text>("Frame rate", new Vector2(1240, 20), new Vector2(60, 20), new Colour(0.9f, 1f, 0.9f));
        fps.FontSize = 18;
        fps.Align = TextAlign.Right;

        var pause = Element<Button>("Pause", new Vector2(1220, 70), new Vector2(88, 44), new Colour(0.95f, 0.75f, 0.1f));
        pause.Label = "PAUSE";
        pause.LabelSize = 20;
        // Scale 0 stops whatever moves by scaled time, such as the cars, while the frame rate
        // keeps counting in unscaled time. Resuming sets 1, whatever the scale was before the
        // pause.
        pause.Clicked += () => scene.Engine.Time.Scale = scene.Engine.Time.Scale > 0 ? 0 : 1;

        // Music and the spectrum of it as eight bars in the bottom left.
        var musicObject = scene.CreateObject("Music");
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = SoundSynth.MusicLoop();
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnActivate = true;
        var bars = new Image[8];
        for (var i = 0; i < bars.Length; i++)
        {
            // Dividing by 7, one less than the number of bars, lets the last bar reach the second
            // colour exactly; change both together.
            bars[i] = Element<Image>($"Band {i}", new Vector2(40 + i * 18, 690), new Vector2(12, 10), Colour.Lerp(new Colour(0.2f, 0.9f, 1f), new Colour(1f, 0.3f, 0.6f), i / 7f));
            bars[i].BlocksPointer = false;
        }
        var spectrum = musicObject.AddComponent<ShowcaseSpectrumBars>();
        spectrum.Source = music;
        spectrum.Bars = bars;
        spectrum.BaseY = 700f;
        spectrum.MaxHeight = 80f;

        if (raceLoad)
        {
            // A standings table to bring the canvas to a race display's count of elements.
            for (var row = 0; row < 4; row++)
            {
                Element<Panel>($"Row {row}", new Vector2(120, 160 + row * 36), new Vector2(200, 32), new Colour(0, 0, 0, 0.4f));
                var name = Element<Text>($"Row {row} name", new Vector2(90, 160 + row * 36), new Vector2(120, 28), Colour.White);
                name.Value = $"Car {row + 1}";
                name.FontSize = 22;
                var score = Element<Text>($"Row {row} score", new Vector2(180, 160 + row * 36), new Vector2(60, 28), new Colour(1f, 0.8f, 0.2f));
                // Fixed text, 4000 down to 1000; nothing updates the table, which is there only
                // for its load.
                score.Value = (1000 * (4 - row)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                score.FontSize = 22;
                Element<Image>($"Row {row} colour", new Vector2(30, 160 + row * 36), new Vector2(10, 28), s_paints[row]);
            }
            for (var i = 0; i < 8; i++)
                Element<Image>($"Marker {i}", new Vector2(440 + i * 50, 700), new Vector2(30, 8), new Colour(1, 1, 1, 0.3f));
        }

        // Added last, since it has to be given the texts and the meter made above.
        var readout = ui.AddComponent<ShowcaseReadout>();
        readout.Car = leader;
        readout.Speed = speed;
        readout.Points = points;
        readout.FrameRate = fps;
        readout.SlideMeter = meter;
    }

    private static MeshRenderer Renderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Shifts each point of a closed line sideways, positive to the right of travel: heading along
    /// +z, right is +x. The points on either side of each one must differ, or the direction has no
    /// length and the result is not a number.
    /// </summary>
    private static Vector3[] Offset(IReadOnlyList<Vector3> line, float right)
    {
        var result = new Vector3[line.Count];
        for (var i = 0; i < line.Count; i++)
        {
            // Taking the direction from both neighbours smooths the corners. Adding Count keeps
            // the index from going negative at the first point, as % keeps the sign in C#.
            var dir = line[(i + 1) % line.Count] - line[(i - 1 + line.Count) % line.Count];
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            result[i] = line[i] + side * right;
        }
        return result;
    }
}
