namespace DressUp.Desktop;

/// <summary>Headless runs log the address they would open instead of starting a browser.</summary>
public sealed class LoggedUrlLauncher : Sdks.Desktop.IUrlLauncher
{
    public void Launch(string program, IReadOnlyList<string> arguments) =>
        Engine.Log.Info($"Would open {Engine.OutsideText.Escape(string.Join(" ", arguments))} with {program}");
}
