namespace Engine.DI;

/// <summary>Something that adds registrations to a container before the scene's services are made.</summary>
public interface IInstaller
{
    /// <summary>Adds this installer's registrations to <paramref name="container"/>; called once, before any of them is resolved.</summary>
    void InstallBindings(DiContainer container);
}
