using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>The sprites of a node's sprite renderer (or UI image) over time, switching at each key.</summary>
public sealed class SpriteCurve
{
    private List<SpriteKey> _keys = [];

    [Serialized] public string Path { get; set; } = "";

    /// <summary>The keys, sorted by time.</summary>
    [Serialized]
    public List<SpriteKey> Keys
    {
        get => _keys;
        set => _keys = [.. (value ?? []).OrderBy(k => k.Time)];
    }

    /// <summary>The key at or before <paramref name="time"/> (the first before it), or null without keys.</summary>
    public SpriteKey? At(float time)
    {
        if (_keys.Count == 0) return null;
        int i = _keys.Count - 1;
        while (i > 0 && _keys[i].Time > time) i--;
        return _keys[i];
    }
}
