using Brisa.Engine.Scene;

namespace Brisa.Engine.Physics;

/// <summary>Which of the 32 layers collide with which; every pair collides until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _collidesWith = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    /// <summary>Stops or restores collisions between two layers (symmetric).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        LayerNames.Check(layerA);
        LayerNames.Check(layerB);
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1u << layerB);
            _collidesWith[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1u << layerB;
            _collidesWith[layerB] |= 1u << layerA;
        }
    }

    /// <summary>True when collisions between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    /// <summary>True when the two layers collide.</summary>
    public bool Collides(int layerA, int layerB)
    {
        LayerNames.Check(layerA);
        LayerNames.Check(layerB);
        return (_collidesWith[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer)
    {
        LayerNames.Check(layer);
        return unchecked((int)_collidesWith[layer]);
    }
}
