using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Race;

/// <summary>The course's centre line, for tools that drive it: closed, in driving order, a few metres apart.</summary>
public sealed class CourseCentreLine : Component
{
    public Vector3[] points = [];
    public float lapLength;
}
