/*
 * Pins down how the event bus orders, counts, removes and calls its handlers. xUnit builds a new
 * instance of the class for each test, so each one starts with a new GameWorld and an empty call
 * list, and Dispose ends that world afterwards. The tests register handlers under a name on the
 * shared EventMgr.Instance, emit that name, and compare what the handlers wrote down with the
 * expected sequence.
 */
namespace Quenby.Game.Tests.core;

public sealed class EventMgrTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly EventMgr _bus = EventMgr.Instance;
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A listener object whose bound methods are the handlers.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// A null argument is interpolated as nothing, so an emit without a payload is recorded as
        /// "first:gameWin:" with a trailing colon.
        /// </summary>
        public void On(string e, object? arg) => calls.Add($"{name}:{e}:{arg}");
    }

    [Fact]
    public void HandlersRunInRegistrationOrderWithNameAndArgument()
    {
        var first = new Listener("first", _calls);
        var second = new Listener("second", _calls);
        _bus.AddListener(EventName.gameWin, first.On);
        _bus.AddListener(EventName.gameWin, second.On);
        _bus.AddListener(EventName.updateGameProgress, first.On);
        _bus.Emit(EventName.gameWin, null);
        _bus.Emit(EventName.updateGameProgress, 0.25f);
        Assert.Equal(["first:gameWin:", "second:gameWin:", "first:updateGameProgress:0.25"], _calls);
    }

    [Fact]
    public void EmittingAnUnheardNameDoesNothingAndMakesNoEntry()
    {
        _bus.Emit("nobody", 1);
        Assert.False(_bus.HasListeners("nobody"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void RegistrationsCountAndRemovalTakesTheMostRecentEqualOne()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.AddListener("e", a.On);
        _bus.AddListener("e", b.On);
        // The registrations are now a, b, a. Removing the last equal one leaves a, b, while
        // removing the first would leave b, a, so the order checked below tells the two apart.
        _bus.AddListener("e", a.On);
        // A handler made anew from the same object and method is the same registration.
        _bus.RemoveListener("e", new event_handler(a.On));
        _bus.Emit("e", null);
        Assert.Equal(["a:e:", "b:e:"], _calls);

        // The same method on a different object is a different handler, so this removal matches
        // nothing. Neither it nor the unknown name below may throw or change the count of two.
        _bus.RemoveListener("e", new Listener("never added", _calls).On);
        _bus.RemoveListener("absent", a.On);
        Assert.Equal(2, _bus.ListenerCount("e"));

        _bus.RemoveListener("e", a.On);
        _bus.RemoveListener("e", b.On);
        Assert.False(_bus.HasListeners("e"));
    }

    /// <summary>What a handler does to the bus while an emit runs, and what the two emits then call.</summary>
    public static TheoryData<string, string[], string[]> ChangesDuringEmit() => new()
    {
        { "add", ["changer", "b"], ["changer", "b", "late", "changer"] },
        { "remove other", ["changer", "b"], ["changer"] },
        { "remove self", ["changer", "b"], ["b"] },
    };

    /// <summary>
    /// In the "add" case the first emit still calls only changer and b, although two registrations
    /// are appended while it runs. The second emit then runs all four in order.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringEmit))]
    public void ChangesDuringAnEmitTakeEffectFromTheNextEmit(string change, string[] firstEmit, string[] secondEmit)
    {
        var calls = new List<string>();
        event_handler b = (_, _) => calls.Add("b");
        event_handler late = (_, _) => calls.Add("late");
        // Declared before the lambda is assigned because the lambda refers to itself when it adds
        // or removes its own registration.
        event_handler? changer = null;
        bool changed = false;
        changer = (e, _) =>
        {
            calls.Add("changer");
            // Limits the change to the first call. In the "add" case changer runs twice in the
            // second emit and would otherwise keep registering more handlers.
            if (changed) return;
            changed = true;
            switch (change)
            {
                case "add":
                    _bus.AddListener(e, late);
                    _bus.AddListener(e, changer!);
                    break;
                case "remove other": _bus.RemoveListener(e, b); break;
                case "remove self": _bus.RemoveListener(e, changer!); break;
            }
        };
        _bus.AddListener("e", changer);
        _bus.AddListener("e", b);

        _bus.Emit("e", null);
        Assert.Equal(firstEmit, calls);
        calls.Clear();
        _bus.Emit("e", null);
        Assert.Equal(secondEmit, calls);
    }

    [Fact]
    public void AHandlersExceptionStopsTheEmitAndReachesTheEmitter()
    {
        _bus.AddListener("e", (_, _) => _calls.Add("before"));
        // The exception leaves Emit unwrapped, and the handler registered after this one is not
        // called.
        _bus.AddListener("e", (_, _) => throw new InvalidOperationException("boom"));
        _bus.AddListener("e", (_, _) => _calls.Add("after"));
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => _bus.Emit("e", null)).Message);
        Assert.Equal(["before"], _calls);
    }
}
