/*
 * Checks how GlobalEventHandle treats its subscribers: their order, removal, changes made during
 * an emission, and the clean start of a new engine. Each test opens a CoreFixture without Boot,
 * subscribes handlers that write to a list or counter, raises the event through its Emit method
 * and compares what was recorded. The events are reached statically, so the fixture has to exist
 * before a test subscribes.
 */
namespace Quillet.Tests.Core;

public class EventBusTests
{
    [Fact]
    public void Handlers_run_in_subscription_order_and_an_empty_event_does_nothing()
    {
        using var f = new CoreFixture();
        GlobalEventHandle.EmitOnGotoPageHandle("main"); // nobody listens yet
        var order = new List<string>();
        GlobalEventHandle.OnGotoPageHandle += p => order.Add("a:" + p);
        GlobalEventHandle.OnGotoPageHandle += p => order.Add("b:" + p);
        GlobalEventHandle.EmitOnGotoPageHandle("shop");
        Assert.Equal(new[] { "a:shop", "b:shop" }, order);
    }

    private sealed class Listener
    {
        public readonly List<string> Log;
        private readonly string _name;
        public Listener(string name, List<string> log) { _name = name; Log = log; }
        public void OnStart(int game, int point) => Log.Add($"{_name}{game}.{point}");
    }

    [Fact]
    public void Unsubscribing_removes_the_most_recently_added_equal_handler()
    {
        using var f = new CoreFixture();
        var log = new List<string>();
        var a = new Listener("a", log);
        var b = new Listener("b", log);
        GlobalEventHandle.OnStartGameHandle += a.OnStart;
        GlobalEventHandle.OnStartGameHandle += b.OnStart;
        GlobalEventHandle.OnStartGameHandle += a.OnStart;
        GlobalEventHandle.OnStartGameHandle -= a.OnStart;
        // Delegates are equal when both target and method match. This one has the same method on
        // another Listener, so it matches nothing and the list stays a, b.
        GlobalEventHandle.OnStartGameHandle -= new Listener("x", log).OnStart; // not present: nothing
        GlobalEventHandle.EmitOnStartGameHandle(3, 30001);
        Assert.Equal(new[] { "a3.30001", "b3.30001" }, log);
    }

    [Fact]
    public void An_emission_runs_over_the_list_as_it_was_when_it_started()
    {
        using var f = new CoreFixture();
        var log = new List<string>();
        // Declared before the first handler so that its lambda can capture the variable; the real
        // handler is assigned before anything is emitted.
        Action? second = null;
        Action first = () =>
        {
            log.Add("first");
            GlobalEventHandle.DoGoHome -= second; // leaves during the emission
            GlobalEventHandle.DoGoHome += () => log.Add("late"); // joins during the emission
        };
        second = () => log.Add("second");
        GlobalEventHandle.DoGoHome += first;
        GlobalEventHandle.DoGoHome += second;

        GlobalEventHandle.EmitDoGoHome();
        Assert.Equal(new[] { "first", "second" }, log);

        log.Clear();
        // The second handler already left during the first emission. Removing the first one too
        // leaves the single late handler, and keeps another from being added.
        GlobalEventHandle.DoGoHome -= first;
        GlobalEventHandle.EmitDoGoHome();
        Assert.Equal(new[] { "late" }, log);
    }

    [Fact]
    public void A_new_engine_starts_with_no_subscriptions()
    {
        int calls = 0;
        // Nothing unsubscribes this handler before its fixture is disposed. If it carried over to
        // the next fixture, calls would be 1.
        using (new CoreFixture()) GlobalEventHandle.OnVideoLoaded += () => calls++;
        using var f = new CoreFixture();
        GlobalEventHandle.EmitOnVideoLoaded();
        Assert.Equal(0, calls);
    }
}
