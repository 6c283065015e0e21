/*
 * Drives a services object frame by frame at a fixed step of 0.02 s and checks what its services
 * do and in which order. The constructor builds fresh services without running Init or a frame, so
 * each test decides when time starts. Tests add journal services that write into one shared list,
 * advance the headless host, then compare that list, the event bus or the GameEntry locator with
 * what should have happened.
 */
using Racing.Engine;
using Racing.Game.Services;
using Racing.Game.Services.Events;

namespace Racing.Game.Tests.Services;

/// <summary>A service that writes its ticks and its shutdown into a journal.</summary>
public sealed class JournalService : ComponentBase
{
    public List<string> Journal = new();
    public string Label = "";
    public bool Fail;

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        Journal.Add($"{Label}.tick {elapseSeconds:0.###} {realElapseSeconds:0.###}");
        // The tick is journalled before the throw, so a failing service still leaves its line.
        if (Fail) throw new InvalidOperationException("broken service");
    }

    public override void Shutdown() => Journal.Add(Label + ".shutdown");
}

[Collection("Game")]
public sealed class ServicesTickTests : IDisposable
{
    readonly TestServices _s;
    readonly List<string> _journal = new();

    public ServicesTickTests()
    {
        // The reset comes before Make because the components made there become reachable through
        // the static GameEntry as they wake.
        GameStatics.ResetAll();
        _s = TestServices.Make(init: false, frameSeconds: 0.02f);
    }

    public void Dispose() => _s.Dispose();

    JournalService AddService(string label, bool fail = false) =>
        _s.Hub.AddComponent<JournalService>(x =>
        {
            // One list for all services of a test, so the sequence of its lines shows the order
            // across services.
            x.Journal = _journal;
            x.Label = label;
            x.Fail = fail;
        });

    [Fact]
    public void Services_are_reachable_as_soon_as_they_wake()
    {
        Assert.Same(_s.Bus, GameEntry.Event);
        Assert.Same(_s.Ad, GameEntry.Ad);
        Assert.Same(_s.Hub.GetComponent<BaseComponent>(), GameEntry.Base);
        Assert.Same(_s.Runtime, GameEntry.Runtime);
        Assert.Null(GameEntry.GetComponent<SettingComponent>());
        // Zero frames counted: the lookups above worked before any tick.
        Assert.Equal(0, _s.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Every_service_is_ticked_each_frame_in_registration_order_also_at_time_scale_zero()
    {
        AddService("a");
        AddService("b");

        _s.Host.RunFrame();
        _s.Runtime.Time.TimeScale = 0;
        _s.Host.RunFrame();

        // The first number is scaled time and the second real time: in the second frame 0.02 * 0
        // gives 0, while the real step stays 0.02.
        Assert.Equal(["a.tick 0.02 0.02", "b.tick 0.02 0.02", "a.tick 0 0.02", "b.tick 0 0.02"], _journal);
    }

    [Fact]
    public void The_bus_delivers_while_the_game_is_paused()
    {
        int delivered = 0;
        _s.Bus.Subscribe(RepairCarArgs.EventId, (_, _) => delivered++);
        _s.Runtime.Time.TimeScale = 0;

        _s.Bus.Fire(null, ReferencePool.Acquire<RepairCarArgs>());
        _s.Host.RunFrame();

        Assert.Equal(1, delivered);
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_services_after_it_still_tick()
    {
        AddService("a", fail: true);
        AddService("b");

        _s.Host.RunFrame();

        Assert.Equal(["a.tick 0.02 0.02", "b.tick 0.02 0.02"], _journal);
        Assert.Contains(_s.Lines(LogLevel.Error), l => l.Contains("broken service"));
    }

    [Fact]
    public void A_failing_handler_stops_its_event_and_the_rest_of_the_queue_waits_for_the_next_tick()
    {
        var calls = new List<string>();
        _s.Bus.Subscribe(GiftEventArgs.EventId, (_, _) => throw new InvalidOperationException("handler broke"));
        _s.Bus.Subscribe(GiftEventArgs.EventId, (_, _) => calls.Add("second gift handler"));
        _s.Bus.Subscribe(AddCoinEventArgs.EventId, (_, _) => calls.Add("coin"));
        var gift = ReferencePool.Acquire<GiftEventArgs>();

        _s.Bus.Fire(null, gift);
        _s.Bus.Fire(null, ReferencePool.Acquire<AddCoinEventArgs>());
        _s.Host.RunFrame();
        // The throw in the first handler kept the second gift handler from running and ended this
        // tick's delivery, so the coin event is the one still queued.
        Assert.Empty(calls);
        Assert.Equal(1, _s.Bus.EventCount);

        _s.Host.RunFrame();
        Assert.Equal(["coin"], calls);
        // An event whose handler threw does not come back out of the pool on the next Acquire.
        Assert.NotSame(gift, ReferencePool.Acquire<GiftEventArgs>());
    }

    [Fact]
    public void Destroying_the_services_object_shuts_every_service_down_and_empties_the_locator()
    {
        AddService("a");
        AddService("b");
        _s.Bus.Subscribe(GiftEventArgs.EventId, (_, _) => { });

        _s.Runtime.Destroy(_s.Hub);
        _s.Host.RunFrame();

        // Destroy alone does not end the services at once: they tick one last time in the next
        // frame, then shut down in registration order.
        Assert.Equal(["a.tick 0.02 0.02", "b.tick 0.02 0.02", "a.shutdown", "b.shutdown"], _journal);
        Assert.Empty(GameEntry.Components);
        Assert.Null(GameEntry.GetComponent<EventComponent>());
    }
}
