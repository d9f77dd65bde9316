namespace DressUp.Desktop.Script;

/// <summary>
/// A command word of the script language, implemented by the step it makes (or the first of
/// the steps it makes). Listed in <see cref="GameScript"/>; a step that runs is a <see cref="ScriptStep"/>.
/// </summary>
public interface IStepCommand
{
    /// <summary>The word that starts the line, lower case.</summary>
    static abstract string Word { get; }

    /// <summary>The step of a line that starts with <see cref="Word"/>; throws <see cref="ScriptParseException"/> when it is malformed.</summary>
    static abstract ScriptStep Parse(StepLine line);
}
