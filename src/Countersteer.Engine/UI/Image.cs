using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>A coloured or textured rectangle with a fill amount and a rotation.</summary>
public class Image : UiElement
{
    public float FillAmount = 1f;
    /// <summary>Euler angles in degrees; only z turns the image on screen.</summary>
    public Vector3 Rotation;
    public string? TextureName;
}
