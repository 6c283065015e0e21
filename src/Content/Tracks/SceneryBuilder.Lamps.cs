/*
 * Steps along the road and sets up a lamp post wherever tunnels, the town and the start area leave
 * room. Post and glowing head go into separate area meshes, while the light point, collider and
 * item go into the builder's lists, all through one frame so that they line up.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// Lamp posts along the road.
internal sealed partial class SceneryBuilder
{
    void BuildLamps()
    {
        var pole = new Color32(80, 82, 88);
        int k = 0;
        // The step depends on the position being left, and k advances even where a post is
        // skipped, so the alternation counts positions, not posts.
        for (float s = 6f; s < _length - 10f; s += InVillage(s) ? MathF.Min(_def.LampSpacing, 26f) : _def.LampSpacing, k++)
        {
            if (InTunnel(s)) continue;
            var t = Sample(s);
            if (_def.Town is { } town && town.Contains(t.Position.X, t.Position.Z, 8f)) continue;
            // On the outside of a bend where there is one, otherwise alternating.
            float side = MathF.Abs(t.Curvature) > 1f / 300f ? -MathF.Sign(t.Curvature) : (k % 2 == 0 ? 1f : -1f);
            if (MathF.Abs(s - 20f) < 40f && side > 0) side = -1f; // keep clear of the grandstand
            // Must follow the line above: a right-hand post at s = 30 has just been moved left and
            // is dropped here, while one at s = 55 is moved and kept.
            if (MathF.Abs(s - 10f) < 40f && side < 0) continue;   // the pits are lit on their own
            float lateral = side * (BarrierAt(s) + 1.0f);
            var frame = Frame(s, lateral, -0.45f);
            var mb = Area(t.Position, 0);
            var m = mb.Here;
            mb.AddCylinder(Vector3.Zero, new Vector3(0, 8f, 0), 0.13f, 0.09f, 5, pole, smooth: false, capA: false);
            mb.AddBox(new Vector3(-side * 1.1f, 7.9f, 0), new Vector3(2.3f, 0.12f, 0.12f), pole);
            mb.Transform(m, frame);
            var heads = Area(t.Position, 0, lamp: true);
            m = heads.Here;
            heads.AddBox(new Vector3(-side * 2.1f, 7.78f, 0), new Vector3(0.7f, 0.16f, 0.34f), Color32.White);
            heads.Transform(m, frame);
            var light = Vector3.Transform(new Vector3(-side * 2.1f, 7.55f, 0), frame);
            LampLights.Add(light);
            Solid(SceneryKind.LampPost, frame, new Vector3(0, 3.5f, 0), new Vector3(0.3f, 7f, 0.3f));
            Items.Add(new SceneryItem(SceneryKind.LampPost, Vector3.Transform(Vector3.Zero, frame), t.HeadingDegrees, 1f, 0));
        }
    }
}
