using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Rendering;
using Countersteer.Engine.UI;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The race screen's corner extras, under the speed cluster: the music's spectrum bars with their peak markers,
/// glowing with the level, and the frame counter. Every music track carries the spectrum, so whichever track
/// the race plays drives the bars, and they hide with it when the music is switched off.
/// </summary>
public static class RaceScreenExtras
{
    /// <summary>Canvas pixels per unit of the bars' own space; the bars span about 80 units across, 10 to 110 up.</summary>
    public const float PixelsPerUnit = 1.2f;
    /// <summary>Where the bars' space has its origin on the 1280×720 canvas: the bars stand on this line.</summary>
    public static readonly Vector2 Origin = new(34f, 336f);

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Colour Glass = new(0.04f, 0.05f, 0.08f, 0.55f);
    private static readonly Colour Caption = new(0.62f, 0.70f, 0.80f);

    public static void Add(Scene scene, RaceScreenRig screen)
    {
        var gameplay = screen.Menu.Gameplay.Transform;
        scene.CreateObject("SpectrumBacking", gameplay).AddComponent(new Panel
        {
            Position = new Vector2(Origin.X + 38f * PixelsPerUnit, Origin.Y - 44f),
            Size = new Vector2(112f, 104f),
            Anchor = TopLeft,
            Colour = Glass,
            Roundness = 0.3f,
            BlocksPointer = false,
        });

        var counter = scene.CreateObject("FrameCounter", gameplay);
        var text = counter.With(new Text { Position = new Vector2(58f, 200f), Size = new Vector2(44f, 22f), FontSize = 20f, Colour = Colour.White, Align = TextAlign.Right, Anchor = TopLeft });
        counter.AddComponent(new fps { text = text });
        scene.CreateObject("FrameCounterCaption", gameplay).AddComponent(new Text { Value = "FPS", Position = new Vector2(108f, 201f), Size = new Vector2(40f, 18f), FontSize = 15f, Colour = Caption, Align = TextAlign.Left, Anchor = TopLeft });

        var glow = new Material("spectrum glow", new Colour(0.16f, 0.55f, 0.95f, 0.9f));
        var (bar, peak) = Templates(scene, glow);
        var tracks = screen.Menu.MusicContainer;
        for (var i = 0; i < tracks.ChildCount; i++)
        {
            var track = tracks.GetChild(i).Owner;
            if (track.GetComponent<AudioSource>() is null) continue;
            track.AddComponent(new AudioSpectrum { GlowMat = glow, color = new Colour(1f, 0.55f, 0.2f, 0f), cube = bar, cubeTop = peak });
        }
    }

    /// <summary>
    /// The bar and marker templates, kept under an inactive holder so only their copies show. A bar's pivot is
    /// its foot, its face the child above it, so scaling the pivot grows the bar upwards.
    /// </summary>
    private static (SceneObject Bar, SceneObject Peak) Templates(Scene scene, Material glow)
    {
        var holder = scene.CreateObject("SpectrumTemplates");
        holder.SetActive(false);
        var bar = scene.CreateObject("SpectrumBar", holder.Transform);
        var face = scene.CreateObject("Face", bar.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        face.AddComponent(new Image { Size = Vector2.Zero, Anchor = TopLeft, Shape = ImageShape.Rectangle, BlocksPointer = false });
        face.AddComponent(new OnCanvas { material = glow });

        var peak = scene.CreateObject("SpectrumPeak", holder.Transform);
        peak.AddComponent(new Image { Size = Vector2.Zero, Anchor = TopLeft, Colour = new Colour(1f, 1f, 1f, 0.9f), BlocksPointer = false });
        peak.AddComponent(new OnCanvas());
        return (bar, peak);
    }

    /// <summary>
    /// Draws its object's box, a unit square about its centre in the bars' space, as the image beside it in the
    /// screen's corner; with a material, in that material's colour lit by its emission.
    /// </summary>
    private sealed class OnCanvas : Component
    {
        public Material? material;

        protected override void OnLateFrame()
        {
            var image = GetComponent<Image>()!;
            var centre = Transform.Position;
            var size = Transform.LossyScale;
            image.Position = Origin + new Vector2(centre.X, -centre.Y) * PixelsPerUnit;
            image.Size = new Vector2(size.X, size.Y) * PixelsPerUnit;
            if (material is null) return;
            var (c, e) = (material.Colour, material.Emission);
            image.Colour = new Colour(MathF.Min(c.R + e.R, 1f), MathF.Min(c.G + e.G, 1f), MathF.Min(c.B + e.B, 1f), c.A);
        }
    }
}
