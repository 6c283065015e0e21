using System.Diagnostics;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.App.Benchmarks;

/// <summary>
/// Cost of one event on the bus once the reference pool is warm: acquire, fill, fire, tick, handler,
/// release. Prints managed bytes and nanoseconds per event for the bus ticked directly, for events
/// delivered by the services' tick inside a full engine frame, and for a reward message from the phone
/// side. The first should be 0 bytes.
/// </summary>
public static class EventBenchmark
{
    public static int Run(string[] args)
    {
        int events = BenchOptions.Int(args, "--events", 1_000_000, positive: true);
        int frames = BenchOptions.Int(args, "--frames", 20_000, positive: true);
        int warmup = Math.Max(10_000, BenchOptions.Int(args, "--warmup", 10_000, positive: true));

        GameStatics.ResetAll();
        var log = new Log(writeToConsole: false);
        using var runtime = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(runtime, 1f / 60f);
        var hub = runtime.CreateObject("Hubworks");
        runtime.DontDestroyOnLoad(hub);
        hub.AddComponent<BaseComponent>();
        var bus = hub.AddComponent<EventComponent>();
        var ad = hub.AddComponent<AdComponent>();
        ad.Init();
        var listener = runtime.CreateObject("Listener").AddComponent<Listener>();
        host.RunFrame();
        log.Clear();

        // The bus on its own.
        for (int i = 0; i < warmup; i++) FireAndTick(bus, listener);
        long handled0 = listener.Handled;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < events; i++) FireAndTick(bus, listener);
        watch.Stop();
        double busBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)events;
        double busNs = watch.Elapsed.TotalNanoseconds / events;
        bool busOk = listener.Handled - handled0 == events;

        // One event per engine frame, delivered by the services' tick; an empty frame for comparison.
        for (int i = 0; i < warmup / 10; i++) FireAndFrame(host, bus, listener);
        double emptyBytes = BytesPerFrame(host, frames, () => { });
        handled0 = listener.Handled;
        double frameBytes = BytesPerFrame(host, frames, () => Fire(bus, listener));
        bool frameOk = listener.Handled - handled0 == frames;

        // A reward message from the phone side: the engine's message delivery, the receiver's lookup, the bus.
        for (int i = 0; i < warmup / 10; i++) Message(runtime, bus);
        handled0 = listener.Handled;
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Message(runtime, bus);
        double messageBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        bool messageOk = listener.Handled - handled0 == frames;

        int errors = log.Entries.Count(e => e.Level >= LogLevel.Warning);
        Console.WriteLine($"bench events: pool warm after {warmup} events; {events} events on the bus, {frames} frames");
        Console.WriteLine($"  bus: acquire, fill, fire, tick, handler, release   {busBytes:0.##} bytes/event   {busNs:0.#} ns/event");
        Console.WriteLine($"  in an engine frame: frame with one event {frameBytes:0.##} bytes, empty frame {emptyBytes:0.##} bytes");
        Console.WriteLine($"  reward message from the phone side (SendMessage + tick)   {messageBytes:0.##} bytes/message");
        Console.WriteLine($"  handled as expected: {busOk && frameOk && messageOk}; log warnings and errors: {errors}");
        return busOk && frameOk && messageOk && errors == 0 ? 0 : 1;
    }

    static void Fire(EventComponent bus, Listener sender) =>
        bus.Fire(sender, ReferencePool.Acquire<ControlEventArgs>().Fill("107"));

    static void FireAndTick(EventComponent bus, Listener sender)
    {
        Fire(bus, sender);
        bus.OnUpdate(1f / 60f, 1f / 60f);
    }

    static void FireAndFrame(HeadlessHost host, EventComponent bus, Listener sender)
    {
        Fire(bus, sender);
        host.RunFrame();
    }

    static void Message(Runtime runtime, EventComponent bus)
    {
        runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "107");
        bus.OnUpdate(1f / 60f, 1f / 60f);
    }

    static double BytesPerFrame(HeadlessHost host, int frames, Action beforeFrame)
    {
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame();
            host.RunFrame();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }

    /// <summary>A subscriber as the game's components are: subscribed on start, checks the class.</summary>
    sealed class Listener : Component
    {
        public long Handled;

        protected override void Start() => GameEntry.Event.Subscribe(ControlEventArgs.EventId, OnControl);

        protected override void OnDestroy() => GameEntry.Event?.Unsubscribe(ControlEventArgs.EventId, OnControl);

        void OnControl(object? sender, GlobalEventArgs e)
        {
            if (e is ControlEventArgs { controlId: "107" }) Handled++;
        }
    }
}
