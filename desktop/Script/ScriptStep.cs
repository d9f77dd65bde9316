namespace DressUp.Desktop.Script;

/// <summary>One line of a script. Each kind parses its line (<see cref="IStepCommand"/>) and runs itself.</summary>
public abstract record ScriptStep(int Line)
{
    /// <summary>Plays the step; throws <see cref="ScriptFailure"/> (through <see cref="ScriptRunner.Fail"/>) when it fails.</summary>
    internal abstract void Run(ScriptRunner run);
}
