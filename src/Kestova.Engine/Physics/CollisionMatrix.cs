namespace Kestova.Engine.Physics;

/// <summary>
/// Which of the 32 layers touch each other. Symmetric; every pair touches until it is switched off.
/// Applies to contacts, triggers and (through masks) to ray casts.
/// </summary>
public sealed class CollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    /// <summary>The matrix that new worlds use unless given their own.</summary>
    public static CollisionMatrix Default { get; } = new();

    public CollisionMatrix() => Reset();

    public void Reset()
    {
        for (var i = 0; i < LayerCount; i++) _rows[i] = uint.MaxValue;
    }

    public bool Collides(int layerA, int layerB) => (_rows[Check(layerA)] & (1u << Check(layerB))) != 0;

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA); Check(layerB);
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
    }

    /// <summary>Let <paramref name="layer"/> touch only the layers in <paramref name="mask"/>.</summary>
    public void SetOnly(int layer, uint mask)
    {
        for (var other = 0; other < LayerCount; other++)
            SetCollision(layer, other, (mask & (1u << other)) != 0);
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> touches.</summary>
    public uint MaskOf(int layer) => _rows[Check(layer)];

    private static int Check(int layer) =>
        (uint)layer < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
}
