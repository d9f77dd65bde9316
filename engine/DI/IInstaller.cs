namespace Engine.DI;

public interface IInstaller
{
    void InstallBindings(DiContainer container);
}
