namespace Quenby.Game;

/// <summary>A registry of state machines, looked up by the class of their owner.</summary>
public interface IFsmManager
{
    int Count { get; }
    bool HasFsm<T>() where T : class;
    IFsm<T>? GetFsm<T>() where T : class;
    FsmBase[] GetAllFsms();
    IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class;
    IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class;
    IFsm<T> CreateFsm<T>(T owner, List<FsmState<T>> states) where T : class;
    IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class;
    bool DestroyFsm<T>() where T : class;
}
