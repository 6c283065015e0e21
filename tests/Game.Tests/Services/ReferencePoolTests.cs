/*
 * Covers the two static helpers under the event bus: ReferencePool, which reuses argument objects,
 * and EventIds, which gives each event class a number. The pool tests release small Note objects
 * or real event arguments and check by reference which ones come back. They share the static pool,
 * so each starts with a reset.
 */
using System.Collections.Concurrent;
using Racing.Engine;
using Racing.Game.Services.Events;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class ReferencePoolTests : IDisposable
{
    readonly TestServices _s;

    public ReferencePoolTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make(init: false);
    }

    public void Dispose() => _s.Dispose();

    sealed class Note : IReference
    {
        public string Text = "";
        /// <summary>
        /// Counts the calls to Clear, so a test can tell an object cleared once from one cleared
        /// twice.
        /// </summary>
        public int Clears;
        public void Clear()
        {
            Text = "";
            Clears++;
        }
    }

    [Fact]
    public void Free_objects_come_back_oldest_first_and_cleared_then_new_ones_are_made()
    {
        var first = new Note { Text = "a" };
        var second = new Note { Text = "b" };
        ReferencePool.Release(first);
        ReferencePool.Release(second);

        Assert.Same(first, ReferencePool.Acquire<Note>());
        Assert.Same(second, ReferencePool.Acquire<Note>());
        // The count is 1 after both a release and an acquire, so only one of the two steps clears.
        Assert.Equal(("", 1), (first.Text, first.Clears));
        var fresh = ReferencePool.Acquire<Note>();
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);
    }

    [Fact]
    public void An_object_released_through_its_base_class_goes_to_its_own_class()
    {
        GlobalEventArgs e = new GiftEventArgs();
        // The variable has the base type, so the pool must file the object under its runtime
        // class. Filed under GlobalEventArgs, it would never be found by a request for
        // GiftEventArgs.
        ReferencePool.Release(e);

        Assert.Equal(0, ReferencePool.GetUnusedCount(typeof(GlobalEventArgs)));
        Assert.Same(e, ReferencePool.Acquire<GiftEventArgs>());
    }

    [Fact]
    public void Releasing_nothing_logs_an_error_and_keeps_nothing()
    {
        // Null is reported in the log and does not throw. The type is written out because null
        // gives the compiler nothing to infer it from.
        ReferencePool.Release<Note>(null!);

        Assert.Equal(["要归还的引用为空"], _s.Lines(LogLevel.Error));
        Assert.Equal(0, ReferencePool.GetUnusedCount(typeof(Note)));
    }

    [Fact]
    public void Threads_acquiring_at_once_never_get_the_same_free_object()
    {
        const int count = 2000;
        var released = Enumerable.Range(0, count).Select(_ => new Note()).ToList();
        foreach (var n in released) ReferencePool.Release(n);

        var taken = new ConcurrentBag<Note>();
        // There are exactly as many requests as free objects. If two threads got the same one, the
        // distinct count would drop below 2000.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => taken.Add(ReferencePool.Acquire<Note>()));

        Assert.Equal(count, taken.Distinct().Count());
        Assert.True(taken.All(n => released.Contains(n)));
        Assert.Equal(0, ReferencePool.GetUnusedCount(typeof(Note)));
    }

    [Fact]
    public void Reset_empties_the_pool()
    {
        ReferencePool.Release(new Note());
        GameStatics.ResetAll();
        // The pool must forget the class's collection as well, not just empty it.
        Assert.Equal(0, ReferencePool.CollectionCount);
    }
}

public sealed class EventIdTests
{
    [Fact]
    public void The_nine_event_classes_have_distinct_ids_that_stay_fixed()
    {
        int[] ids =
        [
            UnlockCarEventArgs.EventId, UnlockColor.EventId, UnlockTranceEventArgs.EventId, GiftEventArgs.EventId,
            AddCoinEventArgs.EventId, ControlEventArgs.EventId, RepairCarArgs.EventId, ChangeColorVideoIcon.EventId,
            UpdateOperation.EventId,
        ];
        Assert.Equal(9, ids.Distinct().Count());
        // The id read from an instance must be the same as the static one, because handlers
        // subscribe with the static id and events carry the other.
        Assert.Equal(GiftEventArgs.EventId, new GiftEventArgs().Id);
        Assert.Equal(UpdateOperation.EventId, EventIds.For(typeof(UpdateOperation)));
    }

    sealed class Left;
    sealed class Right;

    [Fact]
    public void Two_classes_whose_hash_codes_collide_still_get_distinct_ids()
    {
        // Both classes ask for the same number. The first gets it unchanged and the second has to
        // be given another.
        int a = EventIds.Assign(typeof(Left), 123_456_789);
        int b = EventIds.Assign(typeof(Right), 123_456_789);

        Assert.Equal(123_456_789, a);
        Assert.NotEqual(a, b);
        // Once assigned, an id sticks: asking again with 5 still returns b.
        Assert.Equal(b, EventIds.Assign(typeof(Right), 5));
    }
}
