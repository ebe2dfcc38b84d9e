/*
 * Checks the car catalogue, the object tree that CarBuilder makes from a definition, and the
 * meshes made from its shape. Race code finds the parts of a car by child index and by parent
 * level, so the builder test walks the tree in that way and compares what it finds with the
 * references in BuiltCar. Several tests run once for each car in the catalogue. The cars are built
 * in headless scenes, and shared game state is reset before and after each case.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Content.Cars;

public sealed class CarLayoutTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    /// <summary>
    /// The game's statics outlive a test, so they are reset on the way in as well as in Dispose,
    /// where the runner goes first.
    /// </summary>
    public CarLayoutTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    /// <summary>
    /// Gives indices, not definitions, so that a case shows up as a plain number and a new car in
    /// the catalogue is covered without a change here.
    /// </summary>
    public static TheoryData<int> AllCars()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CarCatalog.Cars.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void Catalog_holds_twenty_cars_in_carousel_order_with_the_first_free_and_prices_rising()
    {
        var cars = CarCatalog.Cars;
        Assert.Equal(20, cars.Count);
        for (var i = 0; i < cars.Count; i++)
        {
            Assert.Equal($"Car{i + 1}", cars[i].Id);
            Assert.InRange(cars[i].SpeedRating, 0f, 1f);
            Assert.InRange(cars[i].DriftRating, 0f, 1f);
            Assert.InRange(cars[i].ControlRating, 0f, 1f);
            Assert.True(cars[i].Tuning.maxSpeed > 0 && cars[i].Tuning.motorTorque > 0, cars[i].Id);
            // Strictly rising, so two cars at the same price fail too; the first car has no
            // predecessor and is checked below for a price of zero.
            if (i > 0) Assert.True(cars[i].Price > cars[i - 1].Price, $"{cars[i].Id} costs no more than {cars[i - 1].Id}");
        }
        Assert.Equal(0f, cars[0].Price);
        Assert.Equal(20, cars.Select(c => c.Name).Distinct().Count());
        Assert.Same(cars[6], CarCatalog.Find("Car7"));
        Assert.Null(CarCatalog.Find("Car21"));
    }

    [Fact]
    public void A_higher_speed_rating_always_means_a_higher_top_speed_setting()
    {
        var bySpeed = CarCatalog.Cars.OrderBy(c => c.SpeedRating).ToList();
        for (var i = 1; i < bySpeed.Count; i++)
            if (bySpeed[i].SpeedRating > bySpeed[i - 1].SpeedRating)
                Assert.True(bySpeed[i].Tuning.maxSpeed > bySpeed[i - 1].Tuning.maxSpeed, $"{bySpeed[i].Id} vs {bySpeed[i - 1].Id}");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Builder_makes_the_layout_the_race_code_finds_cars_by(int index)
    {
        var definition = CarCatalog.Cars[index];
        BuiltCar built = null!;
        // Placed off the origin and turned by 90 degrees on purpose of no check below: the wheel
        // positions are read in local coordinates, so the placement does not alter them.
        runner.Load("layout", scene => built = CarBuilder.Build(scene, definition, new Vector3(3f, 0f, 5f), 90f));
        var root = built.Root.Transform;

        Assert.Equal(definition.Id, built.Root.Name);
        Assert.Same(built.Body, root.GetChild(0).Owner);
        // The path is body, then model, then the painted mesh as the model's first child;
        // reordering those children breaks this lookup.
        var bodyRenderer = root.GetChild(0).GetChild(0).GetChild(0).Owner.GetComponent<MeshRenderer>();
        Assert.NotNull(bodyRenderer);
        Assert.Same(built.Paint, bodyRenderer.Material);
        Assert.True(bodyRenderer.Mesh!.TriangleCount > 100);
        // Paint, trim and glass together, and the neon: one draw per material the body uses.
        var model = root.GetChild(0).GetChild(0);
        // Three renderers are expected among the model's direct children; a part added with a
        // renderer of its own raises the count and costs another draw.
        Assert.Equal(3, Enumerable.Range(0, model.ChildCount).Count(i => model.GetChild(i).Owner.GetComponent<MeshRenderer>() is not null));

        var driven = root.GetChild(1).Owner;
        Assert.Same(built.Driven, driven);
        Assert.NotNull(driven.GetComponent<RigidBody>());
        var car = driven.GetComponent<CarController>()!;
        Assert.Same(built.Controller, car);

        var wheels = driven.Transform.GetChild(0);
        // The order is fixed as front right, front left, rear right, rear left, and the names, the
        // controller's fields and BuiltCar.WheelColliders all have to agree with it.
        var colliders = Enumerable.Range(0, 4).Select(i => wheels.GetChild(i).Owner.GetComponent<WheelCollider>()!).ToArray();
        Assert.Equal(new[] { "FR", "FL", "RR", "RL" }, colliders.Select(c => c.Owner.Name));
        Assert.Equal(new[] { car.FrontRightWheelCollider, car.FrontLeftWheelCollider, car.RareRightWheelCollider, car.RareLeftWheelCollider }, colliders);
        Assert.Equal(colliders, built.WheelColliders);
        // Right is +x, front is +z in the car's own frame.
        Assert.Equal(new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) },
            colliders.Select(c => (Math.Sign(c.Transform.LocalPosition.X), Math.Sign(c.Transform.LocalPosition.Z))));
        foreach (var c in colliders)
        {
            Assert.Equal(definition.Shape.WheelSize, c.Radius);
            Assert.Equal(definition.Wheels.Spring, c.Spring);
            Assert.Equal(definition.Wheels.SuspensionDistance, c.SuspensionDistance);
        }

        var models = new[] { car.FrontRightWheel, car.FrontLeftWheel, car.RareRightWheel, car.RareLeftWheel };
        Assert.All(models, m => Assert.NotNull(m.Owner.GetComponent<MeshRenderer>()));
        // Four different transforms, so that no two wheels of the controller move the same model.
        Assert.Equal(4, models.Distinct().Count());
        Assert.Equal(definition.CentreOfMass, car.COM.LocalPosition);
        Assert.Same(built.Neon, car.neonMat);

        // Sounds and particles find their car two levels up.
        foreach (var mount in new[] { built.Sound, built.Exhaust, built.UnderBody })
            Assert.Same(root, mount.Transform.Parent!.Parent);

        // The tuning values are compared one by one, since a field left out when they are copied
        // to the controller would otherwise go unnoticed.
        Assert.Equal(definition.Tuning.motorTorque, car.motorTorque);
        Assert.Equal(definition.Tuning.maxSpeed, car.maxSpeed);
        Assert.Equal(definition.Tuning.maxSteer, car.maxSteer);
        Assert.Equal(definition.Tuning.allowRev, car.allowRev);
        Assert.Equal(definition.Tuning.DRIFTMULTIPLIYER, car.DRIFTMULTIPLIYER);
        Assert.Equal(definition.Tuning.sidewayStifness, car.sidewayStifness);
        Assert.Equal(definition.Tuning.extremumValue, car.extremumValue);
        Assert.Equal(definition.Mass, built.RigidBody.Mass);
    }

    [Fact]
    public void A_race_car_and_the_garage_show_car_of_one_model_share_its_meshes_and_keep_their_own_paint()
    {
        var definition = CarCatalog.Cars[4];
        static List<MeshRenderer> Renderers(SceneObject root)
        {
            var found = new List<MeshRenderer>();
            root.GetComponentsInChildren(found);
            return found;
        }
        List<MeshRenderer> a = null!, b = null!;
        runner.Load("race", scene => a = Renderers(CarBuilder.Build(scene, definition, Vector3.Zero).Root));
        runner.Load("garage", scene => b = Renderers(CarBuilder.BuildShowroom(scene, definition, scene.CreateObject("stand").Transform).Root));

        // Compared by reference and in hierarchy order: equal but separately built meshes would
        // fail. The materials must differ, or painting the car in the garage would recolour the
        // other one.
        Assert.Equal(a.Select(r => r.Mesh), b.Select(r => r.Mesh), ReferenceEqualityComparer.Instance);
        Assert.NotSame(a[0].Material, b[0].Material);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Body_meshes_face_outwards_and_fit_the_shape(int index)
    {
        var shape = CarCatalog.Cars[index].Shape;
        var meshes = CarMeshes.Body(shape);
        foreach (var mesh in new[] { meshes.Paint, meshes.Details, meshes.Glass, meshes.Neon, CarMeshes.Wheel(shape.WheelSize) })
        {
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Colours.Length);
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
                var face = Mesh.FaceNormal(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c]);
                // A triangle with next to no area has no usable direction, so its winding cannot
                // be judged.
                if (face.LengthSquared() < 1e-14f) continue;
                // A positive dot product means that the corner order and the stored normal point
                // to the same side; a triangle wound the wrong way gives a negative one.
                Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"{mesh.Name} triangle {i / 3} winds against its normal");
            }
        }
        var bounds = meshes.Paint.Bounds;
        // The tolerances scale with the shape: a length of 4 allows 3.92 to 4.08, while a width of
        // 2 allows 1.8 to 2.04. The top may rise above the body height by the spoiler and a
        // further 0.1.
        Assert.InRange(bounds.Size.Z, shape.Length * 0.98f, shape.Length * 1.02f);
        Assert.InRange(bounds.Size.X, shape.Width * 0.9f, shape.Width * 1.02f);
        Assert.InRange(bounds.Max.Y, shape.Height - 0.01f, shape.Height + shape.Spoiler + 0.1f);
    }
}
