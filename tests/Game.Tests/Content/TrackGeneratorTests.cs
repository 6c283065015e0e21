/*
 * Checks the generated data of the tracks: centre line, waypoints, grid, barriers, meshes,
 * computer lines, checkpoint routes, water and scenery. Most tests run once per track name and
 * fetch the track through Data, which may hand out an object that other tests also use, so they
 * only read it. Locate turns a world position into a distance along the lap, a signed sideways
 * offset and the road's half width there. Flat and Ahead measure the rest, on the ground plane and
 * forwards round the lap.
 */
using System.Numerics;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Tests.Content;

public class TrackGeneratorTests
{
    /// <summary>
    /// A track added to Tracks.All is picked up by each theory that uses this list. The lap length
    /// test has its own rows and needs one added by hand.
    /// </summary>
    public static TheoryData<string> TrackNames => new(Tracks.All.Select(t => t.Name));

    /// <summary>
    /// Single throws when no track or more than one has the name, so track names must be unique.
    /// </summary>
    static TrackData Data(string name) => TrackGenerator.Get(Tracks.All.Single(t => t.Name == name));

    /// <summary>
    /// Distance on the X-Z plane. Height is left out, so a slope or a bridge does not make two
    /// points seem further apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Distance along the lap from a to b, forwards, in 0..length.</summary>
    static float Ahead(TrackData d, float from, float to) => ((to - from) % d.Length + d.Length) % d.Length;

    [Theory]
    [InlineData("Mountain Valley", 2500, 3500)]
    [InlineData("Prospect Creek", 1800, 3500)]
    [InlineData("South Beach", 1800, 3500)]
    [InlineData("Proving Ground", 1500, 2000)]
    public void The_centre_line_is_a_closed_loop_of_the_right_length(string name, float min, float max)
    {
        var d = Data(name);
        Assert.InRange(d.Length, min, max);
        var line = d.CentreLine;
        // The first gap stands for the whole line, so the samples must be evenly spaced. With a
        // spacing of 2 m, any gap of 3 m or more fails, the closing one included.
        float spacing = line[1].S - line[0].S;
        Assert.True(Vector3.Distance(line[^1].Position, line[0].Position) < spacing * 1.5f, "the loop does not close");
        for (int i = 0; i < line.Count; i++)
        {
            var next = line[(i + 1) % line.Count];
            Assert.True(Vector3.Distance(line[i].Position, next.Position) < spacing * 1.5f, $"gap after sample {i}");
            // A dot product of 0.95 allows a turn of about 18 degrees between neighbouring
            // samples.
            Assert.True(Vector3.Dot(line[i].Tangent, next.Tangent) > 0.95f, $"kink after sample {i}");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Lap_waypoints_are_far_enough_apart_and_on_the_road(string name)
    {
        var d = Data(name);
        var wp = d.LapWaypoints;
        Assert.True(wp.Count >= 10);
        for (int i = 0; i < wp.Count; i++)
        {
            // The modulo pairs the last waypoint with the first, so the spacing holds across the
            // line as well.
            Assert.True(Flat(wp[i], wp[(i + 1) % wp.Count]) >= TrackGenerator.MinLapWaypointSpacing, $"waypoints {i} and {(i + 1) % wp.Count} too close");
            var loc = d.Locate(wp[i]);
            Assert.True(MathF.Abs(loc.Lateral) < loc.HalfWidth, $"waypoint {i} off the road");
        }
        // In driving order round one lap, starting after the line and finishing just past it.
        var s = wp.Select(p => d.Locate(p).S).ToList();
        // Forward gaps add up to exactly one lap only when the points are in driving order. On a
        // 1000 m lap, points at 100, 200 and 300 give 100 + 100 + 800 = 1000, while 100, 300 and
        // 200 give 200 + 900 + 900 = 2000.
        float covered = 0;
        for (int i = 0; i + 1 < s.Count; i++) covered += Ahead(d, s[i], s[i + 1]);
        Assert.Equal(d.Length, covered + Ahead(d, s[^1], s[0]), 1);
        // The last waypoint lies at least one pass radius beyond the line, so a car driving up to
        // it has crossed the line before it comes within reach.
        Assert.InRange(s[^1], TrackGenerator.LapPassRadius, TrackGenerator.LapPassRadius + 10);
        Assert.True(s[0] > s[^1] + TrackGenerator.MinLapWaypointSpacing);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void The_finishing_waypoint_cannot_be_reached_from_elsewhere_on_the_track(string name)
    {
        // The lap ends when a car comes within the pass radius of the last waypoint; only the start
        // straight may come that close, or a lap would count before the line.
        var d = Data(name);
        // The last waypoint in the list is the one that ends the lap.
        var finish = d.LapWaypoints[^1];
        float sFinish = d.Locate(finish).S;
        foreach (var smp in d.CentreLine)
        {
            // Metres still to drive from this sample to the finish. On a 2000 m lap with the
            // finish at 20, the sample at 1900 has 120 left and is skipped, the one at 100 is 80
            // past and is skipped, and the one at 130 is checked.
            float before = Ahead(d, smp.S, sFinish);
            // The approach to the line, and the run just past it where the lap is already done, are exempt.
            if (before < 150f || Ahead(d, sFinish, smp.S) < 100f) continue;
            // Five metres are added to the radius because the samples lie on the centre line and a
            // car may drive to one side of it.
            Assert.True(Flat(smp.Position, finish) > TrackGenerator.LapPassRadius + 5f, $"s={smp.S:F0} comes within reach of the finish");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void The_grid_has_six_places_on_the_road_behind_the_line_facing_along_it(string name)
    {
        var d = Data(name);
        Assert.Equal(6, d.Grid.Count);
        var behind = new List<float>();
        foreach (var place in d.Grid)
        {
            var loc = d.Locate(place.Position);
            // The place's centre must be at least 1.5 m in from the road's edge.
            Assert.True(MathF.Abs(loc.Lateral) < loc.HalfWidth - 1.5f, "place not on the road");
            Assert.Equal(d.GridHeadingDegrees, place.HeadingDegrees);
            var tangent = d.CentreLine[loc.SampleIndex].Tangent;
            // The tangent is flattened and normalised again so that a sloping road does not count
            // as a wrong heading. The limit, the cosine of 3 degrees, is about 0.9986.
            Assert.True(Vector3.Dot(Vector3.Normalize(tangent with { Y = 0 }), place.Forward) > MathF.Cos(3f * MathUtil.Deg2Rad), "place not facing along the track");
            // The line is at distance 0, so this is the way left to reach it: a place at 1980 on a
            // 2000 m lap is 20 m behind.
            behind.Add(Ahead(d, loc.S, 0f));
        }
        Assert.All(behind, b => Assert.InRange(b, 3f, 60f));
        // Index 5 must be the place furthest back.
        Assert.Equal(behind.Max(), behind[5]);
        // Starting j at i + 1 compares each pair once and never a place with itself.
        for (int i = 0; i < 6; i++)
        for (int j = i + 1; j < 6; j++)
            Assert.True(Vector3.Distance(d.Grid[i].Position, d.Grid[j].Position) > 4.4f, $"places {i} and {j} overlap");
        // Free-roam places share the heading and sit on the road too.
        Assert.NotEmpty(d.PlayerSpawns);
        Assert.All(d.PlayerSpawns, p =>
        {
            Assert.Equal(d.GridHeadingDegrees, p.HeadingDegrees);
            Assert.True(MathF.Abs(d.Locate(p.Position).Lateral) < 1f);
        });
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Barrier_boxes_leave_no_gap_along_either_side_and_keep_off_the_road(string name)
    {
        var d = Data(name);
        Assert.All(d.BarrierBoxes, b => Assert.True(b.Size.X >= 0.5f && b.Size.Y >= 1f, $"box too thin {b.Size}"));
        // Boxes are filed by 10 m ground cells, so that a point is tested against the few boxes
        // near it and not against the whole track's.
        var grid = new Dictionary<(int, int), List<BarrierBox>>();
        foreach (var b in d.BarrierBoxes)
        {
            // Half the diagonal covers the box however it is turned. A box may be filed in cells
            // it does not touch, but it cannot be missing from one it does. A centre at X 12 with
            // a reach of 5 spans 7 to 17, which is cells 0 and 1.
            float reach = b.Size.Length() / 2f;
            for (int x = (int)MathF.Floor((b.Center.X - reach) / 10); x <= (int)MathF.Floor((b.Center.X + reach) / 10); x++)
            for (int z = (int)MathF.Floor((b.Center.Z - reach) / 10); z <= (int)MathF.Floor((b.Center.Z + reach) / 10); z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<BarrierBox>();
                list.Add(b);
            }
        }
        // The cell must be computed just as in the filing loop. Floor matters for negative
        // coordinates: -3 belongs to cell -1, where a plain cast would give 0.
        bool Solid(Vector3 p) =>
            grid.TryGetValue(((int)MathF.Floor(p.X / 10), (int)MathF.Floor(p.Z / 10)), out var list) && list.Any(b => b.Contains(p));

        float edge = d.VergeWidth;
        // Metres of open side added up over the lap, counted for each side separately.
        float open = 0;
        for (int i = 0; i < d.CentreLine.Count; i++)
        foreach (int side in new[] { -1, 1 })
        {
            var smp = d.CentreLine[i];
            // Just behind the barrier line, at bumper height: inside a box, except where the shore is left open.
            var wall = smp.Position + smp.Right * (side * (smp.HalfWidth + edge + 0.25f)) + new Vector3(0, 0.4f, 0);
            // Open sides within the town's reach are passed over entirely: no wall, no water and
            // no clear verge is asked for, and they do not count as open shore.
            if (d.IsOpenSide(i, side) && d.Definition.Town is { } town && town.Contains(smp.Position.X, smp.Position.Z, 12f)) continue;
            if (d.IsOpenSide(i, side))
            {
                // Each sample stands for the stretch since the one before it.
                open += smp.S - (i > 0 ? d.CentreLine[i - 1].S : 0);
                // A point 80 m beyond the barrier line must lie in a water volume. Its height is
                // replaced by the water's surface level below, so the height of the road above the
                // water plays no part.
                var beyond = smp.Position + smp.Right * (side * (smp.HalfWidth + edge + 80f));
                Assert.True(d.WaterVolumes.Any(w => new BarrierBox(w.Center, w.Size, w.Rotation).Contains(beyond with { Y = w.SurfaceLevel })),
                    $"open side at s={smp.S:F0} does not face the water");
            }
            else Assert.True(Solid(wall), $"gap in the {(side < 0 ? "left" : "right")} barrier at s={smp.S:F1}");
            // On the verge, just inside the line: never inside a box.
            var verge = smp.Position + smp.Right * (side * (smp.HalfWidth + edge - 0.3f)) + new Vector3(0, 0.4f, 0);
            // Open sides outside the town get here too, so stray boxes are caught on both kinds of
            // side.
            Assert.False(Solid(verge), $"barrier box over the verge at s={smp.S:F1}");
        }
        // Only the coast road opens onto its beach, for a good part of the lap.
        if (d.Definition.OpenShore) Assert.True(open > 500f, $"{open:F0} m of open shore");
        else Assert.Equal(0f, open);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Meshes_are_valid_chunks_within_the_limits(string name)
    {
        var d = Data(name);
        // These four checks come first because the loop below would pass on an empty list.
        Assert.Contains(d.Meshes, m => m.Kind == TrackMeshKind.Road);
        Assert.Contains(d.Meshes, m => m.Kind == TrackMeshKind.Barrier);
        Assert.Contains(d.Meshes, m => m.Kind == TrackMeshKind.Terrain);
        Assert.Contains(d.Meshes, m => m.Kind == TrackMeshKind.Scenery);
        foreach (var m in d.Meshes)
        {
            MeshChecks.AssertValid(m.Mesh);
            if (m.Kind is TrackMeshKind.Road or TrackMeshKind.Barrier or TrackMeshKind.Kerb)
                Assert.True(m.TriangleCount <= 4000, $"{m.Name} has {m.TriangleCount} triangles");
            // A road chunk with a wide radius would stay in view from far away, so its extent is
            // limited as well as its triangle count.
            if (m.Kind == TrackMeshKind.Road) Assert.True(m.Radius < 200f, $"{m.Name} spans {m.Radius:F0} m");
        }
        // The counts differ as soon as two meshes share a name.
        Assert.Equal(d.Meshes.Count, d.Meshes.Select(m => m.Name).Distinct().Count());
        foreach (var c in d.CollisionMeshes)
        {
            MeshChecks.AssertValid(c);
            // Static triangles collide from the front only: the drivable surface faces up.
            for (int t = 0; t < c.TriangleCount; t++) Assert.True(MeshChecks.Face(c, t).Y > 0, $"{c.Name} triangle {t} faces down");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void The_grid_stands_on_the_collision_surface(string name)
    {
        var d = Data(name);
        foreach (var place in d.Grid.Select(g => g.Position).Concat(d.PlayerSpawns.Select(p => p.Position)))
        {
            // Stays null until a triangle lies over or under the place. The search stops at the
            // first hit, and meshes whose bounds exclude the place are skipped to save time.
            float? hit = null;
            foreach (var m in d.CollisionMeshes)
            {
                if (place.X < m.BoundsMin.X || place.X > m.BoundsMax.X || place.Z < m.BoundsMin.Z || place.Z > m.BoundsMax.Z) continue;
                for (int t = 0; t < m.TriangleCount && hit == null; t++)
                    hit = HeightOn(m, t, place.X, place.Z);
                if (hit != null) break;
            }
            Assert.NotNull(hit);
            // Both heights are compared to one decimal place.
            Assert.Equal(place.Y, hit!.Value, 1);
        }
    }

    /// <summary>
    /// Finds the triangle's height at a ground position from barycentric weights, or null when the
    /// position is outside. For corners (0,0,0), (10,2,0) and (0,4,10) and the position 5, 2, det
    /// is 100 and the weights are 0.3, 0.5 and 0.2, giving a height of 0 + 1 + 0.8 = 1.8.
    /// </summary>
    static float? HeightOn(Mesh m, int t, float x, float z)
    {
        var a = m.Positions[m.Indices[3 * t]];
        var b = m.Positions[m.Indices[3 * t + 1]];
        var c = m.Positions[m.Indices[3 * t + 2]];
        float det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        // A triangle seen edge-on from above has no area on the ground plane, and dividing by it
        // would give useless weights.
        if (MathF.Abs(det) < 1e-9f) return null;
        float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        float w = 1 - u - v;
        // The small tolerance keeps a point on a shared edge from being refused by both triangles
        // through rounding.
        if (u < -1e-4f || v < -1e-4f || w < -1e-4f) return null;
        return u * a.Y + v * b.Y + w * c.Y;
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Computer_lines_stay_on_the_road_with_sensible_speeds(string name)
    {
        var d = Data(name);
        // The order matters as well as the names, since other checks take the hard line as index
        // 2.
        Assert.Equal(["Easy", "Medium", "Hard"], d.AiLines.Select(l => l.Name));
        var lapTimes = new List<float>();
        foreach (var line in d.AiLines)
        {
            Assert.Equal(line.Points.Count, line.TargetSpeeds.Count);
            float time = 0;
            for (int i = 0; i < line.Points.Count; i++)
            {
                var p = line.Points[i];
                var loc = d.Locate(p);
                Assert.True(MathF.Abs(loc.Lateral) <= loc.HalfWidth - 1f, $"{line.Name} point {i} at {loc.Lateral:F1} m of {loc.HalfWidth:F1}");
                float v = line.TargetSpeeds[i];
                Assert.True(float.IsFinite(v) && v > 5f && v < 90f, $"{line.Name} speed {v}");
                // The last point is joined to the first, so the time covers a closed lap. Each gap
                // is driven at the target speed of its starting point: 10 m at 20 m/s adds half a
                // second.
                float gap = Flat(p, line.Points[(i + 1) % line.Points.Count]);
                Assert.InRange(gap, 5f, 20f);
                time += gap / v;
            }
            lapTimes.Add(time);
        }
        // Better drivers, better lines: each level laps faster on its own targets.
        Assert.True(lapTimes[0] > lapTimes[1] && lapTimes[1] > lapTimes[2], string.Join(", ", lapTimes));
        // The first point is just past the line, ahead of the whole grid.
        Assert.InRange(d.Locate(d.AiLines[2].Points[0]).S, 1f, 30f);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void The_hard_line_clips_the_inside_of_the_tightest_corner(string name)
    {
        var d = Data(name);
        // The sign of the curvature only gives the direction, so the tightest corner is the
        // largest absolute value.
        var apex = d.CentreLine.MaxBy(s => MathF.Abs(s.Curvature));
        var hard = d.AiLines[2].Points;
        var nearest = hard.MinBy(p => Flat(p, apex.Position));
        // Multiplying by the curvature's sign below makes the inside positive in both directions:
        // an offset of -2 in a left turn counts as 2. With a half width of 6.5 m the line must be
        // more than 1.5 m towards the inside.
        float lateral = d.Locate(nearest).Lateral;
        // Positive curvature turns right, so the inside is on the right (positive lateral).
        Assert.True(lateral * MathF.Sign(apex.Curvature) > 0.3f * (apex.HalfWidth - 1.5f),
            $"hard line at {lateral:F1} m in a corner turning {(apex.Curvature > 0 ? "right" : "left")}");
        // Braking: the target speed falls before the corner.
        int at = hard.ToList().IndexOf(nearest);
        var v = d.AiLines[2].TargetSpeeds;
        // Looks eight points back. Adding the count keeps the index from going negative: point 3
        // of 200 looks at point 195.
        Assert.True(v[(at - 8 + v.Count) % v.Count] > v[at]);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Checkpoint_routes_run_along_the_road_with_deadlines(string name)
    {
        var d = Data(name);
        // The open map's modes draw from at least four routes.
        Assert.InRange(d.CheckpointRoutes.Count, d.Definition.Town != null ? 4 : 2, 4);
        foreach (var r in d.CheckpointRoutes)
        {
            Assert.True(r.Points.Count >= 3 && r.DeadlineSeconds > 0 && float.IsFinite(r.DeadlineSeconds));
            Assert.All(r.Points, p => Assert.True(MathF.Abs(d.Locate(p).Lateral) < 1f, "checkpoint off the centre line"));
            // A checkpoint counts within 5 m: none may be passed the moment the car appears.
            Assert.All(d.PlayerSpawns, spawn => Assert.True(Flat(spawn.Position, r.Points[0]) > 20f));
            // The deadline must not demand an average of 40 m/s or more: a 2000 m route needs over
            // 50 s.
            Assert.True(r.DeadlineSeconds > r.Length / 40f, $"{r.Name}: {r.DeadlineSeconds} s for {r.Length:F0} m");
        }
        // Length serves as the mark of a distinct route, so no two on a track may be equally long.
        Assert.Equal(d.CheckpointRoutes.Count, d.CheckpointRoutes.Select(r => r.Length).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Water_never_reaches_the_road(string name)
    {
        var d = Data(name);
        // Volumes must exist exactly when the definition lists water, so neither lost nor
        // unexpected water passes.
        Assert.Equal(d.Definition.Water.Count > 0, d.WaterVolumes.Count > 0);
        foreach (var w in d.WaterVolumes)
        {
            var box = new BarrierBox(w.Center, w.Size, w.Rotation);
            // Every third sample is enough here and keeps the test quick. At each one the centre
            // and the outer edges of both verges are tested.
            foreach (var smp in d.CentreLine.Where((_, i) => i % 3 == 0))
            foreach (float lat in new[] { -1f, 0f, 1f })
            {
                var p = smp.Position + smp.Right * (lat * (smp.HalfWidth + d.VergeWidth)) + new Vector3(0, 0.3f, 0);
                Assert.False(box.Contains(p), $"road at s={smp.S:F0} is inside a water volume");
            }
        }
    }

    [Fact]
    public void River_and_sea_tracks_have_water_beside_the_road()
    {
        foreach (var def in new[] { Tracks.ProspectCreek, Tracks.SouthBeach })
        {
            var d = TrackGenerator.Get(def);
            // Estimates the distance to the water's edge as the distance to the volume's centre
            // less half its X size: 40 m away and 30 m wide gives 25. The result can be negative.
            float nearest = d.WaterVolumes.Min(w => d.CentreLine.Min(s => Flat(s.Position, w.Center) - w.Size.X / 2f));
            Assert.True(nearest < 60f, $"{def.Name}: water {nearest:F0} m away");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Scenery_stays_off_the_road_and_thins_out_on_low_quality(string name)
    {
        var d = Data(name);
        foreach (var item in d.Scenery)
        {
            // Gantries skip both the position check and the density check.
            if (item.Kind is SceneryKind.Gantry) continue;
            var loc = d.Locate(item.Position);
            Assert.True(loc.Distance > loc.HalfWidth + d.VergeWidth, $"{item.Kind} at {item.Position} stands on the road");
            Assert.InRange(item.DensityLevel, 0, 3);
        }
        // Lamp height is measured from the road at the nearest sample, since the road itself rises
        // and falls.
        Assert.All(d.LampLightPositions, p => Assert.True(p.Y > d.Locate(p).HalfWidth * 0 + d.CentreLine[d.Locate(p).SampleIndex].Position.Y + 5f));
        // At least one lamp per 80 m of lap: 2400 m needs 30.
        Assert.True(d.LampLightPositions.Count >= d.Length / 80f);
        var trees = d.Scenery.Where(s => s.Kind is SceneryKind.Tree or SceneryKind.Conifer or SceneryKind.Palm).ToList();
        Assert.True(trees.Count > 200);
        // Fewer than half of the trees may have level 0. Of 201 trees, at most 99 can.
        Assert.True(trees.Count(t => t.DensityLevel == 0) < trees.Count / 2);
        Assert.Contains(d.Meshes, m => m.Kind == TrackMeshKind.Scenery && m.MinQualityLevel > 0);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void What_is_in_view_stays_within_the_triangle_budget(string name)
    {
        var d = Data(name);
        int worst = 0, worstNight = 0;
        // Every twentieth sample serves as a viewpoint 1.2 m above the road, and the worst of them
        // is held to the budget.
        for (int i = 0; i < d.CentreLine.Count; i += 20)
        {
            var eye = d.CentreLine[i].Position + new Vector3(0, 1.2f, 0);
            worst = Math.Max(worst, d.TrianglesInView(eye, 300f, 3));
            worstNight = Math.Max(worstNight, d.TrianglesInView(eye, 300f, 3, night: true));
        }
        // Counted all round, before any frustum test: the view cone sees well under half of this. At night the
        // road and barriers are cut finer for the lamps.
        Assert.True(worst < 32000, $"{worst} triangles within 300 m");
        Assert.True(worstNight < 48000, $"{worstNight} triangles within 300 m at night");
    }

    [Fact]
    public void Generating_a_track_again_gives_the_same_track()
    {
        // Generate is called directly because Get can return the kept object, and comparing that
        // with itself would prove nothing.
        var a = TrackGenerator.Generate(Tracks.SouthBeach);
        var b = TrackGenerator.Generate(Tracks.SouthBeach);
        // Sequences are compared in order, so the same meshes produced in another order fail too.
        Assert.Equal(a.Meshes.Select(m => (m.Name, m.Origin, m.TriangleCount)), b.Meshes.Select(m => (m.Name, m.Origin, m.TriangleCount)));
        Assert.Equal(a.Meshes.SelectMany(m => m.Mesh.Positions), b.Meshes.SelectMany(m => m.Mesh.Positions));
        Assert.Equal(a.SceneryColliders, b.SceneryColliders);
        Assert.Equal(a.AiLines.SelectMany(l => l.Points), b.AiLines.SelectMany(l => l.Points));
        Assert.Equal(a.LapWaypoints, b.LapWaypoints);
    }

    [Fact]
    public void The_open_maps_minimap_covers_its_town_and_every_place_a_car_starts()
    {
        var data = Data(Tracks.OpenMap.Name);
        // The square is a lower corner and one side length. The corner is two-dimensional, and its
        // Y holds the world's Z.
        var (min, side) = Racing.Content.Pictures.MinimapPicture.Square(data);
        bool Inside(float x, float z) => x > min.X && x < min.X + side && z > min.Y && z < min.Y + side;
        var town = data.Definition.Town!;
        // The town reaches half its full width from its centre each way: a spacing of 100 with 6
        // blocks gives 300. The centre's Y is again the world's Z.
        float half = town.Spacing * town.Blocks / 2f;
        foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            Assert.True(Inside(town.Centre.X + dx * half, town.Centre.Y + dz * half), $"town corner {dx},{dz} off the map");
        Assert.All(data.PlayerSpawns, p => Assert.True(Inside(p.Position.X, p.Position.Z), $"spawn {p.Position} off the map"));
    }
}
