using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>How an image's fill amount cuts it: from the left edge, or clockwise from the top like a dial.</summary>
public enum FillMethod { Horizontal, Radial }

/// <summary>What the painter draws when an image has no texture.</summary>
public enum ImageShape { Rectangle, Rounded, Circle, Ring, SteeringWheel }

/// <summary>A coloured or textured rectangle with a fill amount and a rotation.</summary>
public class Image : UiElement
{
    /// <summary>0 to 1: how much of the image shows, cut as <see cref="Fill"/> says.</summary>
    public float FillAmount = 1f;
    public FillMethod Fill = FillMethod.Horizontal;
    /// <summary>Euler angles in degrees; only z turns the image on screen, positive counter-clockwise.</summary>
    public Vector3 Rotation;
    public string? TextureName;
    public ImageShape Shape = ImageShape.Rectangle;
}
