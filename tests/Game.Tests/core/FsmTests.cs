/*
 * Checks the generic state machine, the registry that finds and updates machines, and the
 * procedure manager that runs on top of them. The journaled states append a line to one shared
 * list for each hook call, so a test can compare a whole life cycle, across several states, with
 * one expected sequence. The Machine helper empties that list and then creates the machine, which
 * is why the expected sequences begin with the init lines. Wrong uses are collected in a table of
 * messages and actions, run one by one by a single theory.
 */
namespace Quenby.Game.Tests.core;

public sealed class FsmTests
{
    public sealed class Owner { }

    /// <summary>States that write each hook call into the shared journal.</summary>
    public abstract class Journaled : FsmState<Owner>
    {
        /// <summary>
        /// Static, so the states write into the same list and their relative order shows. It
        /// outlives a single test, so it has to be emptied before a test reads it; xUnit runs the
        /// tests of one class one after another, which keeps them from mixing their lines.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Uses the runtime type, so the one set of hooks here writes "A.enter" or "B.enter"
        /// according to the derived state.
        /// </summary>
        private string Me => GetType().Name;
        protected internal override void OnInit(IFsm<Owner> fsm) => Journal.Add(Me + ".init");
        protected internal override void OnEnter(IFsm<Owner> fsm) => Journal.Add(Me + ".enter");
        protected internal override void OnUpdate(IFsm<Owner> fsm, float e, float r) => Journal.Add(Me + ".update");
        /// <summary>
        /// The exclamation mark records isShutdown: "B.leave!" comes from clearing the machine,
        /// "A.leave" from an ordinary change of state.
        /// </summary>
        protected internal override void OnLeave(IFsm<Owner> fsm, bool isShutdown) => Journal.Add(Me + ".leave" + (isShutdown ? "!" : ""));
        protected internal override void OnDestroy(IFsm<Owner> fsm) => Journal.Add(Me + ".destroy");
        /// <summary>
        /// Lets a test start the change from the state's side, through the state's own ChangeState,
        /// instead of calling the machine.
        /// </summary>
        public void Go<TState>(IFsm<Owner> fsm) where TState : FsmState<Owner> => ChangeState<TState>(fsm);
        /// <summary>
        /// Accepts nulls and suppresses the compiler's null warnings, so the misuse cases reach the
        /// runtime checks.
        /// </summary>
        public void Go(IFsm<Owner>? fsm, Type? type) => ChangeState(fsm!, type!);
    }

    public sealed class A : Journaled { }
    public sealed class B : Journaled { }
    public sealed class C : Journaled { }
    /// <summary>
    /// A genuine state class, but for a machine owned by a string. It shows that a type is refused
    /// when its owner type differs, not just when it is no state at all.
    /// </summary>
    public sealed class OtherOwnerState : FsmState<string> { }

    /// <summary>
    /// The journal is emptied before Create, not after, because Create calls OnInit on each state
    /// and those lines belong to the expected sequences.
    /// </summary>
    private static Fsm<Owner> Machine(params FsmState<Owner>[] states)
    {
        Journaled.Journal.Clear();
        return Fsm<Owner>.Create("m", new Owner(), states);
    }

    /// <summary>
    /// Pairs an expected message with the action that must cause it. The actions are only stored
    /// here and run inside the theory, so a row that needs a running machine builds and starts its
    /// own within the lambda. Where an operation has both a generic form and one taking a Type,
    /// several rows cover both, since each form has to fail with the same text.
    /// </summary>
    public static TheoryData<string, Action> Misuses()
    {
        // Reflection joins a nested type to its outer type with "+". The messages quote the full
        // name of the owner type, not the machine name "m" that is passed to Create.
        const string owner = "Quenby.Game.Tests.core.FsmTests+Owner";
        const string a = "Quenby.Game.Tests.core.FsmTests+A";
        const string c = "Quenby.Game.Tests.core.FsmTests+C";
        var data = new TheoryData<string, Action>
        {
            { "FSM owner is invalid.", () => Fsm<Owner>.Create("m", null!, new A()) },
            { "FSM states is invalid.", () => Fsm<Owner>.Create("m", new Owner()) },
            { "FSM states is invalid.", () => Fsm<Owner>.Create("m", new Owner(), (List<FsmState<Owner>>)null!) },
            { "FSM states is invalid.", () => Fsm<Owner>.Create("m", new Owner(), new A(), null!) },
            { $"FSM '{owner}' state '{a}' is already exist.", () => Fsm<Owner>.Create("m", new Owner(), new A(), new B(), new A()) },
            { "FSM is running, can not start again.", () => { var m = Machine(new A()); m.Start<A>(); m.Start<A>(); } },
            { "FSM is running, can not start again.", () => { var m = Machine(new A()); m.Start<A>(); m.Start(typeof(A)); } },
            { "State type is invalid.", () => Machine(new A()).Start(null!) },
            { "State type 'System.String' is invalid.", () => Machine(new A()).Start(typeof(string)) },
            { "State type 'Quenby.Game.Tests.core.FsmTests+OtherOwnerState' is invalid.", () => Machine(new A()).Start(typeof(OtherOwnerState)) },
            { $"FSM '{owner}' can not start state '{c}' which is not exist.", () => Machine(new A()).Start<C>() },
            { $"FSM '{owner}' can not start state '{c}' which is not exist.", () => Machine(new A()).Start(typeof(C)) },
            { "Current state is invalid.", () => Machine(new A(), new B()).ChangeState<B>() },
            { "Current state is invalid.", () => Machine(new A(), new B()).ChangeState(typeof(B)) },
            { $"FSM '{owner}' can not change state to '{c}' which is not exist.", () => { var m = Machine(new A()); m.Start<A>(); m.ChangeState<C>(); } },
            { "State type is invalid.", () => { var m = Machine(new A()); m.Start<A>(); m.ChangeState(null!); } },
            { "FSM is invalid.", () => new A().Go<B>(null!) },
            { "FSM is invalid.", () => new A().Go(null, typeof(B)) },
            { "State type is invalid.", () => { var m = Machine(new A()); m.Start<A>(); m.GetState<A>()!.Go(m, null); } },
            { "State type 'System.Int32' is invalid.", () => { var m = Machine(new A()); m.Start<A>(); m.GetState<A>()!.Go(m, typeof(int)); } },
            { "State type is invalid.", () => Machine(new A()).HasState(null!) },
            { "State type 'System.String' is invalid.", () => Machine(new A()).GetState(typeof(string)) },
            { "Results is invalid.", () => Machine(new A()).GetAllStates(null!) },
            { "Data name is invalid.", () => Machine(new A()).SetData("", 1) },
            { "Data name is invalid.", () => Machine(new A()).GetData(null!) },
            { "Data name is invalid.", () => Machine(new A()).HasData("") },
            { "Data name is invalid.", () => Machine(new A()).RemoveData(null!) },
            { "Already exist FSM ''.", () => { var r = new FsmManager(); r.CreateFsm(new Owner(), new A()); r.CreateFsm(new Owner(), new B()); } },
            { "Already exist FSM 'x'.", () => { var r = new FsmManager(); r.CreateFsm("x", new Owner(), new A()); r.CreateFsm("x", new Owner(), new List<FsmState<Owner>> { new B() }); } },
            { "FSM manager is invalid.", () => new ProcedureManager().Initialize(null!, new Procedure_Meun()) },
            { "You must initialize procedure first.", () => new ProcedureManager().StartProcedure<Procedure_Meun>() },
            { "You must initialize procedure first.", () => new ProcedureManager().StartProcedure(typeof(Procedure_Meun)) },
            { "You must initialize procedure first.", () => new ProcedureManager().HasProcedure<Procedure_Meun>() },
            { "You must initialize procedure first.", () => new ProcedureManager().GetProcedure(typeof(Procedure_Meun)) },
            { "You must initialize procedure first.", () => _ = new ProcedureManager().CurrentProcedure },
            { "You must initialize procedure first.", () => _ = new ProcedureManager().CurrentProcedureTime },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseFailsWithItsMessage(string message, Action misuse)
    {
        // Assert.Throws accepts exactly this exception type, so a NullReferenceException from an
        // unchecked argument, or even a derived type, fails the test. The message is then compared
        // whole, which makes its wording part of the contract.
        var error = Assert.Throws<FrameworkException>(misuse);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void CreateInitsInOrderAndStartsNothing()
    {
        var m = Machine(new A(), new B());
        Assert.Equal(["A.init", "B.init"], Journaled.Journal);
        Assert.False(m.IsRunning);
        Assert.False(m.IsDestroyed);
        Assert.Equal(2, m.FsmStateCount);
        // Creating a machine selects no state: the current name stays null until Start is called.
        Assert.Null(m.CurrentStateName);
        // A machine made with the bare constructor counts as destroyed; going through Create is
        // what makes it live.
        Assert.True(new Fsm<Owner>().IsDestroyed);
    }

    [Fact]
    public void ChangesLeaveThenEnterAndResetTheStateTime()
    {
        var m = Machine(new A(), new B());
        m.Start<A>();
        m.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, m.CurrentStateTime);
        // A's leave comes before B's enter, and the 0.5 seconds gathered in A are dropped, so the
        // time read next is 0.
        m.GetState<A>()!.Go<B>(m);
        Assert.Equal(0f, m.CurrentStateTime);
        // B is already the current state here. The change is still carried out in full, which
        // gives the final "B.leave", "B.enter" pair instead of being skipped.
        m.ChangeState(typeof(B));
        Assert.Equal(["A.init", "B.init", "A.enter", "A.update", "A.leave", "B.enter", "B.leave", "B.enter"], Journaled.Journal);
        Assert.Equal(typeof(B).FullName, m.CurrentStateName);
    }

    [Fact]
    public void ClearCallsLeaveAndDestroyButShutdownCallsNothing()
    {
        var cleared = Machine(new A(), new B());
        cleared.Start<B>();
        cleared.SetData("k", 3);
        // Only the current state, B, gets a leave call, marked as a shutdown. After that both
        // states are destroyed in the order they were created, so A comes first although B was
        // running.
        cleared.Clear();
        Assert.Equal(["A.init", "B.init", "B.enter", "B.leave!", "A.destroy", "B.destroy"], Journaled.Journal);
        Assert.True(cleared.IsDestroyed);
        Assert.Equal("", cleared.Name);
        Assert.Null(cleared.Owner);
        Assert.False(cleared.HasData("k"));

        var shut = Machine(new A());
        shut.Start<A>();
        // Drops the init and enter lines, so that the empty journal below speaks for Shutdown
        // alone.
        Journaled.Journal.Clear();
        shut.Shutdown();
        Assert.Empty(Journaled.Journal);
        Assert.True(shut.IsDestroyed);
        Assert.False(shut.IsRunning);
        Assert.Equal(0, shut.FsmStateCount);
    }

    [Fact]
    public void NamedDataStoresOverwritesAndRemoves()
    {
        var m = Machine(new A());
        // Reading a name that was never set gives null and does not throw.
        Assert.Null(m.GetData("n"));
        m.SetData("n", 1);
        m.SetData<int>("n", 2);
        Assert.Equal(2, m.GetData<int>("n"));
        // Data names are case-sensitive: "N" is not found while "n" holds 2.
        Assert.False(m.HasData("N"));
        // The result tells whether something was removed, so the second call for the same name
        // returns false.
        Assert.True(m.RemoveData("n"));
        Assert.False(m.RemoveData("n"));
    }

    [Fact]
    public void RegistryFindsByOwnerTypeAndUpdatesOnlyLiveMachines()
    {
        var registry = new FsmManager();
        Assert.Null(registry.GetFsm<Owner>());
        // This machine is created through the registry and not by the Machine helper, so the
        // journal must be emptied here.
        Journaled.Journal.Clear();
        var m = (Fsm<Owner>)registry.CreateFsm(new Owner(), new A());
        m.Start<A>();
        Assert.True(registry.HasFsm<Owner>());
        Assert.Same(m, registry.GetFsm<Owner>());
        registry.Update(1f, 1f);
        Assert.Equal(1f, m.CurrentStateTime);

        // Removing the machine from the registry also destroys it. A second call finds nothing and
        // returns false without throwing.
        Assert.True(registry.DestroyFsm<Owner>());
        Assert.False(registry.DestroyFsm<Owner>());
        Assert.True(m.IsDestroyed);
        Assert.Equal(0, registry.Count);
    }

    /// <summary>
    /// Counts its updates and insists on an elapsed time of 1, so both ways of driving the
    /// procedures used below must deliver that value.
    /// </summary>
    private sealed class Counting : ProcedureBase
    {
        public int Updates;
        protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float e, float r)
        {
            Assert.Equal(1f, e);
            Updates++;
        }
    }

    private sealed class Other : ProcedureBase { }

    [Fact]
    public void ProcedureDriveCallsTheStateButLeavesItsTimeAtZero()
    {
        var procedures = new ProcedureManager();
        var counting = new Counting();
        procedures.Initialize(new FsmManager(), counting, new Other());
        procedures.StartProcedure<Counting>();
        // OnUpdate and the Update call after it each reach the running procedure once, which makes
        // two updates.
        procedures.OnUpdate(1f, 1f);
        procedures.Update();
        Assert.Equal(2, counting.Updates);
        // Two updates of one second leave the time at 0, whereas Fsm.Update adds to a state's
        // time. Code that needs a procedure's running time cannot take it from this property.
        Assert.Equal(0f, procedures.CurrentProcedureTime);
        Assert.True(procedures.HasProcedure(typeof(Other)));
        procedures.ChangeProcedure<Other>();
        Assert.IsType<Other>(procedures.CurrentProcedure);
        procedures.Shutdown();
        Assert.False(procedures.IsInitialized);
    }
}
