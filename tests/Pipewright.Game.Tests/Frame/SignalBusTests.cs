/*
 * Checks the delivery rules of the signal bus: order, duplicates, failing handlers, removal, and
 * subscribing during delivery. Receivers append to a shared list, so its contents show both who
 * was called and in what order. A handler that throws is logged and passed over, while a change to
 * the list being delivered makes Fire itself throw.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Frame;

public class SignalBusTests
{
    readonly record struct Ping(int Value);
    readonly record struct Other(int Value);

    sealed class Receiver
    {
        public readonly List<string> Seen;
        public readonly string Name;
        public Receiver(List<string> seen, string name) { Seen = seen; Name = name; }
        public void On(Ping p) => Seen.Add($"{Name}:{p.Value}");
        public void Throw(Ping p) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void Handlers_run_in_subscription_order_twice_when_subscribed_twice_and_after_a_failure()
    {
        var log = new Log();
        using var capture = log.Capture();
        var bus = new SignalBus(log);
        var seen = new List<string>();
        var a = new Receiver(seen, "a");
        var b = new Receiver(seen, "b");
        // The throwing handler sits in the middle, so b and the second a after it prove that
        // delivery continues past a failure.
        bus.Sub<Ping>(a.On).Sub<Ping>(a.Throw).Sub<Ping>(b.On).Sub<Ping>(a.On);
        bus.Fire(new Ping(1));
        Assert.Equal(new[] { "a:1", "b:1", "a:1" }, seen);
        var error = Assert.Single(capture.Errors);
        Assert.Contains("handler broke", error.Text);
        Assert.Contains(" at ", error.Text); // stack trace text
    }

    [Fact]
    public void Fire_without_subscribers_leaves_an_empty_list_and_free_functions_are_skipped()
    {
        var bus = new SignalBus(new Log());
        // Firing a type nobody subscribed to must not throw, and GetList must still give a list
        // for it.
        bus.Fire(new Other(3));
        Assert.Empty(bus.GetList<Other>());
        int calls = 0;
        bus.Sub<Other>(static _ => { });          // bound to no receiver
        var seen = new List<string>();
        bus.Sub<Other>(o => { calls++; seen.Add("x"); }); // a closure has a receiver
        bus.Fire(new Other(1));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Clear_drops_every_subscription_and_unsub_removes_one()
    {
        var bus = new SignalBus(new Log());
        var seen = new List<string>();
        var a = new Receiver(seen, "a");
        // Two subscriptions less one removal leave a single delivery, so UnSub does not drop all
        // equal handlers.
        bus.Sub<Ping>(a.On).Sub<Ping>(a.On).UnSub<Ping>(a.On);
        bus.Fire(new Ping(1));
        Assert.Equal(new[] { "a:1" }, seen);
        bus.Clear();
        bus.Fire(new Ping(2));
        Assert.Single(seen);
    }

    [Fact]
    public void Subscribing_to_the_delivered_type_during_delivery_ends_it_with_a_failure_other_types_are_fine()
    {
        var bus = new SignalBus(new Log());
        var seen = new List<string>();
        var late = new Receiver(seen, "late");
        var host = new Receiver(seen, "host");
        bus.Sub<Ping>(p => { bus.Sub<Other>(_ => seen.Add("other")); bus.Sub<Ping>(late.On); });
        bus.Sub<Ping>(host.On);
        // The first handler adds to the Ping list while it is being delivered, so Fire throws
        // before reaching host. Its subscription to Other was made earlier in the same handler and
        // still stands.
        Assert.Throws<InvalidOperationException>(() => bus.Fire(new Ping(1)));
        Assert.DoesNotContain("host:1", seen);
        bus.Fire(new Other(1));
        Assert.Contains("other", seen);
    }
}
