using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Race;

namespace Countersteer.Game.Effects;

/// <summary>
/// Shifts the texture rows of its mesh in a wave: from a triggered vertex two walkers run in opposite directions
/// of the vertex order, wrapping round, up to 20 vertices a physics step, until they meet. Each reached vertex
/// gets the V offset of the player's drift level, always relative to the coordinates as loaded.
/// </summary>
public sealed class UVChanger : Component
{
    private const int StepsPerFixedStep = 10;

    public Vector2[] uv = Array.Empty<Vector2>();
    public Vector2[] uvBack = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public bool allow;
    public int currentPossitive;
    public int currentNegative;
    public float currentAdd;

    private Mesh _mesh = null!;

    protected override void OnStart()
    {
        // The wave rewrites this object's rows only: the renderer gets a mesh of its own.
        var renderer = GetComponent<MeshRenderer>()!;
        _mesh = OwnCopy(renderer.Mesh!);
        renderer.Mesh = _mesh;
        uv = (Vector2[])_mesh.Uvs.Clone();
        uvBack = (Vector2[])_mesh.Uvs.Clone();
        triangles = (int[])_mesh.Indices.Clone();
    }

    protected override void OnFixedStep()
    {
        if (!allow) return;
        var length = uv.Length;
        for (var i = 0; i < StepsPerFixedStep; i++)
        {
            Shift(currentPossitive);
            currentPossitive++;
            if (currentPossitive == currentNegative)
            {
                allow = false;
                break;
            }
            if (currentPossitive == length) currentPossitive = 0;
            Shift(currentNegative);
            currentNegative--;
            if (currentPossitive == currentNegative)
            {
                allow = false;
                break;
            }
            if (currentNegative < 0) currentNegative = length - 1;
        }
        uv.CopyTo(_mesh.Uvs, 0);
        _mesh.MarkChanged();
    }

    /// <summary>Starts a wave at the vertex that position <paramref name="i"/> of the triangle list names.</summary>
    public void changeUVS(int i)
    {
        switch (GameManager.manager!.carController.driftState)
        {
            case 0: currentAdd = 0f; break;
            case 1: currentAdd = -0.25f; break;
            case 2: currentAdd = -0.75f; break;
            case 3: currentAdd = -0.5f; break;
        }
        var v = triangles[i];
        currentPossitive = v;
        currentNegative = v == 0 ? uv.Length - 1 : v - 1;
        allow = true;
    }

    private void Shift(int k) => uv[k].Y = uvBack[k].Y + currentAdd;

    private static Mesh OwnCopy(Mesh shared) => new()
    {
        Name = shared.Name,
        Vertices = shared.Vertices,
        Normals = shared.Normals,
        Uvs = (Vector2[])shared.Uvs.Clone(),
        Colours = shared.Colours,
        Indices = shared.Indices,
        Bounds = shared.Bounds,
        Dynamic = true,
    };
}
