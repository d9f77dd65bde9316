namespace TestKit;

/// <summary>
/// Checks too long for every run (a full publish, every picture of the game at two scales): a plain
/// <c>dotnet test</c> reports them as skipped; CI (.ci/run) runs them in a step of their own with
/// DRESSUP_LONG_TESTS=1. Mark them with <c>[Trait("Category", "Long")]</c> as well, for that step's filter.
/// </summary>
public static class LongTests
{
    public const string Variable = "DRESSUP_LONG_TESTS";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == "1";

    internal static string? Skip => Enabled ? null : "a long check: runs with " + Variable + "=1 (as CI does)";
}

public sealed class LongFactAttribute : FactAttribute
{
    public LongFactAttribute() { Skip = LongTests.Skip; }
}

public sealed class LongTheoryAttribute : TheoryAttribute
{
    public LongTheoryAttribute() { Skip = LongTests.Skip; }
}
