using System.Globalization;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// How the computer drivers race each other: whole races, headless, on each track's day scene at each
/// difficulty, five computer cars and the player's car on the autopilot. Per race it prints the contacts
/// between cars (one per touching pair and start of contact, with its closing speed), the overtakes still
/// held 3 s later, the spread of the computer cars at the finish, their lap times, the share of time off the
/// asphalt, spins and respawns; contacts and overtakes count from 10 s after the start, those before apart.
/// Options: --tracks 0,1,2 --difficulties 0,1,2 --laps N (3) --ai N (5) --seed N (7, picks the computer cars'
/// models; the same field for each difficulty of a track) --night --verbose (every car's laps and every contact).
/// </summary>
public static class RivalsBenchmark
{
    static readonly string[] DifficultyNames = ["easy", "medium", "hard"];

    public static int Run(string[] args)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { return RunAll(args); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    static int RunAll(string[] args)
    {
        var tracks = BenchOptions.List(args, "--tracks", [0, 1, 2], 0, 3);
        var difficulties = BenchOptions.List(args, "--difficulties", [0, 1, 2], 0, 2);
        int laps = Math.Clamp(BenchOptions.Int(args, "--laps", 3), 1, 5);
        int ai = Math.Clamp(BenchOptions.Int(args, "--ai", 5), 1, 5);
        int seed = BenchOptions.Int(args, "--seed", 7);
        bool night = args.Contains("--night");
        bool verbose = args.Contains("--verbose");

        Console.WriteLine($"bench rivals: {ai} computer cars and the player on autopilot, {laps} laps, {(night ? "night" : "day")} scenes; " +
                          $"contacts and overtakes from {RaceWatch.CountFrom:0} s after the start (before that in brackets)");
        Console.WriteLine("  track            level   contacts  strongest  overtakes  per lap  spread s  laps s (best/mean/worst, ± lap to lap)  off road  spins  respawns");
        int failures = 0;
        foreach (int track in tracks)
        foreach (int difficulty in difficulties)
        {
            var r = RunRace(track, difficulty, ai, laps, seed + track, night, verbose);
            if (!r.AllFinished || r.Errors > 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }

    sealed record Outcome(bool AllFinished, int Errors);

    static Outcome RunRace(int track, int difficulty, int ai, int laps, int seed, bool night, bool verbose)
    {
        const int fps = 60;
        using var race = new BenchRace(BenchRace.SceneOf(track, night), track, ai, laps, difficulty, 0.01f, fps, seed);
        var watch = new RaceWatch(race);
        int maxFrames = (int)((200f * laps + 60f) * fps);
        int n = race.Cars.Length;
        int frames = 0;
        while (frames++ < maxFrames)
        {
            race.Host.RunFrame();
            watch.Sample(1f / fps);
            bool all = true;
            for (int i = 0; i < n && all; i++) all = !float.IsNaN(watch.FinishTimes[i]);
            if (all) break;
        }

        var computers = Enumerable.Range(0, n).Where(i => !race.IsPlayer(i)).ToArray();
        var finishes = computers.Select(i => watch.FinishTimes[i]).Where(float.IsFinite).ToArray();
        float spread = finishes.Length > 1 ? finishes.Max() - finishes.Min() : 0f;
        var flying = computers.SelectMany(i => watch.LapTimes[i].Skip(1)).ToArray();
        float jitter = computers.Select(i => StandardDeviation(watch.LapTimes[i].Skip(1).ToArray())).DefaultIfEmpty(0f).Average();
        var offRoadShares = watch.OffRoadShares();
        float offRoad = offRoadShares.Average();
        int respawns = Enumerable.Range(0, n).Sum(watch.Respawns);
        int recoveries = computers.Sum(i => race.Drivers[i]?.Recoveries ?? 0);
        float strongest = watch.Contacts.Select(c => c.ClosingKmh).DefaultIfEmpty(0f).Max();
        var errors = race.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        bool allFinished = watch.FinishTimes.All(float.IsFinite);

        string laptimes = flying.Length == 0 ? "-" :
            $"{flying.Min():0.0} / {flying.Average():0.0} / {flying.Max():0.0} ± {jitter:0.00}";
        Console.WriteLine(
            $"  {BenchRace.TrackNames[track],-16} {DifficultyNames[difficulty],-7} {watch.Contacts.Count,3} ({watch.StartContacts.Count,2})  {strongest,6:0.0} km/h" +
            $"  {watch.Overtakes,3} ({watch.StartOvertakes,2})   {watch.Overtakes / (float)laps,5:0.0}  {spread,7:0.0}    {laptimes,-40}" +
            $"  {offRoad * 100f,5:0.00} %  {watch.Spins,4}  {respawns,4} (recoveries {recoveries})" +
            (allFinished ? "" : $"  finished {watch.FinishTimes.Count(float.IsFinite)}/{n}") + (errors.Count > 0 ? $"  log errors {errors.Count}: {errors[0]}" : ""));
        if (verbose)
        {
            for (int i = 0; i < n; i++)
            {
                var car = race.Cars[i].GetComponent<VehicleController>()!;
                string who = race.IsPlayer(i) ? "player" : $"computer {i}";
                var times = string.Join("  ", watch.LapTimes[i].Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)));
                Console.WriteLine(
                    $"      {who,-11} {car.CarName,-8} finish {watch.FinishTimes[i],7:0.0} s  laps {times}  off road {offRoadShares[i] * 100f:0.00} %  respawns {watch.Respawns(i)}" +
                    (race.Drivers[i] is { } d && !race.IsPlayer(i) ? $"  reckoned {d.ExpectedLap:0.0} s, pace {d.Pace:0.000}" : ""));
            }
            foreach (var c in watch.StartContacts.Concat(watch.Contacts))
                Console.WriteLine($"      contact at {c.Time,6:0.0} s  cars {c.A} and {c.B}  {c.ClosingKmh:0.0} km/h  {c.B} at {c.A}'s {c.Side}, row {c.Row}");
        }
        return new Outcome(allFinished, errors.Count);
    }

    static float StandardDeviation(float[] values)
    {
        if (values.Length < 2) return 0f;
        float mean = values.Average();
        return MathF.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / (values.Length - 1));
    }
}
