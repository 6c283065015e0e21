/*
 * Checks that TrackSceneBuilder carries generated track data over into runtime objects. The first
 * test builds one circuit by day and by night and compares renderers, spawns, waypoints,
 * checkpoint routes, water and lamps with the data they came from. The second builds the same data
 * in two runtimes and checks that they use the same mesh objects, with fewer triangles by day.
 */
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Tests.Content;

public class TrackSceneBuilderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scene_holds_every_piece_and_the_named_places(bool night)
    {
        var data = TrackGenerator.Get(Tracks.ProspectCreek);
        using var rt = new Runtime();
        var scene = TrackSceneBuilder.Build(rt, data, night);

        // Pieces cut for the other time of day must be left out, hence the filter on the expected
        // count.
        Assert.Equal(data.Meshes.Count(m => m.DrawnAt(night)), scene.Renderers.Count);
        foreach (var (renderer, piece) in scene.Renderers)
        {
            Assert.Same(piece.Mesh, renderer.Mesh);
            Assert.Equal(piece.MinQualityLevel, renderer.MinQualityLevel);
            Assert.Equal(piece.Origin, renderer.Transform.Position);
        }
        // Guards the loop above: if no piece had a level over 0, a builder that ignored quality
        // levels would pass.
        Assert.Contains(scene.Renderers, r => r.Renderer.MinQualityLevel > 0);

        Assert.Equal(["Spawn0", "Spawn1", "Spawn2", "Spawn3", "Spawn4", "Spawn5"], scene.Spawns.Select(s => s.Name));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(data.Grid[i].Position, scene.Spawns[i].Transform.Position);
            // Compared to two decimals, because the heading is read back as an Euler angle from
            // the spawn's transform.
            Assert.Equal(data.GridHeadingDegrees, scene.Spawns[i].Transform.EulerAngles.Y, 2);
        }
        Assert.Equal(data.PlayerSpawns.Count, scene.PlayerSpawns.Count);

        var wps = scene.LapWaypoints.Transform.Children;
        Assert.Equal(data.LapWaypoints.Count, wps.Count);
        Assert.Equal(Enumerable.Range(0, wps.Count).Select(i => $"WP{i}"), wps.Select(w => w.GameObject.Name));
        // Names and count alone would not show a wrong order of positions, so the last one is
        // compared as well.
        Assert.Equal(data.LapWaypoints[^1], wps[^1].Position);

        Assert.Equal(3, scene.AiWaypointSets.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(data.AiLines[i].Points.Count, scene.AiWaypointSets[i].Transform.ChildCount);
            // Speeds and waypoints are matched by index, so the two lists must be equally long.
            Assert.Equal(scene.AiWaypointSets[i].Transform.ChildCount, scene.AiTargetSpeeds[i].Count);
        }

        Assert.All(scene.CheckpointRoutes, r => Assert.False(r.ActiveSelf));
        Assert.Equal(data.CheckpointRoutes.Select(r => r.DeadlineSeconds), scene.CheckpointDeadlines);

        Assert.NotEmpty(scene.WaterVolumes);
        Assert.All(scene.WaterVolumes, w => Assert.Equal("Water", w.Tag));
        // Looking the tag up through the runtime also shows that nothing outside the scene's list
        // carries it.
        Assert.Equal(scene.WaterVolumes.Count, rt.FindWithTag("Water").Length);

        Assert.Equal(night ? data.LampLightPositions.Count : 0, scene.LampLights.Count);
        Assert.Equal(night ? data.LampLightPositions.Count : 0, rt.Rendering.Lights.Count);
        var lampMaterial = scene.Renderers.First(r => r.Piece.Kind == TrackMeshKind.LampHeads).Renderer.SharedMaterial!;
        Assert.Equal(night, lampMaterial.Emission != Color.Black);
    }

    [Fact]
    public void Scenes_share_the_generated_meshes()
    {
        var data = TrackGenerator.Get(Tracks.ProvingGround);
        Assert.Same(data, TrackGenerator.Get(Tracks.ProvingGround));
        using var day = new Runtime();
        using var night = new Runtime();
        var a = TrackSceneBuilder.Build(day, data, false);
        var b = TrackSceneBuilder.Build(night, data, true);
        var terrain = data.Meshes.First(m => m.Kind == TrackMeshKind.Terrain);
        // Single also requires that the terrain piece is drawn exactly once in both scenes.
        Assert.Same(a.Renderers.Single(r => r.Piece == terrain).Renderer.Mesh, b.Renderers.Single(r => r.Piece == terrain).Renderer.Mesh);
        // Only the road, its paint and the barriers come in a day and a night cut.
        Assert.All(data.Meshes.Where(m => m.Time != TrackMeshTime.Always),
            m => Assert.Contains(m.Kind, new[] { TrackMeshKind.Road, TrackMeshKind.Barrier }));
        int dayTriangles = a.Renderers.Sum(r => r.Renderer.Mesh!.TriangleCount), nightTriangles = b.Renderers.Sum(r => r.Renderer.Mesh!.TriangleCount);
        Assert.True(dayTriangles < nightTriangles, $"{dayTriangles} triangles by day, {nightTriangles} at night");
    }
}
