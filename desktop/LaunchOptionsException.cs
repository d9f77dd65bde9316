namespace DressUp.Desktop;

/// <summary>A command line that cannot be run; the executable prints it with the usage and exits with 2.</summary>
public sealed class LaunchOptionsException : Exception
{
    // messages quote what was typed: one line, cut, no terminal sequences
    public LaunchOptionsException(string option, string message) : base(Engine.OutsideText.OneLine(message, 300)) { Option = option; }
    public string Option { get; }
}
