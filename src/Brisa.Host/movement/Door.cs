using System.Text.Json.Serialization;

namespace Brisa.Host.Movement;

/// <summary>A door of the map grid: its id and the cells it covers.</summary>
public sealed class Door
{
    [JsonInclude] public int id;
    [JsonInclude] public int[] index = [];
}
