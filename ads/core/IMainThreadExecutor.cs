/// <summary>Hands work to the main thread; it runs during a later frame.</summary>
public interface IMainThreadExecutor
{
    void ExecuteInMainThread(Action action);
}
