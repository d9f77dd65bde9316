/// <summary>Hands work to the main thread; it runs during a later frame.</summary>
internal interface IMainThreadExecutor
{
    void ExecuteInMainThread(Action action);
}
