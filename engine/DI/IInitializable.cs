namespace Engine.DI;

/// <summary>A single instance that wants a step after every registration exists and the services made at start are made.</summary>
public interface IInitializable
{
    /// <summary>Called once by <see cref="DiContainer.InitializeAll"/>, in registration order, or right after being made when first requested later.</summary>
    void Initialize();
}
