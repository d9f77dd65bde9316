namespace Sdks.Desktop;

/// <summary>Starts the desktop's handler for an address; the real one runs a program with an argument list.</summary>
public interface IUrlLauncher
{
    void Launch(string program, IReadOnlyList<string> arguments);
}
