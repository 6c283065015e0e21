/*
 * Run calls Measure three times, and each call builds the same seeded scene in a new runtime,
 * differing only in how many bodies use continuous collision. Measure warms the scene up, then
 * samples clocks, step counters and allocation counters around each frame and condenses them into
 * a Result. BuildScene attaches the small components at the end of the class, which supply the
 * load: transforms that change, input that is read, and shoves that stop the bodies from settling.
 * Only the first, longest run supplies the frame times, byte counts and exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Rendering;

namespace Racing.App.Benchmarks;

/// <summary>
/// Frame cost of the engine core: 2 000 objects with a few components each (some moving or turning their
/// transforms, some reading input, most idle) and 50 boxes and balls tumbling on a static mesh ground inside
/// four walls, run headless at 60 frames per second after a warm-up. Prints frame cost, physics step cost (also
/// with continuous collision on some and on all bodies) and the managed bytes allocated per steady frame
/// (which should be 0).
/// The warm-up is long because the bodies keep reaching new ground triangles for a while, and the physics
/// library grows its contact pools whenever they reach a new peak.
/// </summary>
public static class EngineBenchmark
{
    /// <summary>
    /// The total that BuildScene creates, bodies, ground, walls and water included, not a number of
    /// props added to them.
    /// </summary>
    const int ObjectCount = 2000;
    const int BodyCount = 50;

    public static int Run(string[] args)
    {
        int frames = BenchOptions.Int(args, "--frames", 2000, positive: true);
        // Never below 600 frames, 10 s of simulation, even when a smaller value is asked for.
        int warmup = Math.Max(600, BenchOptions.Int(args, "--warmup", 6000, positive: true));

        var main = Measure(frames, warmup, ccdBodies: 0);
        // Continuous collision is only sampled for its step cost, on six bodies (a field of cars) and on all.
        var ccdSix = Measure(Math.Min(frames, 600), 600, ccdBodies: 6);
        // Shorter than the main run, at most 300 frames, and only its step times are printed.
        var ccdAll = Measure(Math.Min(frames, 300), 600, ccdBodies: BodyCount);

        Console.WriteLine($"bench engine: {main.Objects} objects, {BodyCount} bodies ({main.Statics} static), " +
                          $"{frames} frames at 1/60 s after {warmup} warm-up frames, fixed step {main.FixedStep * 1000:0.#} ms");
        Console.WriteLine($"  frame ms          median {main.FrameMedian:0.000}   p99 {main.FrameP99:0.000}   max {main.FrameMax:0.000}");
        Console.WriteLine($"  physics step ms   median {main.StepMedian:0.000}   p99 {main.StepP99:0.000}   ({main.StepsPerFrame:0.00} steps per frame)");
        Console.WriteLine($"  CCD on 6 bodies   median {ccdSix.StepMedian:0.000}   p99 {ccdSix.StepP99:0.000}");
        Console.WriteLine($"  CCD on all {BodyCount}    median {ccdAll.StepMedian:0.000}   p99 {ccdAll.StepP99:0.000}");
        Console.WriteLine($"  managed bytes per steady frame {main.BytesPerFrame:0.##}, of which inside the physics library's step {main.LibraryBytesPerFrame:0.##}  (gen0 collections {main.Gen0})");
        Console.WriteLine($"  bodies moving > 0.1 m/s at the end: {main.Moving}/{BodyCount}; log errors: {main.Errors}");
        // An error logged during the main run, warm-up included, makes the exit code 1, so a
        // script can notice it.
        return main.Errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Times are in milliseconds except FixedStep, which is in seconds. Statics counts the physics
    /// bodies that are not among the tumbling ones.
    /// </summary>
    readonly record struct Result(int Objects, int Statics, float FixedStep, double FrameMedian, double FrameP99, double FrameMax,
        double StepMedian, double StepP99, double StepsPerFrame, double BytesPerFrame, double LibraryBytesPerFrame, int Gen0, int Moving, int Errors);

    /// <summary>
    /// Expects at least one frame, since it divides by the count and takes a maximum; Run ensures
    /// this. Scene building and warm-up happen before any counter is read, so their cost stays out
    /// of the result.
    /// </summary>
    static Result Measure(int frames, int warmup, int ccdBodies)
    {
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(rt, 1f / 60f);
        int held = 0;
        host.FeedInput = input =>
        {
            // a key held for a while, then released, and a stick swept: the readers see changing input
            held++;
            // Down for 60 calls and up for 60, while the stick's sine takes about 126 calls per
            // cycle, so the two drift against each other.
            input.SetKey(Key.Up, held % 120 < 60);
            input.SetAxis(GamepadAxis.LeftX, MathF.Sin(held * 0.05f));
        };
        var bodies = BuildScene(rt, ccdBodies);

        host.RunFrames(warmup);

        // Both arrays are allocated before bytes0 is read, otherwise they would count as bytes of
        // the steady frames.
        var frameMs = new double[frames];
        var stepMs = new double[frames];
        int steps0 = rt.Physics.StepCount;
        int gen0 = GC.CollectionCount(0);
        long library0 = rt.Physics.LibraryBytesAllocated;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            int steps = rt.Physics.StepCount;
            double physics = rt.Physics.TotalStepMilliseconds;
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            frameMs[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            int n = rt.Physics.StepCount - steps;
            // The mean over the steps this frame ran: 3 ms spent in 2 steps is stored as 1.5. A
            // frame without a step gets NaN, which is filtered out before the percentiles, because
            // a zero would pull the median down.
            stepMs[i] = n > 0 ? (rt.Physics.TotalStepMilliseconds - physics) / n : double.NaN;
        }
        // Read before the LINQ queries and sorting below, which allocate and would otherwise be
        // charged to the frames.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long library = rt.Physics.LibraryBytesAllocated - library0;
        gen0 = GC.CollectionCount(0) - gen0;
        double stepsPerFrame = (rt.Physics.StepCount - steps0) / (double)frames;

        int moving = 0;
        foreach (var rb in bodies)
            if (rb.Velocity.Length() > 0.1f) moving++;
        int errors = log.Entries.Count(e => e.Level == LogLevel.Error);
        var steadySteps = stepMs.Where(double.IsFinite).ToArray();
        return new Result(rt.Objects.Count, rt.Physics.BodyCount - bodies.Count, rt.Time.FixedDeltaTime,
            Percentile(frameMs, 0.5), Percentile(frameMs, 0.99), frameMs.Max(),
            Percentile(steadySteps, 0.5), Percentile(steadySteps, 0.99), stepsPerFrame,
            bytes / (double)frames, library / (double)frames, gen0, moving, errors);
    }

    /// <summary>
    /// Returns the moving bodies, so that Measure can check their speed at the end. The order of
    /// calls on the random generator is part of the scene: an extra draw shifts everything placed
    /// after it.
    /// </summary>
    static List<Rigidbody> BuildScene(Runtime rt, int ccdBodies)
    {
        // The fixed seed gives all three runs the same layout, so their step times can be
        // compared.
        var random = new Random(7);
        rt.BeginBuild();
        try
        {
            // Scenery: 2 000 objects in shallow trees, a few components each.
            int made = 0;
            // The 6 are the ground, four walls and the water. That leaves 2000 − 50 − 6 = 1944
            // props, in trees of one root and up to nine children. The inner loop repeats the
            // limit so the last tree stops on the exact count, with a root and three children.
            while (made < ObjectCount - BodyCount - 6)
            {
                var root = rt.CreateObject($"prop{made}");
                root.Transform.Position = new Vector3(random.Next(-200, 200), 0, random.Next(-200, 200));
                // The index passed is the value before the increment, the same number as in the
                // object's name.
                AddProps(root, made++, random);
                for (int c = 0; c < 9 && made < ObjectCount - BodyCount - 6; c++)
                {
                    var child = root.CreateChild($"part{made}");
                    child.Transform.LocalPosition = new Vector3(c, 1, 0);
                    AddProps(child, made++, random);
                }
            }

            var ground = rt.CreateObject("ground");
            ground.AddComponent<MeshCollider>().Mesh = Terrain(60, 40);
            AddWall(rt, "wall north", new Vector3(0, 2, -20), new Vector3(40, 4, 1));
            AddWall(rt, "wall south", new Vector3(0, 2, 20), new Vector3(40, 4, 1));
            AddWall(rt, "wall west", new Vector3(-20, 2, 0), new Vector3(1, 4, 40));
            AddWall(rt, "wall east", new Vector3(20, 2, 0), new Vector3(1, 4, 40));
            var water = rt.CreateObject("water");
            water.Tag = "Water";
            water.Transform.Position = new Vector3(8, 0.5f, 8);
            // A trigger volume, so bodies can pass through this corner of the arena and give the
            // physics overlaps to track as well as contacts.
            water.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6, 1.5f, 6); c.IsTrigger = true; });

            var bodies = new List<Rigidbody>();
            for (int i = 0; i < BodyCount; i++)
            {
                var go = rt.CreateObject($"body{i}");
                // Ten columns and five rows, each row 1.5 higher than the last; the integer
                // divisions pick the row. Body 37 starts at (7.5, 7.5, 3). Columns reach 13.5 to
                // either side, inside the walls at 20.
                go.Transform.Position = new Vector3((i % 10) * 3 - 13.5f, 3 + (i / 10) * 1.5f, (i / 10) * 3 - 6);
                go.Transform.EulerAngles = new Vector3(random.Next(360), random.Next(360), random.Next(360));
                // Even bodies are cubes with edges from 0.6 to 1.2. Odd ones are balls, and since
                // an odd i leaves 1 or 3 when divided by 4, their radius is 0.4 or 0.6.
                if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.6f + (i % 5) * 0.15f);
                else go.AddComponent<SphereCollider>().Radius = 0.3f + (i % 4) * 0.1f;
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 1 + i % 3;
                // Bodies are numbered from 0, so 0 turns continuous collision on for none and
                // BodyCount for all.
                rb.ContinuousCollision = i < ccdBodies;
                rb.Velocity = new Vector3(random.NextSingle() * 6 - 3, 0, random.NextSingle() * 6 - 3);
                // Spreads the shoves out: multiples of 7 leave 50 different remainders modulo 150,
                // so no two bodies are shoved in the same step.
                go.AddComponent<Kicker>().Phase = i * 7;
                go.AddComponent<Idle>();
                bodies.Add(rb);
            }
            return bodies;
        }
        finally
        {
            // In a finally block so that a build begun is also ended when something in it throws.
            rt.EndBuild();
        }
    }

    /// <summary>
    /// Gives one to three components. Index 0 gets an Idle, a Spinner and a second Idle, while
    /// index 7 gets a single Idle, because remainder 3 has no case in the switch.
    /// </summary>
    static void AddProps(GameObject go, int index, Random random)
    {
        go.AddComponent<Idle>();
        switch (index % 4)
        {
            case 0: go.AddComponent<Spinner>().DegreesPerSecond = 30 + random.Next(90); break;
            case 1: go.AddComponent<Bobber>().Amplitude = 0.2f + random.NextSingle(); break;
            case 2: go.AddComponent<InputReader>(); break;
        }
        if (index % 3 == 0) go.AddComponent<Idle>();
    }

    static void AddWall(Runtime rt, string name, Vector3 position, Vector3 size)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Gently rolling ground, about 2 × cells² triangles facing up.</summary>
    static Mesh Terrain(float size, int cells)
    {
        // A grid of cells needs one more vertex than cells along each side: 40 cells give 41 × 41
        // = 1681 vertices and 3200 triangles. At size 60 the ground reaches 30 from the centre,
        // well past the walls.
        var positions = new Vector3[(cells + 1) * (cells + 1)];
        float step = size / cells, origin = -size / 2;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = origin + x * step, pz = origin + z * step;
                positions[z * (cells + 1) + x] = new Vector3(px, 0.4f * MathF.Sin(px * 0.3f) * MathF.Cos(pz * 0.25f), pz);
            }
        var indices = new int[cells * cells * 6];
        int k = 0, row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int p00 = z * row + x, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                // Each cell is split along the diagonal p01 to p10. Going first along z and then
                // along x makes the normals point up; swapping two indices would turn a triangle
                // over.
                indices[k++] = p00; indices[k++] = p01; indices[k++] = p10;
                indices[k++] = p10; indices[k++] = p01; indices[k++] = p11;
            }
        var mesh = new Mesh("terrain");
        mesh.Set(positions, indices);
        return mesh;
    }

    /// <summary>
    /// Nearest-rank percentile: the smallest value that at least a share p of the values does not
    /// exceed. With four values, p = 0.5 gives index 1, the lower of the middle two, with no
    /// interpolation. An empty array gives NaN.
    /// </summary>
    static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return double.NaN;
        // Sorts a copy, so the caller's samples keep their frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Does nothing each frame; stands for the many data-only components of a scene.</summary>
    sealed class Idle : Component
    {
    }

    sealed class Spinner : Component
    {
        public float DegreesPerSecond;
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    sealed class Bobber : Component
    {
        public float Amplitude;
        Vector3 _base;
        /// <summary>
        /// The resting position is taken once, and Update sets base plus offset instead of adding
        /// to the current position, so the motion cannot drift.
        /// </summary>
        protected override void Start() => _base = Transform.LocalPosition;
        protected override void Update() =>
            Transform.LocalPosition = _base + new Vector3(0, Amplitude * MathF.Sin(Time.ScaledTime * 2f), 0);
    }

    sealed class InputReader : Component
    {
        public float Throttle;
        protected override void Update()
        {
            var input = Runtime.Input;
            float target = input.GetKey(Key.Up) ? 1f : 0f;
            // Moves Throttle towards its target by a share of the gap, about 8 % per frame at 60
            // frames per second. The cap at 1 prevents overshooting when a frame lasts longer than
            // 0.2 s.
            Throttle += (target - Throttle) * MathF.Min(1f, 5f * Time.DeltaTime) + 0.01f * input.GetAxis(GamepadAxis.LeftX);
        }
    }

    /// <summary>Keeps the bodies tumbling: a periodic off-centre shove towards the middle, and a look at the ground.</summary>
    sealed class Kicker : Component
    {
        public int Phase;
        Rigidbody _body = null!;
        int _step;
        public int GroundHits;

        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var physics = Runtime.Physics;
            var centre = _body.WorldCenterOfMass;
            // Cast on every fixed step, not only on those with a shove, so 50 ray queries per step
            // belong to the load.
            if (physics.Raycast(centre, -Vector3.UnitY, 3f, out _, _body)) GroundHits++;
            // One shove per 150 fixed steps. Phase moves the first one earlier: body 0 waits until
            // step 150, body 1 (phase 7) until step 143.
            if ((++_step + Phase) % 150 != 0) return;
            // The small X offset gives a body exactly in the middle a direction; normalising a
            // zero vector would yield NaN and spread it into the body's motion.
            var towardMiddle = Vector3.Normalize(new Vector3(-centre.X, 0, -centre.Z) + new Vector3(0.01f, 0, 0));
            // Mass over step length turns a wanted change of speed into a force lasting one step:
            // about 3 m/s inwards and 5 m/s up, whatever the mass or fixed step. For 2 kg and 0.01
            // s the upward part is 1000 N.
            var force = (towardMiddle * 3f + Vector3.UnitY * 5f) * (_body.Mass / Time.FixedDeltaTime);
            // Applied beside the centre of mass, so the shove also spins the body.
            _body.AddForceAtPosition(force, centre + new Vector3(0.2f, 0.1f, 0));
        }
    }
}
