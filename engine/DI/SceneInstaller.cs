namespace Engine.DI;

/// <summary>Scene component that registers services when the scene starts.</summary>
public abstract class SceneInstaller : Component, IInstaller
{
    /// <summary>The container this installer filled; null until the scene's start-up hands it over. Not saved with the scene.</summary>
    [NonSerialized] public DiContainer? Container;
    /// <inheritdoc/>
    public abstract void InstallBindings(DiContainer container);
}
