/*
 * Checks how the city decides which sprite or mesh is drawn over another, how building outlines
 * overlap, and that the placement keys do nothing when no building is being placed. Each test
 * makes its own HeadlessHost, builds its scene objects by hand and runs a frame where the
 * components need one before their results are read. The neighbour test uses two helpers: Place
 * puts a square building on a cell, and DrawnOver compares the sprites of two such buildings the
 * way the camera would.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class CitySortingTests
{
    /// <summary>
    /// The rows agree with minus ten times the height, cut toward zero: 0.375 gives -3.75 and so
    /// -3, and -0.125 gives 1.25 and so 1. A higher pivot is further back and gets a lower order.
    /// </summary>
    [Theory]
    [InlineData(0.125f, -1)]
    [InlineData(0.375f, -3)]
    [InlineData(-0.125f, 1)]
    [InlineData(0.1f, -1)]
    [InlineData(0f, 0)]
    public void A_sprite_is_ordered_by_its_pivot_height(float y, int order)
    {
        using var host = new HeadlessHost();
        var pivot = new SceneObject("pivot");
        pivot.Transform.Position = new Vector3(3, y, 0);
        var each = new SceneObject("each");
        each.AddComponent<SpriteRenderer>();
        var sorting = each.AddComponent<IsometricSpriteSorting>();
        // Both objects take their height from the shared pivot, not from their own position, which
        // stays where it was created.
        sorting._sortingPivot = pivot.Transform;
        var once = new SceneObject("once");
        once.AddComponent<SpriteRenderer>();
        once.AddComponent<IsometricStartSpriteSorting>()._sortingPivot = pivot.Transform;
        // The orders are worked out while a frame runs, so nothing can be asserted before this
        // call.
        host.Frame();
        Assert.Equal(order, each.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(order, once.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal("Default", each.GetComponent<SpriteRenderer>()!.SortingLayerName);

        // Lowering the pivot by 0.1 is worth one step of order. The component that sorts on each
        // frame must follow it, while the one that sorts at the start must keep its first value.
        pivot.Transform.Position = new Vector3(3, y - 0.1f, 0);
        host.Frame();
        Assert.Equal(order + 1, each.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(order, once.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    /// <summary>Of two square buildings standing side by side (touching or one cell apart), the one nearer the
    /// viewer is drawn over the other: on each of the four sides, at every offset along that side, whatever the
    /// two sizes are (a 2x2 hut beside a 3x3 sawmill, a 1x1 tree beside the 4x4 city hall).</summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void Of_two_neighbouring_buildings_the_nearer_is_drawn_in_front(int sizeA, int sizeB)
    {
        using var host = new HeadlessHost();
        // A stays on cells 0 to sizeA - 1 of both axes for the whole test, and each B is placed
        // relative to that.
        var a = Place(sizeA, new Vector3Int(0, 0, 0));
        var wrong = new List<string>();
        // The offsets are those at which the two squares share at least one row of cells. For
        // sizes 2 and 3 they run from -2 to 1, so four offsets on four sides at two gaps give 32
        // placements.
        for (var gap = 0; gap <= 1; gap++)
            for (var along = -sizeB + 1; along <= sizeA - 1; along++)
            {
                // B on A's front-left (lower x), front-right (lower y), back-right (higher x), back-left (higher y)
                var sides = new (string Side, Vector3Int Cell, bool BInFront)[]
                {
                    ("front-left", new(-sizeB - gap, along, 0), true),
                    ("front-right", new(along, -sizeB - gap, 0), true),
                    ("back-right", new(sizeA + gap, along, 0), false),
                    ("back-left", new(along, sizeA + gap, 0), false),
                };
                foreach (var (side, cell, bInFront) in sides)
                {
                    var b = Place(sizeB, cell);
                    var over = DrawnOver(b, a);
                    // A tie is null, which differs from both true and false, so it is reported as
                    // wrong on whichever side it happens.
                    if (over != bInFront) wrong.Add($"{sizeB}x{sizeB} at {cell} ({side}, gap {gap}{(over == null ? ", a tie" : "")})");
                    // B is removed at once, so that only A and a single B stand in the scene at a
                    // time.
                    EngineObject.DestroyImmediate(b.SceneObject);
                }
            }
        // The faults are gathered and asserted together, so one run shows the whole pattern of
        // wrong cells instead of the first one.
        Assert.True(wrong.Count == 0, $"beside a {sizeA}x{sizeA} at (0, 0), drawn on the wrong side: " + string.Join("; ", wrong));
    }

    /// <summary>
    /// Makes a template of the wanted size and puts an instance of it on the cell. The id is
    /// Sawmill for every size, because only the footprint matters here.
    /// </summary>
    private static PickableGridTransform Place(int size, Vector3Int cell)
    {
        var template = BuildingTemplates.Make(new BuildingDef { BuildingId = BuildingId.Sawmill },
            new BuildingTemplates.Entry { BuildingId = BuildingId.Sawmill, Size = new[] { size, size }, ColliderHeight = 1 });
        // The position in the scene and the cell of the area are set separately, and both must
        // name the same cell or the sprite and its footprint would disagree.
        var footprint = EngineObject.Instantiate(template, BuildingTemplates.Layout.CellToLocal(cell)).GetComponent<PickableGridTransform>()!;
        footprint.SetAreaPosition(cell);
        return footprint;
    }

    /// <summary>Whether the camera draws <paramref name="b"/>'s sprite after <paramref name="a"/>'s: same layer,
    /// so by order, then the higher sorting position first.</summary>
    private static bool? DrawnOver(PickableGridTransform b, PickableGridTransform a)
    {
        var rb = b.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        var ra = a.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        // Different orders settle it alone, and the positions count only between equal orders. The
        // layers are not compared, so both sprites must be on the same one.
        if (rb.SortingOrder != ra.SortingOrder) return rb.SortingOrder > ra.SortingOrder;
        if (rb.SortingPosition.Y == ra.SortingPosition.Y) return null; // a tie falls to the order of creation
        return rb.SortingPosition.Y < ra.SortingPosition.Y;
    }

    [Fact]
    public void Mesh_renderers_with_a_material_take_the_queue_of_layer_and_order()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("meshes");
        var withMaterial = new SceneObject("a", root.Transform).AddComponent<MeshRenderer>();
        withMaterial.Material = new Material("m");
        // An inactive child with a material must be reached as well, or it would show up with a
        // stale queue when switched on.
        var hidden = new SceneObject("b", root.Transform);
        var inactive = hidden.AddComponent<MeshRenderer>();
        inactive.Material = new Material("n");
        hidden.SetActive(false);
        var bare = new SceneObject("c", root.Transform).AddComponent<MeshRenderer>();
        var sorting = root.AddComponent<MeshRendererSortingOrder>();
        host.Frame();

        sorting.sortingLayerName = "Ground"; // the third layer: value 2
        sorting.sortingOrder = 5;
        Assert.Equal(2, SortingLayers.IndexOf("Ground"));
        // The queue is the layer's value times 1000 plus the order: 2 * 1000 + 5. No frame runs
        // between the assignments and these reads.
        Assert.Equal(2005, withMaterial.Material.RenderQueue);
        Assert.Equal(2005, inactive.Material.RenderQueue);
        Assert.Equal((5, "Ground"), (withMaterial.SortingOrder, withMaterial.SortingLayerName));
        // A renderer without a material is passed over and keeps its default order and layer.
        Assert.Equal((0, "Default"), (bare.SortingOrder, bare.SortingLayerName));
    }

    [Fact]
    public void Building_bounds_overlap_by_crossing_edges_and_hold_points_inside()
    {
        using var host = new HeadlessHost();
        // Builds a square outline whose lowest corner is (x, y), with one child object for each
        // corner. The parent stays at the origin, so the corners' positions are plain world
        // coordinates.
        BuildingBounds Square(float x, float y, float size)
        {
            var so = new SceneObject("bounds");
            var b = so.AddComponent<BuildingBounds>();
            Transform Corner(float cx, float cy)
            {
                var c = new SceneObject("corner", so.Transform);
                c.Transform.Position = new Vector3(cx, cy, 0);
                return c.Transform;
            }
            b._minXMinYBorder = Corner(x, y);
            b._maxXMinYBorder = Corner(x + size, y);
            b._maxXMaxYBorder = Corner(x + size, y + size);
            b._minXMaxYBorder = Corner(x, y + size);
            return b;
        }
        var a = Square(0, 0, 2);
        // The squares 0 to 2 and 1 to 3 cross at (2, 1) and (1, 2).
        Assert.True(a.OverlapBounds(Square(1, 1, 2)));
        Assert.True(a.OverlapBounds(Square(2, 2, 1)));   // one shared corner counts
        Assert.False(a.OverlapBounds(Square(0.5f, 0.5f, 1))); // wholly inside, no crossing
        Assert.True(a.OverlapPoint(1, 1));
        Assert.False(a.OverlapPoint(3, 1));
        Assert.Equal(new Vector2(2, 2), a.MaxXMaxY);
    }

    [Fact]
    public void Space_or_escape_without_a_building_being_placed_does_nothing()
    {
        using var host = new HeadlessHost();
        var grid = new SceneObject("grid");
        // The full name is needed because a plain Grid would be taken for the namespace
        // Castellan.Game.Grid.
        var layout = grid.AddComponent<Castellan.Engine.Grid>();
        var main = new SceneObject("main", grid.Transform).AddComponent<Tilemap>();
        var temp = new SceneObject("temp", grid.Transform).AddComponent<Tilemap>();
        var system = grid.AddComponent<GridBuildingSystem>();
        system.grid = layout;
        system.MainTilemap = main;
        system.TempTilemap = temp;
        system._whiteTile = new Tile("white", "");
        host.Frame();
        Assert.Same(system, GridBuildingSystem.current);
        host.KeyPress(Key.Space);
        host.KeyPress(Key.Escape);
        // Without a building being placed temp is null, so both keys must cope with that, leave
        // the two tilemaps empty and log no error.
        Assert.Null(system.temp);
        Assert.Equal(0, main.TileCount + temp.TileCount);
        Assert.Empty(host.LogSink.Errors);
    }
}
