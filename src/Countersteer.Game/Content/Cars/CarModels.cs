using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Cars;

/// <summary>The meshes a car is drawn with: its body's paint, its trim and glass as one, its neon, and a wheel.</summary>
public sealed record CarModel(Mesh Paint, Mesh DetailsAndGlass, Mesh Neon, Mesh Wheel);

/// <summary>
/// The catalogue cars' models, made once a process and shared by every scene: they follow from the cars' shapes
/// alone, and the garage and every race build all twenty cars. Made side by side on the thread pool, they gave a
/// launch into a race nothing measurable: at start the pool is busy with the textures.
/// </summary>
public static class CarModels
{
    private static readonly Lazy<CarModel[]> s_catalogue = new(MakeCatalogue);

    public static CarModel Of(CarDefinition definition)
    {
        var cars = CarCatalog.Cars;
        for (var k = 0; k < cars.Count; k++)
            if (ReferenceEquals(cars[k], definition)) return s_catalogue.Value[k];
        return Make(definition.Shape);
    }

    private static CarModel Make(BodyShape s)
    {
        var body = CarMeshes.Body(s);
        return new CarModel(body.Paint, Mesh.Combine("car details and glass", body.Details, body.Glass), body.Neon, CarMeshes.Wheel(s.WheelSize));
    }

    private static CarModel[] MakeCatalogue()
    {
        var cars = CarCatalog.Cars;
        var models = new CarModel[cars.Count];
        for (var k = 0; k < cars.Count; k++) models[k] = Make(cars[k].Shape);
        return models;
    }
}
