namespace Countersteer.Engine;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric; everything collides until the game says otherwise.
/// Ray casts take their own masks; triggers and contacts follow this matrix, and so do wheels against other
/// bodies (static ground carries every wheel, so a car on a pass-through layer still drives on the course).
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerCollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>Raised when a pair changes, so worlds can drop contacts that no longer apply.</summary>
    internal event Action? Changed;

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    public bool Collides(int layerA, int layerB) => (_rows[layerA] & (1u << layerB)) != 0;

    /// <summary>Back to "everything collides with everything".</summary>
    public void Reset()
    {
        Array.Fill(_rows, uint.MaxValue);
        Changed?.Invoke();
    }

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
