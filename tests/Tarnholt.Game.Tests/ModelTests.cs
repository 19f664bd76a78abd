// Tests of the code-built models: sizes, wheels, seats, lamps and colliders.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Runs the model builders for bikes, riders, traffic, road pieces, scenery and effects, then
/// measures the meshes and layout points they return. The theories take their inputs from static
/// data properties, build a fresh model per case and share nothing but the read-only tables
/// `Parents` and `Schemes`, so they can run in any order. Most checks go through the helpers at the
/// end, which reduce a mesh to bounds, a face list, painted area per colour or dash lengths. The
/// axes are the same throughout: y is up with the road at 0, +z is forward and -x is left. One test
/// near the end gathers meshes from the different builders and compares triangle winding with the
/// stored normals.
/// </summary>
public class ModelTests
{
    // ================================================================== bikes

    public static TheoryData<int> BikeNumbers => new(Enumerable.Range(1, BikeModels.Count));

    /// <summary>
    /// Checks the size and stance of a bike from its mesh bounds, wheel positions and collider box,
    /// which all share one space with the road at y = 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BikeNumbers))]
    public void Bike_is_a_well_formed_bike_sized_model(int bike)
    {
        var m = BikeModels.Build(bike);
        AssertWellFormed(m.body);
        AssertWellFormed(m.wheel);
        Assert.InRange(m.body.TriangleCount, 100, 450);

        var (mn, mx) = m.body.Bounds();
        Assert.InRange(mx.Z - mn.Z, 0.20f, 0.28f);
        Assert.InRange(mx.Y, 0.12f, 0.18f);
        // The lowest body vertex needs more than 0.015 of clearance; only the wheels, which are a
        // separate mesh, may come down to the road.
        Assert.True(mn.Y > 0.015f, $"body dips to {mn.Y}, into the road");

        // both wheels stand on the road, the front one ahead, and the wheel mesh matches the radius
        AssertWheelFits(m.wheel, m.wheelRadius);
        Assert.InRange(m.wheelRadius, 0.028f, 0.040f);
        foreach (var w in new[] { m.frontWheel, m.rearWheel })
        {
            // An axle exactly one radius above zero puts the bottom of the tyre at y = 0. The
            // comparison is rounded to 4 decimals.
            Assert.Equal(m.wheelRadius, w.Y, 4);
            Assert.Equal(0f, w.X, 4);
        }
        // Front minus rear must be positive, which fixes +z as forward, and the range also bounds
        // the wheelbase.
        Assert.InRange(m.frontWheel.Z - m.rearWheel.Z, 0.14f, 0.20f);

        // the collider wraps the bike from the road up, front to back
        var cMin = m.colliderCenter - m.colliderSize * 0.5f;
        var cMax = m.colliderCenter + m.colliderSize * 0.5f;
        Assert.Equal(0f, cMin.Y, 4);
        // The top may differ from the highest body vertex by 0.005 either way, so a body 0.150
        // high accepts a collider top from 0.145 to 0.155.
        Assert.InRange(cMax.Y, mx.Y - 0.005f, mx.Y + 0.005f);
        Assert.InRange(m.colliderSize.X, 0.05f, 0.09f);
        // The box must reach past the rear edge of the back tyre and the front edge of the front
        // tyre, not just the axles. The 1e-4 absorbs float rounding.
        Assert.True(cMin.Z <= m.rearWheel.Z - m.wheelRadius + 1e-4f && cMax.Z >= m.frontWheel.Z + m.wheelRadius - 1e-4f);
    }

    /// <summary>
    /// Ties the seat, bar, lamp and exhaust points to the mesh. The rider tests use the same
    /// `RiderReach`, so moving it affects both the bikes and the riders' arms.
    /// </summary>
    [Theory]
    [MemberData(nameof(BikeNumbers))]
    public void Bike_layout_points_fit_the_seated_rider(int bike)
    {
        var m = BikeModels.Build(bike);
        var (mn, mx) = m.body.Bounds();
        // one seated pose for every bike: the grips sit where the rider's hands are
        Assert.True((m.handlebar - m.seat - BikeModels.RiderReach).Length() < 0.012f, $"bar {m.handlebar} vs seat {m.seat}");
        Assert.InRange(m.seat.Z, m.rearWheel.Z, m.frontWheel.Z);
        // The seat must be higher than the top of the rear tyre (axle height plus one radius) yet
        // below the highest point of the body.
        Assert.InRange(m.seat.Y, m.rearWheel.Y + m.wheelRadius, mx.Y);
        // lamp at the front, exhaust at the back, both on the bike
        float len = mx.Z - mn.Z;
        // The lamp must lie in the front 15% of the body and the exhaust in the rear 15%. With a
        // body 0.24 long, that is the last 0.036 at each end.
        Assert.True(m.headlight.Z > mx.Z - 0.15f * len, $"headlight at z {m.headlight.Z}");
        Assert.True(m.exhaust.Z < mn.Z + 0.15f * len, $"exhaust at z {m.exhaust.Z}");
        foreach (var p in new[] { m.headlight, m.exhaust })
            Assert.True(p.Y > mn.Y && p.Y < mx.Y && MathF.Abs(p.X) < mx.X + 0.001f);
    }

    /// <summary>
    /// Pairs a bike with a colour it must show. Each string has to be a key of `Schemes`, and a
    /// two-tone bike has a row for each colour.
    /// </summary>
    public static TheoryData<int, string> BikeSchemes => new()
    {
        { 1, "red" }, { 1, "white" }, { 2, "blue" }, { 3, "black" }, { 3, "chrome" }, { 4, "black" }, { 4, "neon" },
    };

    [Theory]
    [MemberData(nameof(BikeSchemes))]
    public void Bike_wears_its_colour_scheme(int bike, string scheme)
    {
        // The share is by painted area of the body mesh alone, without wheels. Schemes can
        // overlap: a grey of (230, 230, 230) counts as both white and chrome.
        var share = AreaShare(BikeModels.Build(bike).body, Schemes[scheme]);
        Assert.True(share > (scheme is "black" ? 0.35f : 0.06f), $"bike {bike} has {share:P0} {scheme}");
    }

    /// <summary>
    /// Bikes are numbered from 1 to `Count` inclusive, so 0 and `Count + 1` are the nearest invalid
    /// values on each side. `Assert.Throws` accepts only this exact exception type, not a derived
    /// one.
    /// </summary>
    [Fact]
    public void Bikes_outside_the_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BikeModels.Build(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BikeModels.Build(BikeModels.Count + 1));
    }

    // ================================================================== riders

    public static TheoryData<int> RiderNumbers => new(Enumerable.Range(1, RiderModels.Count));

    /// <summary>
    /// Maps each body part to the part it hangs from, with null for the root. The keys double as
    /// the full list of expected part names.
    /// </summary>
    static readonly Dictionary<string, string> Parents = new()
    {
        ["Hips"] = null, ["Torso"] = "Hips", ["Head"] = "Torso",
        ["UpperArm_L"] = "Torso", ["LowerArm_L"] = "UpperArm_L", ["UpperArm_R"] = "Torso", ["LowerArm_R"] = "UpperArm_R",
        ["UpperLeg_L"] = "Hips", ["LowerLeg_L"] = "UpperLeg_L", ["UpperLeg_R"] = "Hips", ["LowerLeg_R"] = "UpperLeg_R",
    };

    [Theory]
    [MemberData(nameof(RiderNumbers))]
    public void Rider_has_the_eleven_parts_in_a_valid_hierarchy(int rider)
    {
        var model = RiderModels.Build(rider);
        // Both sides are sorted, so this compares names and not order. A missing, extra or
        // repeated part makes the sequences differ, and the lookup in `Parents` below therefore
        // can't miss.
        Assert.Equal(Parents.Keys.OrderBy(k => k), model.parts.Select(p => p.name).OrderBy(k => k));
        var seen = new HashSet<string>();
        foreach (var part in model.parts)
        {
            Assert.Equal(Parents[part.name], part.parent);
            // parents come first, so a single pass can build the hierarchy
            if (part.parent != null) Assert.Contains(part.parent, seen);
            // Added only after the parent check, so a part listed before its parent fails, and so
            // would one naming itself as parent.
            seen.Add(part.name);
            AssertWellFormed(part.mesh);
            Assert.True(part.colliderSize.X > 0 && part.colliderSize.Y > 0 && part.colliderSize.Z > 0);
            var (mn, mx) = part.mesh.Bounds();
            Assert.True(Inside(part.colliderCenter, mn, mx), $"{part.name} collider centre outside its mesh");
        }
        // With the hips at zero, the pivots of the other parts are offsets from the hips, which is
        // how the tests below read them.
        Assert.Equal(Vector3.Zero, model.Part("Hips").pivot);
    }

    /// <summary>
    /// Checks that pivots agree with the meshes: a joint must fall in or near its parent's bounding
    /// box, and left and right limbs must mirror each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(RiderNumbers))]
    public void Each_joint_sits_at_the_end_of_its_parent_limb(int rider)
    {
        var model = RiderModels.Build(rider);
        foreach (var part in model.parts.Where(p => p.parent != null))
        {
            var parent = model.Part(part.parent);
            var (mn, mx) = parent.mesh.Bounds();
            var joint = part.pivot - parent.pivot; // in the parent's mesh space
            // The box is widened by 0.008 on every side, so a joint may sit just off the end of
            // the limb it hangs from.
            Assert.True(Inside(joint, mn - new Vector3(0.008f), mx + new Vector3(0.008f)),
                $"{part.name} hangs at {joint}, away from {parent.name} ({mn}..{mx})");
        }
        // the limbs are mirror images
        foreach (var (l, r) in new[] { ("UpperArm_L", "UpperArm_R"), ("LowerArm_L", "LowerArm_R"), ("UpperLeg_L", "UpperLeg_R"), ("LowerLeg_L", "LowerLeg_R") })
        {
            var a = model.Part(l).pivot;
            var b = model.Part(r).pivot;
            Assert.True(a.X < 0 && b.X > 0, $"{l} should be on the left (-x)");
            // Negating the right pivot's x must give the left one: a right pivot at (0.03, y, z)
            // demands a left pivot at (-0.03, y, z).
            Assert.True((a - new Vector3(-b.X, b.Y, b.Z)).Length() < 1e-5f);
        }
    }

    /// <summary>
    /// Works in the rider's own space, with the hips at the origin. `RiderReach` is the bar
    /// position minus the seat position, so the hips are taken to rest on the seat.
    /// </summary>
    [Theory]
    [MemberData(nameof(RiderNumbers))]
    public void Seated_rider_reaches_the_grips_and_stands_the_right_height(int rider)
    {
        var model = RiderModels.Build(rider);
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = model.Part(side < 0 ? "LowerArm_L" : "LowerArm_R");
            // The grip takes its height and distance from `RiderReach` and its sideways offset
            // from `GripHalfSpread`, negated for the left hand.
            var grip = new Vector3(side * BikeModels.GripHalfSpread, BikeModels.RiderReach.Y, BikeModels.RiderReach.Z);
            var (mn, mx) = arm.mesh.Bounds();
            // Subtracting the pivot moves the grip into the forearm's mesh space, where its bounds
            // are measured.
            Assert.True(Inside(grip - arm.pivot, mn, mx), $"hand does not reach {grip}");
            // the forearm ends at the grip rather than passing it
            Assert.InRange(arm.pivot.Z + mx.Z, grip.Z, grip.Z + 0.012f);
        }
        // Each part's bounds are relative to its own pivot, so the pivot height is added before
        // comparing parts. No rotation is applied: the meshes are already modelled in the seated
        // pose.
        float top = model.parts.Max(p => p.pivot.Y + p.mesh.Bounds().max.Y);
        float bottom = model.parts.Min(p => p.pivot.Y + p.mesh.Bounds().min.Y);
        Assert.InRange(top, 0.125f, 0.155f);
        // the boots reach down to the foot pegs, about the axle height below the seat
        Assert.InRange(bottom, -0.075f, -0.045f);
        // leaning forward: the head is ahead of the hips
        Assert.True(model.Part("Head").pivot.Z > 0.015f);
    }

    [Fact]
    public void Riders_are_told_apart_by_their_helmets()
    {
        // Takes the exact colour covering the most area of each head mesh. Two riders sharing that
        // colour would leave fewer distinct values than riders.
        var helmets = Enumerable.Range(1, RiderModels.Count).Select(r => DominantColor(RiderModels.Build(r).Part("Head").mesh)).ToList();
        Assert.Equal(helmets.Count, helmets.Distinct().Count());
        Assert.True(AreaShare(RiderModels.Build(1).Part("Head").mesh, Schemes["red"]) > 0.4f);
        Assert.True(AreaShare(RiderModels.Build(2).Part("Head").mesh, Schemes["white"]) > 0.4f);
        Assert.True(AreaShare(RiderModels.Build(3).Part("Head").mesh, Schemes["black"]) > 0.4f);
    }

    // ================================================================== traffic

    public static TheoryData<string> VehicleNames => new(VehicleModels.Names);

    /// <summary>
    /// Eight names under one prefix and four under the other add up to all twelve, so no name can
    /// fall outside both groups.
    /// </summary>
    [Fact]
    public void Vehicle_names_are_the_twelve_templates()
    {
        Assert.Equal(12, VehicleModels.Names.Length);
        Assert.Equal(12, VehicleModels.Names.Distinct().Count());
        Assert.Equal(8, VehicleModels.Names.Count(n => n.StartsWith("TrafficVehicle/car2/")));
        Assert.Equal(4, VehicleModels.Names.Count(n => n.StartsWith("TrafficVehicle/trucks/")));
        // The prefix is valid but the model isn't, so the builder has to refuse the full name and
        // not fall back to some default car.
        Assert.Throws<ArgumentException>(() => VehicleModels.Build("TrafficVehicle/car2/Nope"));
    }

    /// <summary>
    /// Checks size class, triangle budget and collider. The size limits for cars and trucks don't
    /// overlap in length or in height.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void Vehicle_is_well_formed_with_a_collider_matching_its_mesh(string name)
    {
        var m = VehicleModels.Build(name);
        // Truck or car is read from the name here, then compared with the `isTruck` flag that the
        // other tests rely on.
        bool truck = name.Contains("/trucks/");
        AssertWellFormed(m.body);
        AssertWellFormed(m.wheel);
        Assert.InRange(m.body.TriangleCount, 150, 600);
        Assert.Equal(truck, m.isTruck);

        // Each pair holds the lowest and highest allowed value for one dimension, chosen by
        // vehicle class.
        var (length, width, height) = truck ? ((0.85f, 1.0f), (0.26f, 0.30f), (0.33f, 0.40f)) : ((0.38f, 0.54f), (0.17f, 0.23f), (0.12f, 0.19f));
        Assert.InRange(m.colliderSize.Z, length.Item1, length.Item2);
        Assert.InRange(m.colliderSize.X, width.Item1, width.Item2);
        Assert.InRange(m.colliderSize.Y, height.Item1, height.Item2);

        // the collider is the model's box: from the road up, within a mirror's width of the mesh
        var (mn, mx) = AllBounds(m);
        var cMin = m.colliderCenter - m.colliderSize * 0.5f;
        var cMax = m.colliderCenter + m.colliderSize * 0.5f;
        Assert.Equal(0f, cMin.Y, 3);
        // The mesh minimum has its y replaced by 0, because the collider's floor is checked
        // separately just above. The 0.03 is a straight-line distance over the three axes
        // together.
        AssertNear(new Vector3(mn.X, 0f, mn.Z), cMin, 0.03f, "collider min");
        AssertNear(mx, cMax, 0.03f, "collider max");
        Assert.True(m.body.Bounds().min.Y > 0.01f, "the body should clear the road");
    }

    /// <summary>
    /// Checks that wheels touch the road, come in mirrored pairs and stay within the collider, with
    /// some ahead of the vehicle's origin and some behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void Vehicle_wheels_stand_on_the_road_in_pairs(string name)
    {
        var m = VehicleModels.Build(name);
        AssertWheelFits(m.wheel, m.wheelRadius);
        if (m.isTruck) Assert.InRange(m.wheels.Length, 6, 8);
        else Assert.Equal(4, m.wheels.Length);
        var cMin = m.colliderCenter - m.colliderSize * 0.5f;
        var cMax = m.colliderCenter + m.colliderSize * 0.5f;
        foreach (var w in m.wheels)
        {
            Assert.Equal(m.wheelRadius, w.Y, 4);
            // Searches the whole array for the mirrored position, so the builder may list wheels
            // in any order.
            Assert.Contains(m.wheels, o => Mathx.Approx(o, new Vector3(-w.X, w.Y, w.Z)));
            // Takes 0.02 as half a wheel's width and allows 0.01 of overhang, so a wheel centre
            // must be at least 0.01 inside the collider's side. A side at x = 0.10 accepts centres
            // up to 0.09.
            Assert.True(w.X - 0.02f >= cMin.X - 0.01f && w.X + 0.02f <= cMax.X + 0.01f, $"wheel {w} sticks out sideways");
            // The tyre may stick out past either end by a fifth of its radius. With a radius of
            // 0.035, the axle must be at least 0.028 inside the collider's end.
            Assert.InRange(w.Z, cMin.Z + m.wheelRadius * 0.8f, cMax.Z - m.wheelRadius * 0.8f);
        }
        Assert.Contains(m.wheels, w => w.Z > 0);
        Assert.Contains(m.wheels, w => w.Z < 0);
    }

    /// <summary>
    /// Lamp points are compared with the collider box, so they share its space and must be moved
    /// together with the body if a model is resized.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void Vehicle_lamps_sit_on_the_right_corners(string name)
    {
        var m = VehicleModels.Build(name);
        var cMin = m.colliderCenter - m.colliderSize * 0.5f;
        var cMax = m.colliderCenter + m.colliderSize * 0.5f;
        Assert.Equal(2, m.indicatorsLeft.Length);
        Assert.Equal(2, m.indicatorsRight.Length);
        Assert.Equal(2, m.headlights.Length);
        Assert.Equal(2, m.brakeLights.Length);
        foreach (var (lamps, side) in new[] { (m.indicatorsLeft, -1f), (m.indicatorsRight, 1f) })
        {
            Assert.All(lamps, p => Assert.True(MathF.Sign(p.X) == side && MathF.Abs(p.X) > 0.05f, $"indicator {p} on the wrong side"));
            // Each side has just two lamps and the vehicles are far longer than 0.08, so these two
            // checks force one indicator to the front and the other to the back.
            Assert.Contains(lamps, p => p.Z > cMax.Z - 0.04f);
            Assert.Contains(lamps, p => p.Z < cMin.Z + 0.04f);
        }
        Assert.All(m.headlights, p => Assert.True(p.Z > cMax.Z - 0.06f, $"headlight {p} is not at the front"));
        Assert.All(m.brakeLights, p => Assert.True(p.Z < cMin.Z + 0.04f, $"brake light {p} is not at the back"));
        foreach (var p in m.indicatorsLeft.Concat(m.indicatorsRight).Concat(m.headlights).Concat(m.brakeLights))
            Assert.True(Inside(p, cMin - new Vector3(0.01f), cMax + new Vector3(0.01f)), $"lamp {p} floats off the vehicle");
        // With exactly two brake lights, one match on each side of x = 0 means one lamp left and
        // one right.
        Assert.Contains(m.brakeLights, p => p.X < 0);
        Assert.Contains(m.brakeLights, p => p.X > 0);
    }

    [Fact]
    public void Every_car_is_smaller_than_every_truck_and_each_vehicle_looks_different()
    {
        var all = VehicleModels.Names.Select(VehicleModels.Build).ToList();
        float Volume(VehicleModel v) => v.colliderSize.X * v.colliderSize.Y * v.colliderSize.Z;
        float biggestCar = all.Where(v => !v.isTruck).Max(Volume);
        float smallestTruck = all.Where(v => v.isTruck).Min(Volume);
        // The size limits tested above already leave room for this: the largest allowed car is
        // 0.54 × 0.23 × 0.19, about 0.0236, and three times that is 0.0708, below the smallest
        // allowed truck at 0.85 × 0.26 × 0.33, about 0.0729.
        Assert.True(biggestCar * 3f < smallestTruck);
        Assert.True(all.Where(v => !v.isTruck).Max(v => v.colliderSize.Z) < all.Where(v => v.isTruck).Min(v => v.colliderSize.Z));
        // no two share both their shape and their paint
        var looks = all.Select(v => (v.body.TriangleCount, v.colliderSize.ToString("F3", null), DominantColor(v.body))).ToList();
        // The tuples compare by value. Collider sizes are turned into text with three decimals, so
        // a difference too small to show there doesn't count as a different look.
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    // ================================================================== road

    public static TheoryData<int, int> Pieces
    {
        get
        {
            // Yields every layout and piece pair. Both count from 0, unlike bikes and riders,
            // which count from 1.
            var d = new TheoryData<int, int>();
            for (int l = 0; l < RoadModels.LayoutCount; l++)
                for (int p = 0; p < RoadModels.PieceCount; p++) d.Add(l, p);
            return d;
        }
    }

    /// <summary>
    /// A piece is 12 long and centred on its origin, from z = -6 to 6. The asphalt must end exactly
    /// there, or laid pieces would show a gap or overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void Road_piece_spans_its_length_within_budget(int layout, int piece)
    {
        var rp = RoadModels.BuildPiece(layout, piece);
        AssertWellFormed(rp.surface);
        AssertWellFormed(rp.scenery);
        Assert.True(rp.surface.TriangleCount + rp.scenery.TriangleCount < 8000,
            $"{rp.surface.TriangleCount + rp.scenery.TriangleCount} triangles");

        var (mn, mx) = rp.surface.Bounds();
        AssertNear(new Vector3(-RoadModels.AsphaltHalfWidth, 0f, -6f), mn, 1e-4f, "asphalt min");
        Assert.Equal(RoadModels.AsphaltHalfWidth, mx.X, 4);
        Assert.Equal(6f, mx.Z, 4);
        Assert.True(mx.Y < 0.005f, "markings are only slightly raised");

        var (smn, smx) = rp.scenery.Bounds();
        Assert.InRange(smn.X, -RoadModels.GroundHalfWidth - 0.01f, -RoadModels.GroundHalfWidth + 0.01f);
        Assert.InRange(smx.X, RoadModels.GroundHalfWidth - 0.01f, RoadModels.GroundHalfWidth + 0.01f);
        // Scenery may overhang each end by up to 0.6 but may not stop short of it, so the ground
        // stays closed where two pieces meet.
        Assert.InRange(smn.Z, -6.6f, -6f + 1e-4f);
        Assert.InRange(smx.Z, 6f - 1e-4f, 6.6f);
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Scenery_leaves_the_carriageway_clear_for_traffic(int layout, int piece)
    {
        var rp = RoadModels.BuildPiece(layout, piece);
        // Each face is judged by its centroid. The check starts 0.002 inside the asphalt edge, so
        // verges that meet the road there aren't counted as blocking it.
        foreach (var (c, _, _) in FaceList(rp.scenery))
        {
            // nothing over the asphalt lower than a bridge deck
            bool overRoad = MathF.Abs(c.X) < RoadModels.AsphaltHalfWidth - 0.002f;
            Assert.False(overRoad && c.Y < 0.55f, $"scenery face at {c} blocks the road");
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Markings_stay_on_the_asphalt_and_dashes_tile_across_pieces(int layout, int piece)
    {
        var rp = RoadModels.BuildPiece(layout, piece);
        // Markings have no mesh of their own: they are the faces of the surface lying at
        // `MarkingHeight`, which is why they are picked out by height.
        var marks = FaceList(rp.surface).Where(f => MathF.Abs(f.centroid.Y - RoadModels.MarkingHeight) < 1e-5f).ToList();
        Assert.NotEmpty(marks);
        foreach (var i in rp.surface.triangles)
        {
            var v = rp.surface.vertices[i];
            Assert.True(MathF.Abs(v.X) <= RoadModels.AsphaltHalfWidth + 1e-5f);
        }

        foreach (float lineX in new[] { -RoadModels.LaneWidth, RoadModels.LaneWidth })
        {
            // painted intervals along this lane line, wrapped round the piece as if pieces repeat
            var covered = new bool[1200];
            // The 1200 samples of 0.01 cover the piece's length of 12. Each triangle on this lane
            // line marks the samples it spans.
            foreach (var i in Enumerable.Range(0, rp.surface.triangles.Length / 3))
            {
                var tri = Enumerable.Range(0, 3).Select(k => rp.surface.vertices[rp.surface.triangles[i * 3 + k]]).ToArray();
                // All three corners must be at marking height and within 0.02 of the line, which
                // drops the asphalt itself and the other markings.
                if (tri.Any(v => MathF.Abs(v.Y - RoadModels.MarkingHeight) > 1e-5f)) continue;
                if (tri.Any(v => MathF.Abs(v.X - lineX) > 0.02f)) continue;
                float z0 = tri.Min(v => v.Z), z1 = tri.Max(v => v.Z);
                for (int s = 0; s < covered.Length; s++)
                {
                    // Samples sit in the middle of each step, from -5.995 to 5.995, so a dash edge
                    // on a multiple of 0.01 never falls on a sample. Two triangles of one dash may
                    // set the same samples without harm.
                    float z = -6f + (s + 0.5f) * 0.01f;
                    if (z > z0 && z < z1) covered[s] = true;
                }
            }
            var (dashes, gaps) = Runs(covered);
            Assert.True(dashes.Count >= 2, "lane lines are dashed");
            // Lengths may differ from the first by one sample, or 0.01. Because the samples form a
            // ring, a dash cut by the piece's end is joined to its other half, and a bad join
            // shows up as an odd length.
            Assert.All(dashes, d => Assert.InRange(d, dashes[0] - 1, dashes[0] + 1));
            Assert.All(gaps, g => Assert.InRange(g, gaps[0] - 1, gaps[0] + 1));
        }

        // the yellow pair sits between lanes 2 and 3, the edge lines inside the asphalt, all unbroken
        foreach (float lineX in new[] { -0.012f, 0.012f, -RoadModels.EdgeLineX, RoadModels.EdgeLineX })
        {
            // Dividing painted area by line width gives painted length: 0.096 / 0.008 = 12 for a
            // yellow line and 0.192 / 0.016 = 12 for an edge line. A break lowers the figure and
            // doubled paint raises it.
            float length = marks.Where(f => MathF.Abs(f.centroid.X - lineX) < 0.006f).Sum(f => f.area) / (MathF.Abs(lineX) < 0.1f ? 0.008f : 0.016f);
            Assert.InRange(length, 11.95f, 12.05f);
        }
    }

    /// <summary>
    /// Both ends of every piece are compared with one reference profile per layout, the front end
    /// of piece 0. If they all match it, any piece can follow any other without a step in the
    /// ground.
    /// </summary>
    [Fact]
    public void Ground_meets_at_the_piece_ends_whatever_the_order()
    {
        for (int layout = 0; layout < RoadModels.LayoutCount; layout++)
            for (float x = -8f; x <= 8f; x += 0.25f)
            {
                float reference = RoadModels.GroundHeight(layout, 0, x, 6f);
                for (int piece = 0; piece < RoadModels.PieceCount; piece++)
                {
                    Assert.Equal(reference, RoadModels.GroundHeight(layout, piece, x, 6f), 4);
                    Assert.Equal(reference, RoadModels.GroundHeight(layout, piece, x, -6f), 4);
                }
            }
        // and the ground is level with the road at its edge
        for (int piece = 0; piece < RoadModels.PieceCount; piece++)
            Assert.InRange(RoadModels.GroundHeight(0, piece, 0.88f, 0f), -0.01f, 0.01f);
    }

    /// <summary>
    /// Within a layout, pieces are told apart by triangle count and highest point of the scenery.
    /// Across layouts, the test is how much of the scenery is green.
    /// </summary>
    [Fact]
    public void Road_pieces_differ_and_the_two_layouts_look_different()
    {
        for (int layout = 0; layout < RoadModels.LayoutCount; layout++)
        {
            var sigs = Enumerable.Range(0, RoadModels.PieceCount).Select(p => RoadModels.BuildPiece(layout, p).scenery)
                .Select(m => (m.TriangleCount, m.Bounds().max.Y)).ToList();
            Assert.Equal(sigs.Count, sigs.Distinct().Count());
        }
        // Averages the share of each piece, so every piece weighs the same however much area its
        // scenery has.
        float countryGreen = Enumerable.Range(0, RoadModels.PieceCount).Average(p => AreaShare(RoadModels.BuildPiece(0, p).scenery, Schemes["green"]));
        float townGreen = Enumerable.Range(0, RoadModels.PieceCount).Average(p => AreaShare(RoadModels.BuildPiece(1, p).scenery, Schemes["green"]));
        Assert.True(countryGreen > 0.5f, $"countryside is {countryGreen:P0} green");
        Assert.True(townGreen < 0.3f, $"town is {townGreen:P0} green");
    }

    // ================================================================== environment

    [Fact]
    public void Sky_dome_is_a_large_inward_facing_gradient()
    {
        var sky = EnvironmentModels.SkyDome();
        AssertWellFormed(sky);
        float far = sky.vertices.Max(v => v.Length());
        Assert.InRange(far, 59f, 61f);
        // Filled in by the loop from vertices near y = 0 and near the top. If neither were found,
        // both would stay at zero and the first colour check would fail, as 0 is not above 40.
        Color32 horizon = default, zenith = default;
        for (int i = 0; i < sky.vertices.Length; i++)
        {
            var v = sky.vertices[i];
            if (v.Length() < 59f) continue; // clouds
            // The dome is centred on the origin, so a normal pointing inward has a negative dot
            // product with its own vertex position.
            Assert.True(Vector3.Dot(sky.normals[i], v) < 0f, "the dome is seen from inside");
            if (MathF.Abs(v.Y) < 0.01f) horizon = sky.colors[i];
            if (v.Y > 59.9f) zenith = sky.colors[i];
        }
        // Blue minus red stands for depth of colour. A horizon with a difference of 20 needs a
        // zenith above 60, and the next check also wants the zenith darker overall.
        Assert.True(zenith.b - zenith.r > horizon.b - horizon.r + 40, $"zenith {zenith} should be a deeper blue than the horizon {horizon}");
        Assert.True(zenith.r + zenith.g + zenith.b < horizon.r + horizon.g + horizon.b);
        Assert.Contains(sky.vertices, v => v.Length() < 55f && v.Y > 3f); // clouds in front of the dome
    }

    [Fact]
    public void Finish_line_is_a_chequered_strip_under_a_gantry_that_clears_the_road()
    {
        var m = EnvironmentModels.FinishLine();
        AssertWellFormed(m);
        // Picks the strip out of the combined mesh by its height just above the road. If nothing
        // matched, the unseeded `Aggregate` calls below would throw and fail the test.
        var strip = FaceList(m).Where(f => f.centroid.Y > 0.001f && f.centroid.Y < 0.003f && MathF.Abs(f.centroid.X) < 0.9f).ToList();
        var sMin = strip.Select(f => f.centroid).Aggregate(Vector3.Min);
        var sMax = strip.Select(f => f.centroid).Aggregate(Vector3.Max);
        // The span is measured between face centroids, which lie inside the outer edges, so it
        // comes out a little less than the real width and depth.
        Assert.InRange(sMax.X - sMin.X, EnvironmentModels.FinishWidth - 0.1f, EnvironmentModels.FinishWidth);
        Assert.InRange(sMax.Z - sMin.Z, EnvironmentModels.FinishDepth - 0.06f, EnvironmentModels.FinishDepth);
        // The face areas must add up to the full rectangle, so missing or overlapping squares are
        // noticed.
        Assert.Equal(EnvironmentModels.FinishWidth * EnvironmentModels.FinishDepth, strip.Sum(f => f.area), 3);
        Assert.Equal(2, strip.Select(f => f.color).Distinct().Count());
        // Faces over the asphalt are allowed only up to 0.01, where the strip lies, or from 0.5
        // upward, where the gantry spans the road.
        foreach (var (c, _, _) in FaceList(m))
            Assert.False(MathF.Abs(c.X) < RoadModels.AsphaltHalfWidth && c.Y > 0.01f && c.Y < 0.5f, $"gantry face at {c} is in the way");
        Assert.True(m.Bounds().max.Y > 0.5f);
    }

    [Fact]
    public void Shield_and_booster_effects_have_their_shapes()
    {
        var shield = EnvironmentModels.ShieldBubble();
        AssertWellFormed(shield);
        Assert.All(shield.vertices, v => Assert.Equal(0.2f, v.Length(), 3));

        var flame = EnvironmentModels.BoosterFlame();
        AssertWellFormed(flame);
        var (mn, mx) = flame.Bounds();
        Assert.True(mx.Z <= 1e-4f, "the flame trails behind its origin");
        Assert.Equal(-EnvironmentModels.FlameLength, mn.Z, 3);
        // Finds the first vertex at the far end and the first at the origin to compare their
        // alpha. `FindIndex` gives -1 when none matches, and the array access would then throw.
        int tip = Array.FindIndex(flame.vertices, v => v.Z < -EnvironmentModels.FlameLength + 1e-4f);
        int root = Array.FindIndex(flame.vertices, v => v.Z > -1e-4f);
        Assert.True(flame.colors[tip].a < flame.colors[root].a, "the tip fades out");
    }

    // ================================================================== winding

    /// <summary>Every mesh the game makes, by name.</summary>
    static IEnumerable<(string name, Mesh mesh)> AllMeshes()
    {
        // Meshes are built lazily, one model at a time as the caller iterates. The name is only
        // used to report which mesh failed.
        for (int b = 1; b <= BikeModels.Count; b++)
        {
            var m = BikeModels.Build(b);
            yield return ($"bike {b}", m.body);
            yield return ($"bike {b} wheel", m.wheel);
        }
        for (int r = 1; r <= RiderModels.Count; r++)
            foreach (var part in RiderModels.Build(r).parts) yield return ($"rider {r} {part.name}", part.mesh);
        foreach (var name in VehicleModels.Names)
        {
            var m = VehicleModels.Build(name);
            yield return (name, m.body);
            yield return (name + " wheel", m.wheel);
        }
        for (int layout = 0; layout < 2; layout++)
            for (int piece = 0; piece < 6; piece++)
            {
                var p = RoadModels.BuildPiece(layout, piece);
                yield return ($"road {layout}/{piece} surface", p.surface);
                yield return ($"road {layout}/{piece} scenery", p.scenery);
            }
        // Single meshes without variants are listed by hand. A new builder has to be yielded here
        // before the winding test can see its mesh.
        yield return ("sky", EnvironmentModels.SkyDome());
        yield return ("finish line", EnvironmentModels.FinishLine());
        yield return ("shield bubble", EnvironmentModels.ShieldBubble());
        yield return ("booster flame", EnvironmentModels.BoosterFlame());
        yield return ("coin", PickupModels.Coin());
        yield return ("shield", PickupModels.Shield());
        yield return ("booster", PickupModels.Booster());
        yield return ("magnet", PickupModels.Magnet());
        yield return ("gift box", PickupModels.GiftBox());
        yield return ("ticket", PickupModels.Ticket());
        yield return ("light cone", PickupModels.LightCone());
        yield return ("menu sky", MenuModels.Sky());
    }

    [Fact]
    public void Every_face_is_wound_the_way_its_normals_point_so_culling_keeps_the_seen_side()
    {
        // Failures are collected over the full list before asserting, so one run reports each
        // wrongly wound mesh with its count of bad faces.
        var wrong = new List<string>();
        foreach (var (name, mesh) in AllMeshes())
        {
            var t = mesh.triangles;
            int bad = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
                // The cross product gives the side the winding faces. Corners (0,0,0), (1,0,0),
                // (0,1,0) give (0,0,1), so their normals must point towards +z.
                var face = Vector3.Cross(b - a, c - a);
                // Triangles with almost no area have no reliable direction and are skipped.
                if (face.LengthSquared() < 1e-14f) continue;
                // The sum of the corner normals serves as their average, since only the sign
                // matters. A result of zero, with the normals lying in the face's plane, counts as
                // bad too.
                if (Vector3.Dot(face, mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]]) <= 0f) bad++;
            }
            if (bad > 0) wrong.Add($"{name}: {bad} of {t.Length / 3}");
        }
        Assert.True(wrong.Count == 0, "wound against their normals: " + string.Join("; ", wrong));
    }

    /// <summary>
    /// Holds for every vertex without a distance filter, so anything added to this mesh must also
    /// face the origin.
    /// </summary>
    [Fact]
    public void The_menu_sky_faces_its_centre_where_the_camera_stands()
    {
        var sky = MenuModels.Sky();
        AssertWellFormed(sky);
        for (int i = 0; i < sky.vertices.Length; i++)
            Assert.True(Vector3.Dot(sky.normals[i], sky.vertices[i]) < 0f, $"the face at {sky.vertices[i]} looks away from the centre");
    }

    // ================================================================== helpers

    static readonly Dictionary<string, Func<Color32, bool>> Schemes = new()
    {
        ["red"] = c => c.r > 150 && c.g < 80 && c.b < 80,
        ["white"] = c => c.r > 220 && c.g > 220 && c.b > 210,
        ["blue"] = c => c.b > 150 && c.r < 90,
        ["black"] = c => c.r < 50 && c.g < 50 && c.b < 50,
        ["chrome"] = c => c.r > 180 && c.g > 180 && c.b > 180 && Math.Abs(c.r - c.b) < 30,
        ["neon"] = c => c.g > 200 && c.r < 120 && c.b < 120,
        ["green"] = c => c.g > c.r + 15 && c.g > c.b + 15,
    };

    /// <summary>
    /// The basic contract for a mesh: at least one vertex, normals, uvs and colours running
    /// parallel to the vertices, whole triangles with indices in range, unit normals and finite
    /// positions. Tests call it first because the measuring helpers index these arrays unchecked.
    /// </summary>
    static void AssertWellFormed(Mesh mesh)
    {
        int n = mesh.vertices.Length;
        Assert.True(n > 0, $"{mesh.name} is empty");
        Assert.Equal(n, mesh.normals.Length);
        Assert.Equal(n, mesh.uv.Length);
        Assert.Equal(n, mesh.colors.Length);
        Assert.Equal(0, mesh.triangles.Length % 3);
        foreach (var i in mesh.triangles) Assert.InRange(i, 0, n - 1);
        foreach (var v in mesh.normals) Assert.InRange(v.Length(), 0.999f, 1.001f);
        foreach (var v in mesh.vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
    }

    /// <summary>A wheel mesh centred on its axle, spinning about x, exactly as big as its radius.</summary>
    static void AssertWheelFits(Mesh wheel, float r)
    {
        var (mn, mx) = wheel.Bounds();
        // The top and bottom may fall short of the radius by 4% but exceed it only by rounding.
        // For a radius of 0.035 that is 0.0336 to about 0.0350.
        Assert.InRange(mx.Y, r * 0.96f, r * 1.0001f);
        Assert.InRange(-mn.Y, r * 0.96f, r * 1.0001f);
        Assert.InRange(mx.Z, r * 0.94f, r * 1.0001f); // a faceted tyre is a little short of round between corners
        Assert.True(mx.X - mn.X < r * 1.5f, "a wheel is narrower than it is tall");
        Assert.Equal(0f, (mn.X + mx.X) * 0.5f, 4);
    }

    /// <summary>
    /// Joins the body's box with the wheel's box moved to each wheel position, because one wheel
    /// mesh serves all of them.
    /// </summary>
    static (Vector3 min, Vector3 max) AllBounds(VehicleModel m)
    {
        var (mn, mx) = m.body.Bounds();
        var (wmn, wmx) = m.wheel.Bounds();
        foreach (var w in m.wheels) { mn = Vector3.Min(mn, w + wmn); mx = Vector3.Max(mx, w + wmx); }
        return (mn, mx);
    }

    /// <summary>
    /// Flattens a mesh into one entry per triangle. The colour comes from the first corner, so a
    /// face with mixed corner colours counts entirely under that one.
    /// </summary>
    static List<(Vector3 centroid, float area, Color32 color)> FaceList(Mesh m)
    {
        var list = new List<(Vector3, float, Color32)>();
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            // The cross product of two edges has the length of their parallelogram, so half of it
            // is the triangle's area.
            var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            list.Add(((a + b + c) / 3f, Vector3.Cross(b - a, c - a).Length() * 0.5f, m.colors[m.triangles[t]]));
        }
        return list;
    }

    /// <summary>
    /// Weighs faces by area, so many tiny triangles don't outweigh a few large ones. A mesh with no
    /// area gives NaN, which fails any comparison it is used in.
    /// </summary>
    static float AreaShare(Mesh m, Func<Color32, bool> pick)
    {
        var faces = FaceList(m);
        return faces.Where(f => pick(f.color)).Sum(f => f.area) / faces.Sum(f => f.area);
    }

    /// <summary>
    /// Groups by exact colour, so close shades count separately. On a tie the colour met first
    /// wins, because the sort is stable, and a mesh without faces makes `First` throw.
    /// </summary>
    static Color32 DominantColor(Mesh m) =>
        FaceList(m).GroupBy(f => f.color).OrderByDescending(g => g.Sum(f => f.area)).First().Key;

    /// <summary>Lengths of painted runs and of the gaps between them, treating the samples as a ring.</summary>
    static (List<int> runs, List<int> gaps) Runs(bool[] s)
    {
        // start on a gap that follows paint, so no run is split by the wrap
        int n = s.Length;
        // Adding n - 1 before the modulo steps back one sample and wraps index 0 to the last. The
        // result is -1 when the ring is all paint or all gap.
        int start = Enumerable.Range(0, n).FirstOrDefault(i => !s[i] && s[(i + n - 1) % n], -1);
        var runs = new List<int>();
        var gaps = new List<int>();
        // A uniform ring has no edge to start from: it is returned as one run or one gap of full
        // length, with the other list empty. The array must hold at least one sample.
        if (start < 0) return (s[0] ? new List<int> { n } : runs, s[0] ? gaps : new List<int> { n });
        int len = 0;
        // Matches the gap at `start`, so the first sample only raises the length from 0 to 1 and
        // no empty run is recorded.
        bool cur = false;
        for (int k = 0; k < s.Length; k++)
        {
            bool v = s[(start + k) % s.Length];
            if (v == cur) { len++; continue; }
            (cur ? runs : gaps).Add(len);
            // The sample that changes the state belongs to the new stretch, so counting restarts
            // at 1. For paint, gap, gap, paint, paint the walk starts at index 1 and gives one gap
            // of 2 and one run of 3, joined across the end.
            cur = v; len = 1;
        }
        (cur ? runs : gaps).Add(len);
        return (runs, gaps);
    }

    /// <summary>
    /// The limits are inclusive, so a point on a face of the box counts as inside. Callers that
    /// want slack widen the box first.
    /// </summary>
    static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>
    /// Compares straight-line distance, not each axis alone: being 0.02 off on all three axes is
    /// about 0.035 in total and fails a tolerance of 0.03.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True((expected - actual).Length() <= tolerance, $"{what}: expected {expected}, got {actual}");
}
