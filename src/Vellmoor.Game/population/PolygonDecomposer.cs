using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Population;

/// <summary>
/// A level-design tool: turns a polygonal ground area with holes into a few axis-aligned box volumes. A vertex
/// (x, y) stands for the world point (x, 0, y). Rectangles are (x, y, width, height) with (x, y) the minimum corner.
/// </summary>
public sealed class PolygonDecomposer : Component
{
    /// <summary>A closed polygon: vertices in order, closing from the last back to the first.</summary>
    public sealed class Polygon
    {
        public List<Vector2> vertices = [];
    }

    public Polygon outer = new();

    public List<Polygon> holes = [];

    /// <summary>Makes one box volume per rectangle of the decomposition.</summary>
    public void DecomposeAndCreateColliders() => CreateBoxColliders(DecomposePolygon());

    /// <summary>Destroys every child of the decomposer's node at once, last first.</summary>
    public void DeleteColliders()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            App.DestroyImmediate(Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Writes the polygons to the log so they can be pasted back into a scene description.</summary>
    public void SerializePolygons() => Log.Info(SerializeToText());

    internal string SerializeToText()
    {
        var text = new StringBuilder();
        text.AppendLine("OuterPolygon:");
        foreach (var v in outer.vertices)
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0},{1}", v.X, v.Y));
        }
        text.AppendLine("Holes:");
        foreach (var hole in holes)
        {
            text.AppendLine("Hole:");
            foreach (var v in hole.vertices)
            {
                text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0},{1}", v.X, v.Y));
            }
        }
        return text.ToString();
    }

    /// <summary>Cuts the polygons' bounding grid at every vertex coordinate, keeps the cells inside, merges them.</summary>
    public List<RectangleF> DecomposePolygon()
    {
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        foreach (var v in outer.vertices.Concat(holes.SelectMany(h => h.vertices)))
        {
            xs.Add(v.X);
            ys.Add(v.Y);
        }
        var xa = xs.ToArray();
        var ya = ys.ToArray();
        var cells = new List<RectangleF>();
        for (var i = 0; i + 1 < xa.Length; i++)
        {
            for (var j = 0; j + 1 < ya.Length; j++)
            {
                var cell = new RectangleF(xa[i], ya[j], xa[i + 1] - xa[i], ya[j + 1] - ya[j]);
                if (IsCellValid(cell))
                {
                    cells.Add(cell);
                }
            }
        }
        return MergeAdjacentCells(cells);
    }

    /// <summary>A cell is kept when its centre is inside the outer polygon and inside no hole.</summary>
    public bool IsCellValid(RectangleF cell)
    {
        var centre = new Vector2(cell.X + cell.Width / 2f, cell.Y + cell.Height / 2f);
        if (!IsPointInPolygon(centre, outer))
        {
            return false;
        }
        foreach (var hole in holes)
        {
            if (IsPointInPolygon(centre, hole))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Even-odd rule; a polygon without vertices contains nothing.</summary>
    public static bool IsPointInPolygon(Vector2 p, Polygon polygon)
    {
        var v = polygon.vertices;
        var inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i++)
        {
            var vi = v[i];
            var vj = v[j];
            if ((p.Y < vj.Y) != (p.Y < vi.Y) && p.X < (vj.X - vi.X) * (p.Y - vi.Y) / (vj.Y - vi.Y) + vi.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Merges rows first (cells grouped by y), then columns of the result (grouped by x).</summary>
    public static List<RectangleF> MergeAdjacentCells(List<RectangleF> cells)
    {
        var rows = new List<RectangleF>();
        foreach (var group in GroupInOrder(cells, c => c.Y))
        {
            rows.AddRange(MergeCellsHorizontally(group.OrderBy(c => c.X).ToList()));
        }
        var result = new List<RectangleF>();
        foreach (var group in GroupInOrder(rows, c => c.X))
        {
            result.AddRange(MergeCellsVertically(group.OrderBy(c => c.Y).ToList()));
        }
        return result;
    }

    /// <summary>Groups in the order in which each key first occurs (the sort inside a group is stable).</summary>
    private static List<List<RectangleF>> GroupInOrder(List<RectangleF> cells, Func<RectangleF, float> key)
    {
        var groups = new List<List<RectangleF>>();
        var index = new Dictionary<float, int>();
        foreach (var c in cells)
        {
            var k = key(c);
            if (!index.TryGetValue(k, out var g))
            {
                g = groups.Count;
                index[k] = g;
                groups.Add([]);
            }
            groups[g].Add(c);
        }
        return groups;
    }

    /// <summary>Joins each cell to the running one when it continues it exactly along x with the same y and height.</summary>
    public static List<RectangleF> MergeCellsHorizontally(List<RectangleF> sortedByX)
    {
        var result = new List<RectangleF>();
        if (sortedByX.Count == 0)
        {
            return result;
        }
        var running = sortedByX[0];
        for (var i = 1; i < sortedByX.Count; i++)
        {
            var c = sortedByX[i];
            if (c.X == running.X + running.Width && c.Height == running.Height && c.Y == running.Y)
            {
                running.Width += c.Width;
            }
            else
            {
                result.Add(running);
                running = c;
            }
        }
        result.Add(running);
        return result;
    }

    /// <summary>The same along y: a cell joins when it continues the running one with the same x and width.</summary>
    public static List<RectangleF> MergeCellsVertically(List<RectangleF> sortedByY)
    {
        var result = new List<RectangleF>();
        if (sortedByY.Count == 0)
        {
            return result;
        }
        var running = sortedByY[0];
        for (var i = 1; i < sortedByY.Count; i++)
        {
            var c = sortedByY[i];
            if (c.Y == running.Y + running.Height && c.Width == running.Width && c.X == running.X)
            {
                running.Height += c.Height;
            }
            else
            {
                result.Add(running);
                running = c;
            }
        }
        result.Add(running);
        return result;
    }

    /// <summary>
    /// One child "BoxCollider" per rectangle, at the world origin without rotation, with a box from height 0 to 1
    /// over the rectangle.
    /// </summary>
    public void CreateBoxColliders(List<RectangleF> rectangles)
    {
        foreach (var r in rectangles)
        {
            var child = new SceneObject("BoxCollider");
            child.Transform.SetParent(Transform, keepWorld: true);
            child.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            var centre = new Vector3(r.X + r.Width / 2f, 0.5f, r.Y + r.Height / 2f);
            var size = new Vector3(r.Width, 1f, r.Height);
            AddBox(child, centre, size);
        }
    }

    private static void AddBox(SceneObject child, Vector3 centre, Vector3 size)
    {
        var box = child.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }
}
