namespace Deadwave.Content.Tests;

/// <summary>
/// Tests that swap the process's standard error run alone: another test swapping it at the same time took the lines
/// one of them was capturing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "process console";
}
