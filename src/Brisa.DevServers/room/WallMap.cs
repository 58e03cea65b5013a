using System.Text.Json;
using Brisa.Engine.Scene;

namespace Brisa.DevServers.Room;

/// <summary>
/// The walls of a map as world-space segments, read from the same authored scene documents the client
/// loads: every enabled, solid edge, polygon or box collider on a node of the layer "wall". Moving circles
/// are tested against the segments; the server needs no physics world for that.
/// </summary>
public sealed class WallMap
{
    /// <summary>The layer whose colliders are walls.</summary>
    public const string WallLayer = "wall";

    /// <summary>The sample content's scenes that carry the room's walls, relative to the output folder.</summary>
    private static readonly string[] SampleScenes = ["fuzz/content/assets/scenes/Demo.json", "fuzz/content/assets/room/scenes/RoomMap.json"];

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly Lazy<WallMap> Sample = new(() => Load([.. SampleScenes.Select(p => Path.Combine(AppContext.BaseDirectory, p))]));

    private readonly Segment[] segments;
    private readonly Point[][] solids;

    public WallMap(IEnumerable<(Point A, Point B)> segments, IEnumerable<Point[]>? solids = null)
    {
        this.segments = [.. segments.Select(s => new Segment(s.A, s.B))];
        this.solids = [.. solids ?? []];
        if (this.segments.Length == 0)
        {
            MinX = MinY = -5;
            MaxX = MaxY = 5;
            return;
        }
        MinX = this.segments.Min(s => Math.Min(s.A.X, s.B.X));
        MinY = this.segments.Min(s => Math.Min(s.A.Y, s.B.Y));
        MaxX = this.segments.Max(s => Math.Max(s.A.X, s.B.X));
        MaxY = this.segments.Max(s => Math.Max(s.A.Y, s.B.Y));
    }

    /// <summary>The walls of the sample room (its Demo scene and room map), read once.</summary>
    public static WallMap SampleRoom => Sample.Value;

    /// <summary>Bounds of the walls; −5..5 on both axes for a map without walls.</summary>
    public double MinX { get; }
    public double MinY { get; }
    public double MaxX { get; }
    public double MaxY { get; }

    public int SegmentCount => segments.Length;

    /// <summary>Reads the walls of scene documents; a document that does not read throws <see cref="InvalidDataException"/> naming it.</summary>
    public static WallMap Load(params string[] paths)
    {
        var found = new List<(Point, Point)>();
        var solids = new List<Point[]>();
        foreach (var path in paths)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
                if (doc.RootElement.TryGetProperty("roots", out var roots))
                    foreach (var root in roots.EnumerateArray())
                        ReadNode(root, Pose.Identity, false, found, solids);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or FormatException or KeyNotFoundException
                or IndexOutOfRangeException or InvalidDataException)
            {
                throw new InvalidDataException($"{path}: the walls cannot be read: {e.Message}", e);
            }
        }
        return new WallMap(found, solids);
    }

    /// <summary>
    /// How far along from <paramref name="from"/> to <paramref name="to"/> (0..1) a circle of <paramref name="radius"/>
    /// moves before it touches a wall; 1 when it never does. A circle that already overlaps a wall may move away from it.
    /// </summary>
    public double Sweep(Point from, Point to, double radius)
    {
        var best = 1.0;
        foreach (var s in segments)
            best = Math.Min(best, s.Sweep(from, to, radius));
        return best;
    }

    /// <summary>Whether a circle at <paramref name="centre"/> overlaps a wall or lies inside a closed wall shape.</summary>
    public bool Blocks(Point centre, double radius)
    {
        foreach (var s in segments)
            if (s.DistanceSquared(centre) < radius * radius) return true;
        foreach (var solid in solids)
            if (Inside(solid, centre)) return true;
        return false;
    }

    private static bool Inside(Point[] polygon, Point p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static void ReadNode(JsonElement node, Pose parent, bool parentInactive, List<(Point, Point)> found, List<Point[]> solids)
    {
        var inactive = parentInactive || (node.TryGetProperty("active", out var active) && !active.GetBoolean());
        var pose = parent.Then(Pose.Of(node));
        var isWall = node.TryGetProperty("layer", out var layer) && IsWallLayer(layer);
        if (isWall && node.TryGetProperty("template", out _))
            throw new InvalidDataException($"node '{Name(node)}' on the layer \"{WallLayer}\" is a template copy; its walls would be missed");
        if (isWall && !inactive && node.TryGetProperty("components", out var components))
            foreach (var component in components.EnumerateArray())
                ReadCollider(node, component, pose, found, solids);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                ReadNode(child, pose, inactive, found, solids);
    }

    private static bool IsWallLayer(JsonElement layer) => layer.ValueKind == JsonValueKind.Number
        ? layer.GetInt32() == new LayerTable().NameToLayer(WallLayer)
        : layer.GetString() == WallLayer;

    private static void ReadCollider(JsonElement node, JsonElement component, Pose pose, List<(Point, Point)> found, List<Point[]> solids)
    {
        var type = component.GetProperty("type").GetString();
        if (type is not ("EdgeCollider2D" or "PolygonCollider2D" or "BoxCollider2D" or "CircleCollider2D"))
            return;
        if (component.TryGetProperty("enabled", out var enabled) && !enabled.GetBoolean())
            return;
        var fields = component.TryGetProperty("fields", out var f) ? f : default;
        bool Has(string name, out JsonElement value)
        {
            value = default;
            return fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out value);
        }
        if (Has("IsTrigger", out var trigger) && trigger.GetBoolean())
            return;
        var offset = Has("Offset", out var o) ? ReadPoint(o) : default;
        Point[] local;
        switch (type)
        {
            case "EdgeCollider2D":
                local = Has("Points", out var edge) ? [.. edge.EnumerateArray().Select(ReadPoint)] : [new(-0.5, 0), new(0.5, 0)];
                break;
            case "PolygonCollider2D":
                local = Has("Points", out var polygon) ? [.. polygon.EnumerateArray().Select(ReadPoint)] : [];
                break;
            case "BoxCollider2D":
                var size = Has("Size", out var s) ? ReadPoint(s) : new Point(1, 1);
                local = [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2)];
                break;
            default:
                throw new InvalidDataException($"node '{Name(node)}': a {type} on the layer \"{WallLayer}\" is not a wall shape the room server tests");
        }
        var world = local.Select(p => pose.Apply(new Point(p.X + offset.X, p.Y + offset.Y))).ToArray();
        for (int i = 0; i + 1 < world.Length; i++)
            found.Add((world[i], world[i + 1]));
        if (type != "EdgeCollider2D" && world.Length > 2)
        {
            found.Add((world[^1], world[0]));
            solids.Add(world);
        }
    }

    private static Point ReadPoint(JsonElement e) => new(e[0].GetDouble(), e[1].GetDouble());

    private static string Name(JsonElement node) => node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";

    /// <summary>A node's placement in 2D: translation, rotation about z and scale, composed from its parents.</summary>
    private readonly record struct Pose(double M00, double M01, double M10, double M11, double Tx, double Ty)
    {
        public static readonly Pose Identity = new(1, 0, 0, 1, 0, 0);

        public static Pose Of(JsonElement node)
        {
            var position = node.TryGetProperty("position", out var p) ? ReadPoint(p) : default;
            var degrees = node.TryGetProperty("rotation", out var r) && r.GetArrayLength() > 2 ? r[2].GetDouble() : 0;
            var scale = node.TryGetProperty("scale", out var s) ? ReadPoint(s) : new Point(1, 1);
            var (sin, cos) = Math.SinCos(degrees * Math.PI / 180);
            return new(cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y, position.X, position.Y);
        }

        /// <summary>This pose applied after <paramref name="child"/>'s (the child's local space into this one's parent).</summary>
        public Pose Then(Pose child) => new(
            M00 * child.M00 + M01 * child.M10, M00 * child.M01 + M01 * child.M11,
            M10 * child.M00 + M11 * child.M10, M10 * child.M01 + M11 * child.M11,
            M00 * child.Tx + M01 * child.Ty + Tx, M10 * child.Tx + M11 * child.Ty + Ty);

        public Point Apply(Point p) => new(M00 * p.X + M01 * p.Y + Tx, M10 * p.X + M11 * p.Y + Ty);
    }

    /// <summary>One wall segment and the sweep of a moving circle against it.</summary>
    private readonly record struct Segment(Point A, Point B)
    {
        public double DistanceSquared(Point p)
        {
            var c = Closest(p);
            return (p.X - c.X) * (p.X - c.X) + (p.Y - c.Y) * (p.Y - c.Y);
        }

        private Point Closest(Point p)
        {
            double ex = B.X - A.X, ey = B.Y - A.Y;
            var lengthSquared = ex * ex + ey * ey;
            var t = lengthSquared == 0 ? 0 : Math.Clamp(((p.X - A.X) * ex + (p.Y - A.Y) * ey) / lengthSquared, 0, 1);
            return new(A.X + t * ex, A.Y + t * ey);
        }

        public double Sweep(Point from, Point to, double radius)
        {
            double dx = to.X - from.X, dy = to.Y - from.Y;
            if (DistanceSquared(from) < radius * radius)
            {
                // Already touching: free to move away, held when moving further in.
                var c = Closest(from);
                return dx * (from.X - c.X) + dy * (from.Y - c.Y) < 0 ? 0 : 1;
            }
            var best = Math.Min(HitCircle(from, dx, dy, A, radius), HitCircle(from, dx, dy, B, radius));
            double ex = B.X - A.X, ey = B.Y - A.Y;
            var length = Math.Sqrt(ex * ex + ey * ey);
            if (length == 0) return best;
            double nx = -ey / length, ny = ex / length;
            // The side of the segment's band the circle starts on, and where its centre reaches that band's edge.
            var side = (from.X - A.X) * nx + (from.Y - A.Y) * ny;
            var approach = dx * nx + dy * ny;
            if (approach * side >= 0) return best;
            var t = (Math.Abs(side) - radius) / Math.Abs(approach);
            if (t is < 0 or > 1) return best;
            double hx = from.X + t * dx - A.X, hy = from.Y + t * dy - A.Y;
            var along = (hx * ex + hy * ey) / (length * length);
            return along is >= 0 and <= 1 ? Math.Min(best, t) : best;
        }

        private static double HitCircle(Point from, double dx, double dy, Point centre, double radius)
        {
            double fx = from.X - centre.X, fy = from.Y - centre.Y;
            var a = dx * dx + dy * dy;
            if (a == 0) return 1;
            var b = 2 * (fx * dx + fy * dy);
            var c = fx * fx + fy * fy - radius * radius;
            var discriminant = b * b - 4 * a * c;
            if (discriminant < 0) return 1;
            var t = (-b - Math.Sqrt(discriminant)) / (2 * a);
            return t is >= 0 and <= 1 ? t : 1;
        }
    }
}

/// <summary>A point or vector of the room server's movement, in world units.</summary>
public readonly record struct Point(double X, double Y)
{
    public double Length => Math.Sqrt(X * X + Y * Y);
}
