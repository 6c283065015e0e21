/*
 * Builds the gantry over the line at s = 0 and, for a race venue, the grandstand, pit building and
 * hoardings round it. Build calls BuildStartArea for a venue and BuildGantry alone otherwise, so
 * the gantry must not rely on StandsAndPits. Each piece is modelled in local coordinates, with X
 * to the right of the road and -Z forward, then moved by a Frame. The same frame goes to its
 * collider and item, so a change to one placement has to be made in all of them.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// The start gantry, the grandstand, the pits and the hoardings.
internal sealed partial class SceneryBuilder
{
    void BuildStartArea()
    {
        BuildGantry();
        StandsAndPits();
    }

    void BuildGantry()
    {
        // Half the road plus the verge; measuring from it keeps the posts outside the barriers at
        // any road width.
        float b = BarrierAt(0);
        var gantry = Area(Sample(0).Position, 0);
        var m = gantry.Here;
        var steel = new Color32(70, 72, 80);
        foreach (float sx in new[] { -1f, 1f })
            gantry.AddBox(new Vector3(sx * (b + 0.8f), 3.6f, 0), new Vector3(0.7f, 7.6f, 0.7f), steel);
        gantry.AddBox(new Vector3(0, 7.0f, 0), new Vector3(2 * b + 2.4f, 1.2f, 0.6f), steel);
        // Chequered banner on both faces.
        int cols = (int)((2 * b + 2f) / 0.6f);
        // The column count is rounded down and the width then divided by it, so the squares fill
        // the banner exactly. With b = 7 the banner is 16 wide, giving 26 columns of about 0.615.
        for (int c = 0; c < cols; c++)
        for (int r = 0; r < 2; r++)
        {
            float x0 = -(b + 1f) + c * (2 * b + 2f) / cols, x1 = x0 + (2 * b + 2f) / cols;
            float y0 = 6.45f + r * 0.55f, y1 = y0 + 0.55f;
            var col = (c + r) % 2 == 0 ? new Color32(240, 240, 240) : new Color32(20, 20, 22);
            // The beam's faces lie at 0.3 either way, so 0.31 keeps the squares just in front and
            // stops them flickering against the steel.
            gantry.AddQuadFacing(new(x0, y0, -0.31f), new(x1, y0, -0.31f), new(x1, y1, -0.31f), new(x0, y1, -0.31f), -Vector3.UnitZ, col);
            gantry.AddQuadFacing(new(x0, y0, 0.31f), new(x1, y0, 0.31f), new(x1, y1, 0.31f), new(x0, y1, 0.31f), Vector3.UnitZ, col);
        }
        // Start lights under the beam.
        for (int i = 0; i < 5; i++)
            gantry.AddBox(new Vector3(-1.2f + i * 0.6f, 6.1f, -0.1f), new Vector3(0.4f, 0.5f, 0.3f), new Color32(25, 25, 28));
        gantry.Transform(m, Frame(0, 0));
        // Just the two posts are solid, with the same centres and sizes as the boxes drawn above;
        // the beam has no collider.
        foreach (float sx in new[] { -1f, 1f })
            Solid(SceneryKind.Gantry, Frame(0, 0), new Vector3(sx * (b + 0.8f), 3.6f, 0), new Vector3(0.7f, 7.6f, 0.7f));
        // Floodlights under the beam, facing the grid, lit at night.
        var flood = Area(Sample(0).Position, 0, lamp: true);
        // The lamp mesh is a different builder, so it needs its own mark before anything is added.
        m = flood.Here;
        for (int i = 0; i < 4; i++)
        {
            // Spaces the four lamps evenly about the centre: with b = 8 they stand at -6, -2, 2
            // and 6.
            float x = -b * 0.75f + i * b * 0.5f;
            flood.AddBox(new Vector3(x, 6.25f, 0.45f), new Vector3(1.4f, 0.25f, 0.3f), Color32.White);
            LampLights.Add(Vector3.Transform(new Vector3(x, 6.0f, 1.5f), Frame(0, 0)));
        }
        flood.Transform(m, Frame(0, 0));
        Items.Add(new SceneryItem(SceneryKind.Gantry, Sample(0).Position, Sample(0).HeadingDegrees, 1f, 0));
    }

    void StandsAndPits()
    {
        float b = BarrierAt(0);
        var steel = new Color32(70, 72, 80);

        // Grandstand on the right of the straight, facing the road.
        float gs = 20f;
        var stand = Area(Sample(gs).Position, 0);
        var mark = stand.Here;
        float len = 64f, depth = 12f, steps = 6;
        var seat = new Color32(60, 90, 150);
        var concrete = new Color32(170, 168, 160);
        for (int k = 0; k < steps; k++)
        {
            // Rows are 2 deep and rise by 1 each, from 1.2 at the road side to 6.2 at the back.
            // Local X grows away from the road here because the stand is on the right.
            float x0 = k * depth / steps, h = 1.2f + k * 1.0f;
            stand.AddBox(new Vector3(x0 + depth / steps / 2f, h / 2f, 0), new Vector3(depth / steps, h, len), k % 2 == 0 ? seat : RoadBuilder.Dim(seat, 0.85f));
        }
        stand.AddBox(new Vector3(depth + 0.3f, 4f, 0), new Vector3(0.6f, 8f, len), concrete);
        stand.AddBox(new Vector3(depth / 2f, 10.2f, 0), new Vector3(depth + 2f, 0.4f, len + 2f), new Color32(200, 200, 205));
        for (int k = 0; k < 5; k++)
            stand.AddBox(new Vector3(depth + 0.2f, 6f, -len / 2f + k * len / 4f), new Vector3(0.4f, 8.2f, 0.4f), steel);
        stand.Transform(mark, Frame(gs, b + 6f, -0.5f));
        // One box from the front row to the outside of the back wall, 0 to 12.6 in X, stands in
        // for all the steps; the roof is left out.
        Solid(SceneryKind.Grandstand, Frame(gs, b + 6f, -0.5f), new Vector3(depth / 2f + 0.3f, 4f, 0), new Vector3(depth + 0.6f, 8f, len));
        Items.Add(new SceneryItem(SceneryKind.Grandstand, Vector3.Transform(new Vector3(depth / 2f, 0, 0), Frame(gs, b + 6f, -0.5f)), Sample(gs).HeadingDegrees, 1f, 0));

        // Pit building on the left.
        float ps = 10f;
        var pits = Area(Sample(ps).Position, 0);
        mark = pits.Here;
        float pl = 70f;
        // On the left the road lies towards +X, so the front wall is at X = -0.5 and the glass and
        // doors are set against that face.
        pits.AddBox(new Vector3(-5f, 2.6f, 0), new Vector3(9f, 5.2f, pl), new Color32(215, 215, 210));
        pits.AddBox(new Vector3(-0.45f, 3.7f, 0), new Vector3(0.1f, 1.2f, pl - 2f), new Color32(40, 60, 80));
        // Eight doors run from -30.5 to 30.5, about 8.7 apart, leaving the same margin at both
        // ends.
        for (int k = 0; k < 8; k++)
            pits.AddBox(new Vector3(-0.5f, 1.3f, -pl / 2f + 4.5f + k * (pl - 9f) / 7f), new Vector3(0.1f, 2.4f, 4.4f), new Color32(90, 92, 100));
        pits.AddBox(new Vector3(-5f, 5.35f, 0), new Vector3(9.6f, 0.3f, pl + 1f), new Color32(180, 40, 40));
        pits.Transform(mark, Frame(ps, -(b + 4f), -0.5f));
        Solid(SceneryKind.PitBuilding, Frame(ps, -(b + 4f), -0.5f), new Vector3(-5f, 2.6f, 0), new Vector3(9f, 5.2f, pl));
        Items.Add(new SceneryItem(SceneryKind.PitBuilding, Vector3.Transform(new Vector3(-5f, 0, 0), Frame(ps, -(b + 4f), -0.5f)), Sample(ps).HeadingDegrees, 1f, 0));

        // Advertising hoardings behind the barriers before the line.
        var colours = new[] { new Color32(220, 40, 40), new Color32(240, 200, 30), new Color32(40, 120, 210), new Color32(30, 160, 80) };
        for (int k = 0; k < 6; k++)
        {
            // Runs from -70 to -25. Sample wraps negative distances, so these fall on the last
            // stretch of the lap before the line.
            float s = -70f + k * 9f;
            float side = k % 2 == 0 ? 1f : -1f;
            var hb = Area(Sample(s).Position, 1);
            mark = hb.Here;
            hb.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.2f, 1.6f, 7f), colours[k % colours.Length]);
            foreach (float z in new[] { -3f, 3f }) hb.AddBox(new Vector3(0.15f, 0.5f, z), new Vector3(0.1f, 1f, 0.1f), steel);
            var frame = Frame(s, side * (BarrierAt(s) + 2.5f), -0.45f);
            hb.Transform(mark, frame);
            Solid(SceneryKind.Hoarding, frame, new Vector3(0.05f, 1.2f, 0), new Vector3(0.4f, 2.4f, 7f));
            Items.Add(new SceneryItem(SceneryKind.Hoarding, Vector3.Transform(Vector3.Zero, frame), Sample(s).HeadingDegrees, 1f, 1));
        }
    }
}
