/*
 * Checks ray queries and nearest-edge lookups against polygon colliders placed in a test world.
 * MakeSquare builds a named square on its own object, and the tests then move, scale, disable or
 * layer those squares before querying Physics2D. A zero direction stands for a camera ray that
 * looks along z at one point, while a non-zero direction travels in the plane. Expected numbers
 * follow from each square's centre, side and scale.
 */
using System.Numerics;
using Colvia.Engine.Physics;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Physics;

public sealed class RaycastTests : WorldTest
{
    /// <summary>
    /// The path is centred on the object's origin in local units, so side 2 at x = 5 spans 4 to 6
    /// in the world. Layer and position are set before the collider is added.
    /// </summary>
    private PolygonCollider2D MakeSquare(string name, Vector3 position, float side, int layer = 0)
    {
        var o = Make(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<PolygonCollider2D>(c =>
            c.SetPath(0, [new(-side / 2, -side / 2), new(side / 2, -side / 2), new(side / 2, side / 2), new(-side / 2, side / 2)]));
    }

    [Fact]
    public void A_camera_ray_reports_the_colliders_under_the_point_nearest_the_camera_first()
    {
        var background = MakeSquare("background", new Vector3(0, 0, 2), 10);
        var part = MakeSquare("part", new Vector3(1, 0, -0.2f), 2);
        var under = MakeSquare("under", new Vector3(1, 0, -0.1f), 2);

        // Smaller z is nearer the camera: part at -0.2 wins over under at -0.1 and background at
        // 2. Both small squares span x 0 to 2, so 1.5 lies in them and in the background.
        Assert.Same(part, Physics2D.Raycast(new Vector2(1.5f, 0.5f), Vector2.Zero, 100).Collider);
        Assert.Equal([part, under, background], Physics2D.RaycastAll(new Vector2(1.5f, 0.5f), Vector2.Zero).Select(h => h.Collider));
        Assert.Same(background, Physics2D.Raycast(new Vector2(-3, 0), Vector2.Zero).Collider);
        Assert.False(Physics2D.Raycast(new Vector2(20, 0), Vector2.Zero));
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_masked_layers_are_not_hit()
    {
        var top = MakeSquare("top", new Vector3(0, 0, -1), 2);
        // This square has the smallest z of the four, so it would win the first query if the
        // default mask let its layer through.
        var ignored = MakeSquare("ignored", new Vector3(0, 0, -2), 2, Physics2D.IgnoreRaycastLayer);
        var middle = MakeSquare("middle", new Vector3(0, 0, 0), 2, layer: 5);
        var bottom = MakeSquare("bottom", new Vector3(0, 0, 1), 2);

        Assert.Same(top, Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Collider);
        top.Enabled = false;
        Assert.Same(middle, Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Collider);
        // Clearing bit 5 removes middle's layer from the default mask, which leaves bottom as the
        // nearest candidate while top is disabled.
        Assert.Same(bottom, Physics2D.Raycast(Vector2.Zero, Vector2.Zero, layerMask: Physics2D.DefaultRaycastLayers & ~(1 << 5)).Collider);
        middle.SceneObject.SetActive(false);
        Assert.Same(bottom, Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Collider);
        // With each mask bit set, the ignore layer counts too, and the square at z = -2 comes
        // first.
        Assert.Same(ignored, Physics2D.Raycast(Vector2.Zero, Vector2.Zero, layerMask: ~0).Collider);
        top.Enabled = true;
        Assert.Same(top, Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Collider);
    }

    [Fact]
    public void A_directed_ray_hits_the_nearest_edge_within_its_distance()
    {
        var near = MakeSquare("near", new Vector3(5, 0, 0), 2);
        var far = MakeSquare("far", new Vector3(10, 0, 0), 2);

        // The direction has length 3, yet the distance below is 4 world units, the gap to the left
        // edge at 5 - 1. Direction length must therefore not scale the result.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX * 3, 20);
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector2(4, 0), hit.Point);
        Assert.Equal([near, far], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider));
        // The nearest edge is 4 away, so a reach of 3.9 stops just short and the empty hit
        // converts to false.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f));
    }

    [Fact]
    public void Paths_live_in_local_space_and_bounds_in_world_space()
    {
        var c = MakeSquare("scaled", new Vector3(2, 3, 0), 1);
        // The scale changes after the collider exists, so queries have to use the current
        // transform. The unit square now covers x 0 to 4 and y 2 to 4.
        c.Transform.LocalScale = new Vector3(4, 2, 1);
        // Scaled by (4, 2) and moved by (2, 3), the corner (3, 3) lands on (14, 9). That corner
        // sets the maximum of the bounds, while the square still sets the minimum (0, 2).
        c.SetPath(1, [new(2, 2), new(3, 2), new(3, 3)]);

        Assert.Equal(2, c.PathCount);
        Assert.True(c.OverlapPoint(new Vector2(3.9f, 3.9f)));
        Assert.False(c.OverlapPoint(new Vector2(4.1f, 3)));
        Assert.Equal(new Vector3(0, 2, 0), c.Bounds.Min);
        Assert.Equal(new Vector3(14, 9, 0), c.Bounds.Max);
    }

    /// <summary>
    /// The scaled square spans -1 to 1 on both axes and the moved one x 3 to 4. At (1.25, 1.25) the
    /// corner is about 0.354 away, beyond 0.3, so nothing is found. Points inside count by their
    /// distance to the edge: 0.8 is 0.2 away and hits, 0.5 is too deep. Rows with a null name leave
    /// the last two numbers unchecked.
    /// </summary>
    public static TheoryData<float, float, string?, float, float> NearestEdges => new()
    {
        // The point, the collider whose edge is nearest within 0.3, and the point on that edge.
        { 0f, 1.1f, "scaled", 0f, 1f },
        { 1.2f, 0.5f, "scaled", 1f, 0.5f },
        { 1.25f, 1.25f, null, 0f, 0f },
        { 2.85f, 0f, "moved", 3f, 0f },
        { 2.8f, 0.1f, "moved", 3f, 0.1f },
        { 0.8f, 0.2f, "scaled", 1f, 0.2f },
        { 0.5f, 0.2f, null, 0f, 0f },
    };

    /// <summary>A unit square scaled to 2 wide at the origin and a unit square moved to (3.5, 0), both on layer 0; one disabled shape far off.</summary>
    [Theory]
    [MemberData(nameof(NearestEdges))]
    public void The_nearest_edge_within_reach_is_found_on_the_shape_as_placed(float x, float y, string? nearest, float ex, float ey)
    {
        var scaled = MakeSquare("scaled", Vector3.Zero, 1);
        scaled.Transform.LocalScale = new Vector3(2, 2, 1);
        MakeSquare("moved", new Vector3(3.5f, 0, 0), 1);
        // Its lower edge is at y = 1.15, only 0.05 from the first row's point, whereas the scaled
        // square is 0.1 away. That row fails if disabled colliders are considered.
        MakeSquare("off", new Vector3(0, 1.2f, 0), 0.1f).Enabled = false;

        var hit = Physics2D.NearestEdge(new Vector2(x, y), 0.3f, _ => true);
        Assert.Equal(nearest, hit.Collider?.SceneObject.Name);
        if (hit)
        {
            Assert.Equal(ex, hit.Point.X, 4);
            Assert.Equal(ey, hit.Point.Y, 4);
            Assert.Equal(Vector2.Distance(new Vector2(x, y), hit.Point), hit.Distance, 4);
        }
    }
}
