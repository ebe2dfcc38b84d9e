/*
 * Holds the look of each environment and draws it as a stack of flat images. One table, indexed by
 * environment number, gives the title, the colours and the feature to draw; Title reads it
 * directly, and Register turns its sky colours into gradient textures when the class is
 * initialised. AddPicture then adds the sky, the feature's shapes and the ground to the target, in
 * that order, through Part, which converts fractions of the picture into canvas units. Because
 * shapes are placed by fractions, one description serves any picture size.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// How the menu and the loading scene show each environment: its title and a small picture drawn from
/// flat shapes over a sky gradient (a floodlit bowl, a dust plain with mesas, pines, boulders, snowfields, a lit
/// tunnel mouth, towers at dusk, peaks).
/// </summary>
public static class EnvironmentCards
{
    /// <summary>
    /// Chooses the branch of the switch in AddPicture. A value without a branch there would give a
    /// picture of bare sky and ground.
    /// </summary>
    private enum Feature { Stadium, Mesas, Pines, Boulders, Drifts, Tunnel, Towers, Peaks }

    /// <summary>
    /// The two sky colours feed the gradient texture and Ground the strip at the bottom; what Shape
    /// and Detail colour depends on the feature, such as towers and their windows.
    /// </summary>
    private sealed record Card(string Title, Colour SkyTop, Colour SkyLow, Colour Ground, Colour Shape, Colour Detail, Feature Feature);

    /// <summary>
    /// The position in this array is the environment number, from 0 for the stadium to 7 for the
    /// mountain, so reordering the rows changes which title and picture a number gets.
    /// </summary>
    private static readonly Card[] s_cards =
    [
        new("STADIUM", new(0.03f, 0.05f, 0.14f), new(0.16f, 0.22f, 0.40f), new(0.20f, 0.42f, 0.22f), new(0.30f, 0.32f, 0.38f), new(1f, 0.97f, 0.80f), Feature.Stadium),
        new("DUST", new(0.86f, 0.52f, 0.26f), new(1f, 0.82f, 0.52f), new(0.78f, 0.58f, 0.36f), new(0.55f, 0.30f, 0.18f), new(0.70f, 0.42f, 0.24f), Feature.Mesas),
        new("FOREST", new(0.36f, 0.58f, 0.72f), new(0.74f, 0.86f, 0.80f), new(0.20f, 0.36f, 0.16f), new(0.08f, 0.26f, 0.12f), new(0.14f, 0.38f, 0.16f), Feature.Pines),
        new("ROCK", new(0.45f, 0.52f, 0.62f), new(0.80f, 0.78f, 0.74f), new(0.48f, 0.40f, 0.34f), new(0.40f, 0.36f, 0.34f), new(0.56f, 0.50f, 0.46f), Feature.Boulders),
        new("SNOW", new(0.46f, 0.62f, 0.84f), new(0.86f, 0.92f, 0.98f), new(0.92f, 0.95f, 1f), new(0.70f, 0.78f, 0.90f), new(1f, 1f, 1f), Feature.Drifts),
        new("TUNNEL", new(0.04f, 0.04f, 0.06f), new(0.14f, 0.12f, 0.12f), new(0.18f, 0.18f, 0.20f), new(0.30f, 0.28f, 0.26f), new(1f, 0.62f, 0.20f), Feature.Tunnel),
        new("CITY", new(0.20f, 0.10f, 0.32f), new(0.96f, 0.46f, 0.36f), new(0.16f, 0.16f, 0.20f), new(0.12f, 0.10f, 0.20f), new(1f, 0.86f, 0.40f), Feature.Towers),
        new("MOUNTAIN", new(0.20f, 0.42f, 0.78f), new(0.70f, 0.84f, 0.96f), new(0.30f, 0.44f, 0.24f), new(0.36f, 0.40f, 0.48f), new(0.96f, 0.98f, 1f), Feature.Peaks),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, and Register reads s_cards, so
    /// this field has to stay below the table.
    /// </summary>
    private static readonly object s_registered = Register();

    /// <summary>The environment's name as the menu shows it.</summary>
    public static string Title(int environment) => s_cards[environment].Title;

    /// <summary>
    /// Adds the picture of an environment to an object, centred at <paramref name="centre"/>, as images on the
    /// object itself so that the object's children draw over it.
    /// </summary>
    public static void AddPicture(SceneObject target, int environment, Vector2 centre, Vector2 size)
    {
        // Reading a static field makes sure the class's initialisers have run, so the sky textures
        // are registered before one is asked for by name.
        _ = s_registered;
        var card = s_cards[environment];
        // The zero offset and full fraction are the pair that Part treats as the whole picture,
        // centred.
        Part(target, new Image { TextureName = SkyTexture(environment) }, centre, size, Vector2.Zero, Vector2.One);
        // The horizon, 62% of the way down from the top edge.
        var groundTop = 0.62f;
        switch (card.Feature)
        {
            case Feature.Stadium:
                Part(target, new Image { Colour = card.Shape }, centre, size, new(0f, 0.40f), new(1f, 0.12f));
                Part(target, new Image { Colour = card.Shape with { R = card.Shape.R * 0.8f } }, centre, size, new(0f, 0.48f), new(1f, 0.14f));
                for (var i = 0; i < 4; i++)
                {
                    var x = -0.36f + 0.24f * i;
                    Part(target, new Image { Colour = card.Shape }, centre, size, new(x, 0.18f), new(0.012f, 0.30f));
                    Part(target, new Image { Colour = card.Detail, Shape = ImageShape.Circle }, centre, size, new(x, 0.05f), new(0.06f, 0.06f));
                }
                break;
            case Feature.Mesas:
                Part(target, new Image { Colour = card.Shape }, centre, size, new(-0.26f, 0.42f), new(0.26f, 0.22f));
                Part(target, new Image { Colour = card.Detail }, centre, size, new(0.24f, 0.48f), new(0.34f, 0.12f));
                Part(target, new Image { Colour = new Colour(1f, 0.92f, 0.6f), Shape = ImageShape.Circle }, centre, size, new(0.30f, 0.14f), new(0.12f, 0.12f));
                break;
            case Feature.Pines:
                for (var i = 0; i < 7; i++)
                {
                    var x = -0.42f + 0.14f * i;
                    // The remainder runs 0, 3, 2, 1, 0, 3, 2, which gives heights of 0.16, 0.31,
                    // 0.26, 0.21 and so on: an uneven tree line that is the same on every build.
                    var tall = 0.16f + 0.05f * ((i * 3) % 4);
                    Part(target, new Image { Colour = i % 2 == 0 ? card.Shape : card.Detail, Rotation = new Vector3(0f, 0f, 45f) }, centre, size, new(x, groundTop - tall * 0.8f), new(tall * 0.5f, tall * 0.5f * size.X / size.Y));
                }
                break;
            case Feature.Boulders:
                // All three boulders reach below the horizon at 0.62 (the first spans 0.30 to
                // 0.66), and the ground drawn afterwards cuts their feet off flat.
                Part(target, new Image { Colour = card.Shape, Shape = ImageShape.Rounded }, centre, size, new(-0.22f, 0.48f), new(0.36f, 0.36f));
                Part(target, new Image { Colour = card.Detail, Shape = ImageShape.Rounded }, centre, size, new(0.18f, 0.52f), new(0.26f, 0.26f));
                Part(target, new Image { Colour = card.Shape, Shape = ImageShape.Rounded }, centre, size, new(0.38f, 0.56f), new(0.16f, 0.18f));
                break;
            case Feature.Drifts:
                // The ground hides the lower part of a diamond and leaves a hill. The second one
                // is centred right on the horizon, so exactly its upper half shows.
                Diamond(target, card.Shape, centre, size, -0.20f, 0.50f, 0.34f);
                Diamond(target, card.Detail, centre, size, 0.22f, 0.62f, 0.26f);
                for (var i = 0; i < 9; i++)
                    Part(target, new Image { Colour = Colour.White, Shape = ImageShape.Circle }, centre, size, new(-0.42f + 0.1f * i, 0.08f + 0.05f * (i % 3)), new(0.018f, 0.03f));
                break;
            case Feature.Tunnel:
                Part(target, new Image { Colour = card.Shape }, centre, size, new(0f, 0.30f), new(1f, 0.6f));
                // The height is scaled by width over height to keep the mouth round on a wide
                // picture; the ground covers the part below the horizon and leaves an arch.
                Part(target, new Image { Colour = new Colour(0.02f, 0.02f, 0.03f), Shape = ImageShape.Circle }, centre, size, new(0f, 0.56f), new(0.42f, 0.42f * size.X / size.Y));
                for (var i = 0; i < 7; i++)
                    Part(target, new Image { Colour = card.Detail, Shape = ImageShape.Circle }, centre, size, new(-0.36f + 0.12f * i, 0.08f), new(0.025f, 0.04f));
                break;
            case Feature.Towers:
                float[] heights = [0.30f, 0.46f, 0.36f, 0.56f, 0.28f, 0.42f];
                for (var i = 0; i < heights.Length; i++)
                {
                    var x = -0.40f + 0.16f * i;
                    // Centring a tower half its height above the horizon stands its foot on the
                    // ground line: the tallest, 0.56, reaches up to 0.06.
                    Part(target, new Image { Colour = card.Shape }, centre, size, new(x, groundTop - heights[i] * 0.5f), new(0.13f, heights[i]));
                    // Window rows are measured down from the roof, at 0.08, 0.17 and 0.26. The
                    // lowest ends at 0.275, which just fits the shortest tower of 0.28.
                    for (var w = 0; w < 3; w++)
                        Part(target, new Image { Colour = card.Detail }, centre, size, new(x, groundTop - heights[i] + 0.08f + w * 0.09f), new(0.05f, 0.03f));
                }
                break;
            case Feature.Peaks:
                Diamond(target, card.Shape, centre, size, -0.14f, 0.50f, 0.34f);
                // The snow cap is a smaller diamond on the same axis, raised so that its tip about
                // meets the peak's. That match depends on the picture being roughly twice as wide
                // as it is high.
                Diamond(target, card.Detail, centre, size, -0.14f, 0.15f, 0.10f);
                Diamond(target, card.Shape with { B = card.Shape.B * 0.85f }, centre, size, 0.26f, 0.62f, 0.26f);
                break;
        }
        // Centre 0.81 and height 0.38 cover everything from 0.62 to the bottom edge. It comes last
        // so that it overlaps the lower ends of the shapes.
        Part(target, new Image { Colour = card.Ground }, centre, size, new(0f, (groundTop + 1f) * 0.5f), new(1f, 1f - groundTop));
    }

    // A square turned on its corner, its side a fraction of the picture's width.
    private static void Diamond(SceneObject target, Colour colour, Vector2 centre, Vector2 size, float x, float y, float side) =>
        Part(target, new Image { Colour = colour, Rotation = new Vector3(0f, 0f, 45f) }, centre, size, new(x, y), new(side, side * size.X / size.Y));

    // One shape of a picture: offset and size as fractions of the picture, the offset's y from the top edge.
    private static void Part(SceneObject target, Image image, Vector2 centre, Vector2 size, Vector2 offset, Vector2 fraction)
    {
        // Lets a press through to what the picture lies on, such as the button of a chooser tile.
        image.BlocksPointer = false;
        image.Size = size * fraction;
        // An offset's y counts from the top edge, so 0.5 is subtracted to measure from the centre:
        // on a 258×128 picture, (0.24, 0.48) moves the shape 61.9 right and 2.6 up. The
        // whole-picture pair needs its own case, since a zero offset would otherwise centre it on
        // the top edge.
        image.Position = offset == Vector2.Zero && fraction == Vector2.One
            ? centre
            : centre + new Vector2(offset.X * size.X, (offset.Y - 0.5f) * size.Y);
        target.AddComponent(image);
    }

    /// <summary>
    /// The one place that forms the texture name, so the name registered and the name drawn cannot
    /// drift apart.
    /// </summary>
    private static string SkyTexture(int environment) => "menu sky " + environment;

    /// <summary>
    /// The returned object carries nothing; a value is needed only so that the call can be a
    /// field's initialiser.
    /// </summary>
    private static object Register()
    {
        for (var i = 0; i < s_cards.Length; i++)
            TextureLibrary.Register(SkyTexture(i), new TextureDescription(TexturePattern.Gradient, s_cards[i].SkyTop, s_cards[i].SkyLow, Size: 32));
        return new object();
    }
}
