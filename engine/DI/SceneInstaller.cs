namespace Engine.DI;

/// <summary>Scene component that registers services when the scene starts.</summary>
public abstract class SceneInstaller : Component, IInstaller
{
    [NonSerialized] public DiContainer? Container;
    public abstract void InstallBindings(DiContainer container);
}
