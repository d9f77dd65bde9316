namespace Engine.UI;

/// <summary>Something that draws in the immediate-mode pass every frame.</summary>
public interface IImmediateGuiClient
{
    /// <summary>Called once a frame during the immediate-mode pass while registered; call <see cref="ImmediateGui"/>'s drawing methods here.</summary>
    void OnGUI();
}
