using System.Text.Json.Serialization;

namespace Brisa.Host.Movement;

/// <summary>The map's walk grid as the map tools write it: size in cells, cell size and origin in world units, cells and doors.</summary>
public sealed class MapData
{
    [JsonInclude] public int width;
    [JsonInclude] public int height;
    [JsonInclude] public double gridSize;
    [JsonInclude] public double offsetX;
    [JsonInclude] public double offsetY;
    [JsonInclude] public int[] data = [];
    [JsonInclude] public Door[] doors = [];
}
