namespace Engine.UI;

/// <summary>Something that draws in the immediate-mode pass every frame.</summary>
public interface IImmediateGuiClient
{
    void OnGUI();
}
