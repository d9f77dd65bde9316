namespace Engine.DI;

/// <summary>A single instance that wants a step after every registration exists and the services made at start are made.</summary>
public interface IInitializable
{
    void Initialize();
}
