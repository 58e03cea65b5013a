using System.Text.Json;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Overlay;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// A developer tool: reads the walk grid "/mapData.json" from the data folder and, on its button "测试可走",
/// logs the grid row and column of its node's position and that cell's value.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class TestMapData : Behaviour
{
    /// <summary>Fixed-point scale positions are truncated to before they are divided into cells.</summary>
    const double FixedPoint = 100000;

    public MapData? mapData;
    /// <summary>The grid cell of the world origin, per axis.</summary>
    public int offsetX, offsetY;

    protected override void Awake()
    {
        string path = Engine.Paths.DataPath + "/mapData.json";
        try { Load(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            mapData = null;
            Log.Error("TestMapData: cannot use " + path + ": " + e.Message);
        }
    }

    /// <summary>Takes a grid from its JSON text; a grid without a positive cell size is refused and changes nothing.</summary>
    public void Load(string json)
    {
        var map = JsonSerializer.Deserialize<MapData>(json) ?? throw new JsonException("the map data is null");
        if (!(map.gridSize > 0) || double.IsInfinity(map.gridSize)) throw new ArgumentException("gridSize must be a positive number, not " + map.gridSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        mapData = map;
        offsetX = (int)(map.width * 0.5 - map.offsetX / map.gridSize);
        offsetY = (int)(map.height * 0.5 - map.offsetY / map.gridSize);
    }

    /// <summary>The grid row of a world y.</summary>
    public int GetRow(float y) => Cell(y) + offsetY;

    /// <summary>The grid column of a world x.</summary>
    public int GetColumn(float x) => Cell(x) + offsetX;

    int Cell(float v)
    {
        var map = mapData ?? throw new InvalidOperationException("TestMapData has no map data");
        return (int)Math.Round((int)(FixedPoint * v) / map.gridSize / FixedPoint);
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!gui.Button("测试可走") || mapData is null) return;
        Vector2 at = Transform.Position;
        int row = GetRow(at.Y), column = GetColumn(at.X);
        int index = row * mapData.width + column;
        string cell = column >= 0 && column < mapData.width && index >= 0 && index < mapData.data.Length
            ? mapData.data[index].ToString(System.Globalization.CultureInfo.InvariantCulture) : "outside the grid";
        Log.Info("TestMapData: row " + row + ", column " + column + ", cell " + cell);
    }
}
