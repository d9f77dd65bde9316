namespace Engine;

/// <summary>Opens an address outside the game (browser, store app).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
