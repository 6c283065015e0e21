/*
 * Samples the ground height of a track area once into a shared grid, then cuts the grid into
 * chunks, each giving a coloured mesh to draw and a white twin with the same triangles for
 * collision. Heights and colours come from the TerrainField. Water is built separately from the
 * track definition: each stretch of a water path gives a flat quad to draw and a box volume. Both
 * entry points append to the caller's lists, and neither needs the other to have run.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>The ground round a track as a chunked height grid, and the water meshes and volumes.</summary>
internal static class TerrainBuilder
{
    public const float Cell = 20f;
    const int ChunkCells = 16;

    public static void Build(TerrainField field, Vector2 min, Vector2 max, List<TrackMesh> meshes, List<Mesh> collision)
    {
        int nx = (int)MathF.Ceiling((max.X - min.X) / Cell);
        int nz = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        int w = nx + 1;
        var h = new float[w * (nz + 1)];
        // Each j writes its own row, so the parallel writes never overlap.
        Parallel.For(0, nz + 1, j =>
        {
            for (int i = 0; i <= nx; i++) h[j * w + i] = field.Height(min.X + i * Cell, min.Y + j * Cell);
        });
        // Clamping lets the normals at the rim ask for neighbours outside the grid.
        float H(int i, int j) => h[Math.Clamp(j, 0, nz) * w + Math.Clamp(i, 0, nx)];
        Vector3 P(int i, int j) => new(min.X + i * Cell, H(i, j), min.Y + j * Cell);
        Vector3 N(int i, int j) => Vector3.Normalize(new Vector3(H(i - 1, j) - H(i + 1, j), 2 * Cell, H(i, j - 1) - H(i, j + 1)));

        for (int cz = 0; cz < nz; cz += ChunkCells)
        for (int cx = 0; cx < nx; cx += ChunkCells)
        {
            // Border vertices are repeated in both neighbouring chunks from the same grid, so
            // heights and normals match at the seam. With nx = 40 the last chunk starts at 32 and
            // has 8 cells, 9 columns.
            int ex = Math.Min(cx + ChunkCells, nx), ez = Math.Min(cz + ChunkCells, nz);
            var mb = new MeshBuilder();
            var cb = new MeshBuilder();
            int cols = ex - cx + 1;
            for (int j = cz; j <= ez; j++)
            for (int i = cx; i <= ex; i++)
            {
                var p = P(i, j);
                var n = N(i, j);
                mb.AddVertex(p, n, field.Colour(p.X, p.Z, p.Y, n));
                cb.AddVertex(p, n, Color32.White);
            }
            for (int j = 0; j < ez - cz; j++)
            for (int i = 0; i < ex - cx; i++)
            {
                // Corners run a, b along x and d, c one row further in z; the triangles below all
                // wind so that their right-hand normal points up.
                int a = j * cols + i, b = a + 1, d = a + cols, c = d + 1;
                // Split each cell along the diagonal that follows the ground better.
                if (MathF.Abs(H(cx + i, cz + j) - H(cx + i + 1, cz + j + 1)) <= MathF.Abs(H(cx + i + 1, cz + j) - H(cx + i, cz + j + 1)))
                {
                    Both(mb, cb, a, d, c);
                    Both(mb, cb, a, c, b);
                }
                else
                {
                    Both(mb, cb, a, d, b);
                    Both(mb, cb, b, d, c);
                }
            }
            RoadBuilder.AddPieces(meshes, $"Ground{cx / ChunkCells}_{cz / ChunkCells}", TrackMeshKind.Terrain, mb, TrackLooks.Terrain, 0, 0);
            collision.Add(cb.ToMesh($"GroundCollision{cx / ChunkCells}_{cz / ChunkCells}"));
        }
    }

    static void Both(MeshBuilder a, MeshBuilder b, int i, int j, int k)
    {
        a.AddTriangleIndices(i, j, k);
        b.AddTriangleIndices(i, j, k);
    }

    /// <summary>How far the path turns at point i (radians; 0 at the ends).</summary>
    static float Turn(IReadOnlyList<Vector2> path, int i)
    {
        if (i <= 0 || i >= path.Count - 1) return 0f;
        var a = Vector2.Normalize(path[i] - path[i - 1]);
        var b = Vector2.Normalize(path[i + 1] - path[i]);
        // Rounding can push the dot product just past 1, where Acos gives NaN.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
    }

    public static void BuildWater(TrackDefinition def, List<TrackMesh> meshes, List<WaterVolume> volumes)
    {
        foreach (var w in def.Water)
        {
            var mb = new MeshBuilder();
            var path = w.Path;
            float half = w.Width / 2f;
            Vector2 Side(int i)
            {
                // Inner points use the chord between their neighbours, so adjoining quads share an
                // edge and leave no gap.
                var d = i == 0 ? path[1] - path[0] : i == path.Count - 1 ? path[^1] - path[^2] : path[i + 1] - path[i - 1];
                d = Vector2.Normalize(d);
                return new Vector2(-d.Y, d.X);
            }
            for (int i = 0; i + 1 < path.Count; i++)
            {
                var sa = Side(i) * half;
                var sb = Side(i + 1) * half;
                Vector3 V(Vector2 p) => new(p.X, w.Level, p.Y);
                mb.AddQuadFacing(V(path[i] - sa), V(path[i] + sa), V(path[i + 1] + sb), V(path[i + 1] - sb), Vector3.UnitY, Color32.White);

                var seg = path[i + 1] - path[i];
                float len = seg.Length();
                var mid = (path[i] + path[i + 1]) / 2f;
                // The box runs from 0.3 above the surface to 2 below the nominal depth: Depth 4
                // gives 6.3.
                float depth = w.Depth + 2.3f;
                var dir = new Vector3(seg.X, 0, seg.Y) / len;
                // Long enough that neighbouring boxes overlap at the bank even where the path bends.
                float turn = MathF.Max(Turn(path, i), Turn(path, i + 1));
                // The cap keeps the tangent from exploding or turning negative near a right angle.
                // Width 10 and turn 0.5 give about 9.5, half at each end.
                float overlap = 4f + 2f * half * MathF.Tan(MathF.Min(turn, 1.2f));
                volumes.Add(new WaterVolume(new Vector3(mid.X, w.Level + 0.3f - depth / 2f, mid.Y),
                    new Vector3(w.Width, depth, len + overlap), MathUtil.LookRotation(dir, Vector3.UnitY), w.Level));
            }
            RoadBuilder.AddPieces(meshes, $"Water_{w.Name}", TrackMeshKind.Water, mb, TrackLooks.Water, 0, 0);
        }
    }
}
