/*
 * Pins down the contract of the event bus, EventComponent. Fire queues an argument object from
 * ReferencePool, the frame's tick dispatches the queue in order and then gives each object back,
 * and FireNow dispatches inside the call. Listeners write what they receive to a journal shared
 * within a test, so one list shows both who was called and when. Bus and pool are reached through
 * statics, which is why every test starts with a reset and ends by disposing its services.
 */
using Racing.Engine;
using Racing.Game.Services;
using Racing.Game.Services.Events;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class EventBusTests : IDisposable
{
    readonly TestServices _s;

    public EventBusTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make(init: false);
    }

    public void Dispose() => _s.Dispose();

    EventComponent Bus => _s.Bus;

    /// <summary>Handlers made from its methods; each call writes "name:event".</summary>
    sealed class Listener(List<string> journal, string name)
    {
        /// <summary>
        /// Runs after the journal line is written, so whatever it fires or subscribes happens in
        /// the middle of a dispatch, with this handler's own call already recorded.
        /// </summary>
        public Action<object?, GlobalEventArgs>? Also;

        public void Handle(object? sender, GlobalEventArgs e)
        {
            journal.Add(name + ":" + Describe(e));
            Also?.Invoke(sender, e);
        }

        public void Other(object? sender, GlobalEventArgs e) => journal.Add(name + ".Other:" + Describe(e));
    }

    /// <summary>
    /// Arguments with an id show it, as in "car101"; the rest show their class name. It is called
    /// inside the handler, because the object returns to the pool after the dispatch and may then
    /// be filled again.
    /// </summary>
    static string Describe(GlobalEventArgs e) => e switch
    {
        UnlockCarEventArgs car => "car" + car.carId,
        ControlEventArgs control => "control" + control.controlId,
        _ => e.GetType().Name,
    };

    /// <summary>
    /// Takes the object from the pool as game code does. Fill must set the id each time, because a
    /// reused object still holds its previous one.
    /// </summary>
    static UnlockCarEventArgs Car(string id) => ReferencePool.Acquire<UnlockCarEventArgs>().Fill(id);
    static ControlEventArgs Control(string id) => ReferencePool.Acquire<ControlEventArgs>().Fill(id);

    List<string> Errors() => _s.Lines(LogLevel.Error);

    [Fact]
    public void Subscribing_an_equal_handler_twice_logs_and_keeps_one_subscription()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        Bus.Subscribe(UnlockCarEventArgs.EventId, a.Handle);
        // This is a different delegate object with the same target and method, so it equals the
        // first one. The bus has to compare by equality, not by reference, to notice the
        // duplicate.
        Bus.Subscribe(UnlockCarEventArgs.EventId, new EventHandler<GlobalEventArgs>(a.Handle));

        Assert.Equal(["要订阅事件的处理方法已存在"], Errors());
        // Refused means not added: the count stays at 1, and the event below is delivered once.
        Assert.Equal(1, Bus.Count(UnlockCarEventArgs.EventId));
        Bus.Fire(this, Car("101"));
        _s.Host.RunFrame();
        Assert.Equal(["a:car101"], journal);
    }

    [Fact]
    public void One_handler_on_two_ids_is_called_once_for_each()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        Bus.Subscribe(UnlockCarEventArgs.EventId, a.Handle);
        Bus.Subscribe(ControlEventArgs.EventId, a.Handle);

        // Subscriptions are kept per id, so the same handler under two ids is no duplicate and
        // logs no error.
        Bus.Fire(null, Car("101"));
        Bus.Fire(null, Control("108"));
        _s.Host.RunFrame();

        Assert.Equal(["a:car101", "a:control108"], journal);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Unsubscribing_with_a_newly_made_equal_handler_removes_only_that_pair()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        var b = new Listener(journal, "b");
        Bus.Subscribe(GiftEventArgs.EventId, a.Handle);
        Bus.Subscribe(GiftEventArgs.EventId, a.Other);
        Bus.Subscribe(GiftEventArgs.EventId, b.Handle);

        // Only the pair of this id and this handler may go. a.Other shares the target and b.Handle
        // shares the method, so a match on either half alone would remove too much.
        Bus.Unsubscribe(GiftEventArgs.EventId, new EventHandler<GlobalEventArgs>(a.Handle));

        Assert.False(Bus.Check(GiftEventArgs.EventId, a.Handle));
        Assert.True(Bus.Check(GiftEventArgs.EventId, a.Other));
        Assert.True(Bus.Check(GiftEventArgs.EventId, b.Handle));
        Bus.Fire(null, ReferencePool.Acquire<GiftEventArgs>().Fill());
        _s.Host.RunFrame();
        Assert.Equal(["a.Other:GiftEventArgs", "b:GiftEventArgs"], journal);
    }

    [Fact]
    public void Unsubscribing_from_an_id_without_entry_or_an_absent_handler_changes_nothing_and_logs_nothing()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        // Two different misses: this id has no entry at all, while the later call names a handler
        // that is absent from an existing entry.
        Bus.Unsubscribe(RepairCarArgs.EventId, a.Handle);
        Bus.Subscribe(GiftEventArgs.EventId, a.Handle);
        Bus.Unsubscribe(GiftEventArgs.EventId, a.Other);

        // Entries covers every log level, so not even a warning is allowed.
        Assert.Empty(_s.Log.Entries);
        Assert.True(Bus.Check(GiftEventArgs.EventId, a.Handle));
        Assert.False(Bus.Check(RepairCarArgs.EventId, a.Handle));
    }

    [Fact]
    public void An_id_whose_last_handler_left_logs_when_fired_and_a_never_subscribed_id_is_dropped_silently()
    {
        var a = new Listener(new List<string>(), "a");
        Bus.Subscribe(UnlockColor.EventId, a.Handle);
        // The id keeps its entry with no handlers left in it. That is what makes the bus log an
        // error for it, whereas AddCoinEventArgs never had an entry and is dropped quietly.
        Bus.Unsubscribe(UnlockColor.EventId, a.Handle);

        // Both objects are held in locals so that they can be compared by reference with what the
        // pool hands out after the tick.
        var orphan = ReferencePool.Acquire<UnlockColor>().Fill();
        var silent = ReferencePool.Acquire<AddCoinEventArgs>().Fill();
        Bus.Fire(null, orphan);
        Bus.Fire(null, silent);
        _s.Host.RunFrame();

        Assert.Equal(["事件没有对应处理方法：" + UnlockColor.EventId], Errors());
        // Both argument objects went back to the pool all the same.
        Assert.Same(orphan, ReferencePool.Acquire<UnlockColor>());
        Assert.Same(silent, ReferencePool.Acquire<AddCoinEventArgs>());
    }

    [Fact]
    public void Events_wait_for_the_tick_and_arrive_in_firing_order()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        Bus.Subscribe(UnlockCarEventArgs.EventId, a.Handle);
        Bus.Subscribe(ControlEventArgs.EventId, a.Handle);

        Bus.Fire(null, Control("109"));
        Bus.Fire(null, Car("101"));
        // Fire has only queued so far: nothing is delivered, and both events are counted as
        // waiting.
        Assert.Empty(journal);
        Assert.Equal(2, Bus.EventCount);

        _s.Host.RunFrame();
        Assert.Equal(["a:control109", "a:car101"], journal);
        Assert.Equal(0, Bus.EventCount);
    }

    [Fact]
    public void An_event_fired_by_a_handler_is_delivered_in_the_same_tick_after_those_already_queued()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a")
        {
            Also = (_, e) =>
            {
                // Fires while the first event is being dispatched and the gift event is already
                // waiting, so the new event joins behind it and arrives third.
                if (e is AddCoinEventArgs) GameEntry.Event.Fire(null, ReferencePool.Acquire<ChangeColorVideoIcon>());
            },
        };
        Bus.Subscribe(AddCoinEventArgs.EventId, a.Handle);
        Bus.Subscribe(ChangeColorVideoIcon.EventId, a.Handle);
        Bus.Subscribe(GiftEventArgs.EventId, a.Handle);

        Bus.Fire(null, ReferencePool.Acquire<AddCoinEventArgs>().Fill());
        Bus.Fire(null, ReferencePool.Acquire<GiftEventArgs>().Fill());
        _s.Host.RunFrame();

        Assert.Equal(["a:AddCoinEventArgs", "a:GiftEventArgs", "a:ChangeColorVideoIcon"], journal);
        // One frame emptied the queue, including the event added on the way, so the tick goes on
        // until nothing is left.
        Assert.Equal(0, Bus.EventCount);
    }

    [Fact]
    public void FireNow_dispatches_before_it_returns_ahead_of_the_queue()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        Bus.Subscribe(UnlockCarEventArgs.EventId, a.Handle);
        Bus.Fire(null, Car("queued"));

        // Fired second but delivered first: the queued event is left alone until the frame runs.
        Bus.FireNow(null, Car("now"));
        Assert.Equal(["a:carnow"], journal);

        _s.Host.RunFrame();
        Assert.Equal(["a:carnow", "a:carqueued"], journal);
    }

    [Fact]
    public void Subscriptions_changed_by_a_handler_count_from_the_next_dispatch()
    {
        var journal = new List<string>();
        var late = new Listener(journal, "late");
        var second = new Listener(journal, "second");
        var first = new Listener(journal, "first")
        {
            Also = (_, _) =>
            {
                // A dispatch uses the handlers as they stood when it began. In the first one
                // "second" is still called and "late" is not; in the next one it is the other way
                // round. The first handler then repeats both changes, which does no harm: removing
                // an absent handler is silent and a duplicate subscription is refused.
                GameEntry.Event.Unsubscribe(GiftEventArgs.EventId, second.Handle);
                GameEntry.Event.Subscribe(GiftEventArgs.EventId, late.Handle);
            },
        };
        Bus.Subscribe(GiftEventArgs.EventId, first.Handle);
        Bus.Subscribe(GiftEventArgs.EventId, second.Handle);

        Bus.Fire(null, ReferencePool.Acquire<GiftEventArgs>());
        Bus.Fire(null, ReferencePool.Acquire<GiftEventArgs>());
        _s.Host.RunFrame();

        Assert.Equal(
            ["first:GiftEventArgs", "second:GiftEventArgs", "first:GiftEventArgs", "late:GiftEventArgs"],
            journal);
    }

    [Fact]
    public void The_argument_object_acquired_after_a_dispatch_is_the_one_that_dispatch_released()
    {
        var a = new Listener(new List<string>(), "a");
        Bus.Subscribe(ControlEventArgs.EventId, a.Handle);
        var fired = Control("107");
        Assert.NotSame(fired, ReferencePool.Acquire<ControlEventArgs>()); // nothing free yet: a new one

        Bus.Fire(null, fired);
        // A queued object still belongs to the bus. If it counted as free now, another caller
        // could refill it before its handlers had read it.
        Assert.Equal(0, ReferencePool.GetUnusedCount(typeof(ControlEventArgs)));
        _s.Host.RunFrame();

        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(ControlEventArgs)));
        var again = ReferencePool.Acquire<ControlEventArgs>();
        Assert.Same(fired, again);
        Assert.Equal("107", again.controlId); // clearing keeps the fields: every firing site sets them
    }

    [Fact]
    public void Shutdown_drops_queued_events_and_every_subscription()
    {
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        Bus.Subscribe(UnlockCarEventArgs.EventId, a.Handle);
        Bus.Fire(null, Car("101"));

        // Called with one event waiting and one handler subscribed, so both halves of the clean-up
        // are put to the test.
        Bus.Shutdown();
        _s.Host.RunFrame();

        Assert.Empty(journal);
        Assert.False(Bus.Check(UnlockCarEventArgs.EventId, a.Handle));
        // The first event could have vanished with the queue alone. This one is fired afterwards
        // and stays undelivered only if the subscriptions went too.
        Bus.Fire(null, Car("102"));
        _s.Host.RunFrame();
        Assert.Empty(journal);
        Assert.Empty(Errors()); // the table is empty again, not a table of empty lists
    }

    [Fact]
    public void An_empty_handler_is_refused_with_an_error_line_for_each_operation()
    {
        Bus.Subscribe(GiftEventArgs.EventId, null);
        Bus.Unsubscribe(GiftEventArgs.EventId, null);
        // Check answers false for a null handler but also writes an error, the third of the lines
        // expected below.
        Assert.False(Bus.Check(GiftEventArgs.EventId, null));

        Assert.Equal(["事件处理方法为空，无法订阅", "事件处理方法为空，无法取消订阅", "事件处理方法为空"], Errors());
        Assert.Equal(0, Bus.Count(GiftEventArgs.EventId));
    }

    [Fact]
    public void Firing_no_event_object_fails_at_the_caller_not_later_in_the_tick()
    {
        Assert.Throws<ArgumentNullException>(() => Bus.Fire(null, null!));
        Assert.Throws<ArgumentNullException>(() => Bus.FireNow(null, null!));
        // The exception comes before anything is queued, so a rejected call leaves no trace for
        // the tick.
        Assert.Equal(0, Bus.EventCount);
    }

    [Fact]
    public void Events_fired_from_many_threads_at_once_are_all_delivered_at_the_next_tick()
    {
        int received = 0;
        // A plain increment is enough, because handlers run one after another in the tick and not
        // on the threads that fire.
        Bus.Subscribe(AddCoinEventArgs.EventId, (_, _) => received++);
        const int threads = 8, perThread = 500;

        // Eight workers with 500 events each give 4000. A queue or pool that was not thread-safe
        // could lose events here, and the total would fall short.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ =>
        {
            for (int i = 0; i < perThread; i++) GameEntry.Event.Fire(null, ReferencePool.Acquire<AddCoinEventArgs>());
        });
        Assert.Equal(0, received);
        _s.Host.RunFrame();

        Assert.Equal(threads * perThread, received);
    }
}
